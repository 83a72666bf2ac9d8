namespace Kestrune.Game.Vehicles;

/// <summary>The on-screen steering wheel: its turned angle, limited to ±<see cref="maximumSteeringAngle"/>.</summary>
public sealed class SteeringWheel : Behaviour
{
    public float maximumSteeringAngle = 200f;
    public float wheelAngle;

    public float GetAngle() => wheelAngle;

    public float GetClampedValue() => maximumSteeringAngle == 0f ? 0f : Math.Clamp(wheelAngle / maximumSteeringAngle, -1f, 1f);
}
