using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Core;

/// <summary>
/// What a stored value reads as while none is stored, for each key whose readers all agree. A reader that differs
/// on purpose keeps its own: the EXP total reads 625 through <see cref="LevelSystem.GetExp"/> and 0 elsewhere.
/// </summary>
public static class Defaults
{
    public const ControlType ControlType = Enums.ControlType.SteeringWheel;

    public const ControlDirection ControlDirection = Enums.ControlDirection.Right;

    public const float ControlSensivity = 0.5f;

    /// <summary>Each of the three volumes, 0 to 1.</summary>
    public const float Volume = 1f;

    /// <summary>The EXP total at which the first level ends: 625·1².</summary>
    public const int NextLevelExp = 625;

    /// <summary>The driver level from which the rate-us question is first asked.</summary>
    public const int RateLevel = 4;
}
