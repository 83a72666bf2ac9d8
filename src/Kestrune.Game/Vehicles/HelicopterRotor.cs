namespace Kestrune.Game.Vehicles;

/// <summary>Spins an object (a rotor, a fan) about its own axes at constant rates.</summary>
public sealed class HelicopterRotor : Behaviour
{
    /// <summary>Degrees per second about the object's own x, y and z axes.</summary>
    public Vector3 vector;

    // The turn of one tick, kept while the rates and the tick's length stay as they were (every tick, at a steady frame rate).
    private Vector3 turnFor = new(float.NaN);
    private Quaternion turn = Quaternion.Identity;

    protected override void Update()
    {
        var step = vector * Time.deltaTime;
        if (step != turnFor)
        {
            turnFor = step;
            turn = QuaternionUtil.Euler(step);
        }
        var t = transform;
        t.localRotation = Quaternion.Normalize(t.localRotation * turn);
    }
}
