using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.UI;

/// <summary>
/// Starts one vehicle's mission as the game opens, past the title and the board: as a ready slot would after its
/// video, so no interstitial covers the start, whatever the driver's level. No slot is used, so none is stored.
/// </summary>
public sealed class QuickStart : Behaviour
{
    public CarType missionType;
    public GameObject? firstScreen;

    protected override void Start()
    {
        firstScreen?.SetActive(false);
        Missions.MissionManager.Instance.NewMission(missionType.ToString(), false, 0);
    }
}
