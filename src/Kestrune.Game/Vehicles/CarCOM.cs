using Kestrune.Engine.Physics;

namespace Kestrune.Game.Vehicles;

/// <summary>Moves the vehicle's centre of mass, usually down, so it corners without tipping over.</summary>
public sealed class CarCOM : Behaviour
{
    /// <summary>In the rigid body's local frame.</summary>
    public Vector3 center;

    protected override void Start()
    {
        var body = GetComponent<Rigidbody>();
        if (body.IsAlive())
        {
            body.centerOfMass = center;
        }
    }
}
