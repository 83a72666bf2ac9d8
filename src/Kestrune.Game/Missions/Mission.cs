using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Missions;

/// <summary>One mission type of the city: its candidate start, check and end points, and the running route.</summary>
public sealed class Mission
{
    public string MissionName = "";

    /// <summary>Start to check point plus check point to end point, straight lines; written at run time.</summary>
    public float Distance;

    public CarType missionType;
    public MissionPoint[] startPoint = [];
    public CheckPoint[] checkPoint = [];
    public CheckPoint[] endPoint = [];

    /// <summary>Tier of the board slot that started the running mission: 0, 1 or 2.</summary>
    public int contractId;
}
