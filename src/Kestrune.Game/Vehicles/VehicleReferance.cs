

namespace Kestrune.Game.Vehicles;

/// <summary>What the game manager needs of a placed vehicle: its camera anchors, and where to hand the input.</summary>
public sealed class VehicleReferance : Behaviour
{
    public CameraPoint? cameraPoint;

    /// <summary>Written by the game manager right after it places the vehicle.</summary>
    public InputController? input;

    /// <summary>Scene data; nothing reads it.</summary>
    public Vector2 CameraPos;
}
