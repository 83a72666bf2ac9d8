namespace Kestrune.Game.Missions;

/// <summary>What the 3D arrow follows in place of the navigation waypoint: the route the player is shown.</summary>
public interface IArrowGuide
{
    /// <summary>Whether there is a route to follow now.</summary>
    bool Guiding { get; }

    /// <summary>The ground point (world x, z) the arrow aims at.</summary>
    Vector2 AimPoint { get; }

    /// <summary>The zone lies straight ahead within sight, so the arrow steps aside for its bay.</summary>
    bool ZoneInSight { get; }
}
