using System.Numerics;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Scene;
using Kestrune.Game.Camera;

namespace Kestrune.Content.Traffic;

/// <summary>Sounds the train's call once as it runs up to each level crossing, when the camera is near enough to hear it.</summary>
public sealed class TrainCall : Behaviour
{
    public AudioSource? call;

    /// <summary>The x of each level crossing along the line.</summary>
    public float[] crossings = [];

    /// <summary>The call sounds this far before a crossing.</summary>
    public float callDistance = 70f;

    public float hearingDistance = 250f;

    private float lastX;
    private int called = -1;

    /// <summary>The crossing last called for, or −1; for checks.</summary>
    public int Called => called;

    protected override void Start() => lastX = transform.position.X;

    protected override void Update()
    {
        var x = transform.position.X;
        var moved = x - lastX;
        lastX = x;
        if (moved == 0f)
        {
            return;
        }
        for (var i = 0; i < crossings.Length; i++)
        {
            var ahead = crossings[i] - x;
            var approaching = ahead * moved > 0f;
            if (!approaching && called == i)
            {
                // Passed, or turned back at the end of the line: the next run up to it calls again.
                called = -1;
            }
            else if (approaching && MathF.Abs(ahead) < callDistance && called != i)
            {
                called = i;
                if (call.IsAlive() && Audible())
                {
                    call.Play();
                }
            }
        }
    }

    private bool Audible()
    {
        var rig = CameraCenter.Instance;
        return !rig.IsAlive() || Vector3.DistanceSquared(rig.transform.position, transform.position) <= hearingDistance * hearingDistance;
    }
}
