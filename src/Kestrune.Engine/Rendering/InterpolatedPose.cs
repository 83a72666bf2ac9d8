using System.Numerics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Rendering;

/// <summary>
/// Marks an object moved in fixed steps (by physics or a physics-tick hook): it is drawn between its last two
/// simulated poses, blended by the loop's remainder, so it moves smoothly whatever the frame rate.
/// </summary>
/// <remarks>
/// Only drawing sees the blended pose, inside <see cref="PoseInterpolation.Drawn"/>; every rule reads the simulated
/// one. A pose set between fixed steps (placed by game code) is drawn as it is, with no slide from the old one.
/// </remarks>
public sealed class InterpolatedPose : Behaviour
{
    /// <summary>Blend the rotation too; off where the frame tick turns the object, so its rotation is already smooth.</summary>
    public bool interpolateRotation = true;

    internal Vector3 previousPosition;
    internal Vector3 currentPosition;
    internal Quaternion previousRotation = Quaternion.Identity;
    internal Quaternion currentRotation = Quaternion.Identity;

    // The simulated local pose, kept while the drawn one stands in for it.
    internal Vector3 heldPosition;
    internal Quaternion heldRotation = Quaternion.Identity;

    // Drawing put a blended pose on the transform, which must be given back; false for one standing still.
    internal bool lent;

    internal int index = -1;
    internal PoseInterpolation? owner;

    /// <summary>Where the object is drawn this frame, in world space; for what is placed by it in the frame tick.</summary>
    public Vector3 drawnPosition
    {
        get
        {
            var t = transform;
            if (owner is null || MovedSinceRecord(t))
            {
                return t.position;
            }
            var local = Vector3.Lerp(previousPosition, currentPosition, owner.Alpha);
            return t.parent is null ? local : t.parent.TransformPoint(local);
        }
    }

    /// <summary>The next drawing shows the present pose as it is: for an object placed rather than moved.</summary>
    public void Snap()
    {
        var t = transform;
        previousPosition = currentPosition = t.localPosition;
        previousRotation = currentRotation = t.localRotation;
    }

    protected internal override void OnEnable()
    {
        Snap();
        owner = PoseInterpolation.For(gameObject.registry?.Loop ?? GameLoop.Require());
        owner.Add(this);
    }

    protected internal override void OnDisable() => owner?.Remove(this);

    protected internal override void OnDestroy() => owner?.Remove(this);

    /// <summary>Whether game code moved the object since the last record, in the blended channels.</summary>
    internal bool MovedSinceRecord(Transform t) =>
        t.localPosition != currentPosition || (interpolateRotation && t.localRotation != currentRotation);
}
