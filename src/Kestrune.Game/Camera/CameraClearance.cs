using Kestrune.Engine.Physics;

namespace Kestrune.Game.Camera;

/// <summary>
/// Keeps the rig's camera out of the city's solids: a ray from the looked-at point to where the view puts the
/// camera, and the camera drawn in just before the first wall or building it meets.
/// </summary>
/// <remarks>
/// The views' own poses stay as they are set; only the camera's local position is shortened, at once when
/// something comes in the way and gradually when it is gone. With nothing in the way it is exactly the view's pose.
/// </remarks>
public sealed class CameraClearance
{
    /// <summary>Height of the looked-at point over the followed object's origin, which sits on the road.</summary>
    public const float PivotHeight = 1.5f;

    /// <summary>Over a vehicle's roof the looked-at point stands this much higher, so a camera drawn in stays out of the body.</summary>
    public const float RoofClearance = 0.5f;

    /// <summary>Room between the camera and the wall, more than the near plane's half width.</summary>
    public const float Margin = 0.4f;

    /// <summary>How fast a drawn-in camera goes back out once the way is clear, in units per second.</summary>
    public const float RecoverSpeed = 6f;

    private Vector3 wanted;
    private Vector3 written;
    private bool pulled;
    private float allowed = float.PositiveInfinity;

    /// <summary>Whether the camera stands nearer than its view asks, because of a solid or while going back out.</summary>
    public bool IsPulledIn => pulled;

    /// <summary>Places <paramref name="camera"/> (a child of <paramref name="rig"/>) clear of static solids.</summary>
    /// <param name="pivot">The looked-at point, in the open: a camera drawn in moves towards it.</param>
    /// <param name="physics">The loop's physics; without it nothing is in the way.</param>
    public void Apply(Vector3 pivot, Transform rig, Transform camera, PhysicsWorld? physics, float deltaTime)
    {
        var local = camera.localPosition;
        // Anything but our own last write is a pose the rig set: the new wanted one, with nothing carried over.
        if (!pulled || local != written)
        {
            wanted = local;
            allowed = float.PositiveInfinity;
        }
        var offset = rig.TransformPoint(wanted) - pivot;
        var full = offset.Length();
        var clear = full;
        if (physics is not null && full > 1e-3f && physics.RaycastStatic(pivot, offset, out var hit, full)
            // A pivot inside a solid says nothing about where the camera may go.
            && hit.distance > 1e-4f)
        {
            clear = MathF.Max(hit.distance - Margin, 0f);
        }
        allowed = clear < allowed ? clear : MathF.Min(clear, allowed + RecoverSpeed * deltaTime);
        if (allowed >= full)
        {
            allowed = float.PositiveInfinity;
            if (pulled)
            {
                camera.localPosition = wanted;
                pulled = false;
            }
            return;
        }
        written = rig.InverseTransformPoint(pivot + offset * (allowed / full));
        camera.localPosition = written;
        // The transform may round what it was given; compare against what it holds.
        written = camera.localPosition;
        pulled = true;
    }
}
