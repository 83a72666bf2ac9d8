namespace Kestrune.Engine.Physics;

public enum ForceMode
{
    /// <summary>A continuous force in newtons, spread over the next step.</summary>
    Force,

    /// <summary>An instant change of momentum, in newton seconds.</summary>
    Impulse,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,

    /// <summary>A continuous acceleration, whatever the mass.</summary>
    Acceleration,
}
