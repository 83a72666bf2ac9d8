namespace Kestrune.Game.Vehicles;

/// <summary>A vehicle's camera anchors: one pose per view, the reverse pose, and whether the vehicle is reversing.</summary>
/// <remarks>The view anchors are children of this object; their local pose is copied onto the camera under the rig.</remarks>
public sealed class CameraPoint : Behaviour
{
    public Transform? hood;
    public Transform? back;
    public Transform? backTop;
    public Transform? reversePoint;

    /// <summary>Written by the driving model.</summary>
    public bool reverse;
}
