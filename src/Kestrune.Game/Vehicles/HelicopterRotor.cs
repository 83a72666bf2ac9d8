namespace Kestrune.Game.Vehicles;

/// <summary>Spins an object (a rotor, a fan) about its own axes at constant rates.</summary>
public sealed class HelicopterRotor : Behaviour
{
    /// <summary>Degrees per second about the object's own x, y and z axes.</summary>
    public Vector3 vector;

    protected override void Update() => transform.Rotate(vector * Time.deltaTime, Space.Self);
}
