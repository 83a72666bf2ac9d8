using Kestrune.Engine.Physics;

namespace Kestrune.Game.Traffic;

/// <summary>Swings the arms of a gate or level-crossing barrier when an object with a given tag enters or leaves its zone.</summary>
public sealed class Barier : Behaviour
{
    // Each tick closes this share of the remaining angle: the arms ease out at a pace set by the frame rate.
    private const float Ease = 0.02f;

    public string TriggerName = "Train";

    /// <summary>The value <see cref="isOpen"/> takes when a tagged object enters; it takes the opposite one when one leaves.</summary>
    public bool triggerType;

    /// <summary>Kept for the scene data; the arm motion does not read it.</summary>
    public float speed = 1f;

    public Transform[] barrierLeft = [];
    public Transform[] barrierRight = [];
    public bool isOpen = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag(TriggerName))
        {
            isOpen = triggerType;
        }
    }

    // No count of what is inside: the first tagged object to leave flips the barrier.
    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.CompareTag(TriggerName))
        {
            isOpen = !triggerType;
        }
    }

    protected override void Update()
    {
        Swing(barrierRight, isOpen ? 90f : 0f, ref restRight);
        Swing(barrierLeft, isOpen ? -90f : 0f, ref restLeft);
    }

    // An arm within this of its target no longer moves to the eye; it is left alone until the target or the arm changes.
    private const float RestTolerance = 1e-3f;

    // Per arm: the world rotation it was left at when it came to rest, with the target it rested at.
    private Rest[] restRight = [];
    private Rest[] restLeft = [];

    private static void Swing(Transform[] arms, float target, ref Rest[] rests)
    {
        if (rests.Length != arms.Length)
        {
            rests = new Rest[arms.Length];
        }
        for (var i = 0; i < arms.Length; i++)
        {
            var arm = arms[i];
            if (!arm.IsAlive())
            {
                continue;
            }
            ref var rest = ref rests[i];
            if (rest.Resting && rest.Target == target && rest.Rotation == arm.rotation)
            {
                continue;
            }
            var euler = arm.eulerAngles;
            var z = MathUtil.LerpAngle(euler.Z, target, Ease);
            arm.eulerAngles = new Vector3(euler.X, euler.Y, z);
            rest = new Rest(MathF.Abs(MathUtil.DeltaAngle(z, target)) < RestTolerance, target, arm.rotation);
        }
    }

    private readonly record struct Rest(bool Resting, float Target, Quaternion Rotation);
}
