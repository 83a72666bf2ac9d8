using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.UI;

/// <summary>
/// Starts one vehicle's mission as the game opens, past the title and the board: as a ready slot would after its
/// video, so no interstitial covers the start, whatever the driver's level. No slot is used, so none is stored.
/// The mission waits, behind the title, until the city is built.
/// </summary>
public sealed class QuickStart : Behaviour
{
    public CarType missionType;
    public GameObject? firstScreen;
    public WorldLoad world = WorldLoad.Built;

    private bool started;

    protected override void Start() => TryStart();

    protected override void Update() => TryStart();

    private void TryStart()
    {
        if (started || !world.IsReady)
        {
            return;
        }
        started = true;
        enabled = false;
        firstScreen?.SetActive(false);
        Missions.MissionManager.Instance.NewMission(missionType.ToString(), false, 0);
    }
}
