namespace Kestrune.Game.Core;

/// <summary>The vocabulary every subsystem shares; stored and passed as the members' exact names.</summary>
public sealed class Enums
{
    public enum CarType
    {
        Taxi = 0,
        Bus = 1,
        Ambulance = 2,
        Fire = 3,
        Police = 4,
        Tractor = 5,
        Truck = 6,
        Boat = 7,
        Cruizer = 8,
        CargoShip = 9,
        Helicopter = 10,
        HelicopterAmbulance = 11,
        HelicopterPolice = 12,
        HelicopterFire = 13,
    }

    public enum ControlType
    {
        Pc = 0,
        Tilt = 1,
        SteeringWheel = 2,
        Arrow = 3,
    }

    public enum ControlDirection
    {
        Left = 0,
        Right = 1,
    }

    public enum CameraType
    {
        Back = 0,
        BackTop = 1,
        Hood = 2,
        Animation = 3,
    }

    public enum MissionPointType
    {
        StartPoint = 0,
        CheckPoint = 1,
        EndPoint = 2,
    }

    public enum CityArea
    {
        Center = 0,
        Island = 1,
    }

    public enum PathType
    {
        Helicopter = 0,
        Car = 1,
        Ship = 2,
    }

    /// <summary>Maps a member's exact name to the member; anything else (other case, a number, blank) throws.</summary>
    public static T Parse<T>(string text) where T : struct, Enum
    {
        if (TryParse<T>(text, out var value))
        {
            return value;
        }
        throw new FormatException($"'{text}' is not a {typeof(T).Name} name.");
    }

    public static bool TryParse<T>(string? text, out T value) where T : struct, Enum
    {
        // Enum.TryParse also takes numbers and ignores surrounding spaces; stored text must be a member name exactly.
        foreach (var member in Enum.GetValues<T>())
        {
            if (string.Equals(member.ToString(), text, StringComparison.Ordinal))
            {
                value = member;
                return true;
            }
        }
        value = default;
        return false;
    }
}
