namespace Kestrune.Game.Missions;

/// <summary>The panels a mission opens and closes; UIManager implements it, so missions need not import the UI.</summary>
public interface IMissionScreens
{
    /// <summary>The live panels; UIManager sets it in its Awake.</summary>
    static IMissionScreens Instance = null!;

    void MenuPanelPanelOpen();

    void MenuPanelPanelClose();

    void CompletedPanelOpen();

    void CompletedPanelClose();

    /// <summary>The completed panel's count-up has reached its total.</summary>
    void ExploadedOk();

    /// <summary>The player gave the mission up: the driving screen makes way for the menu.</summary>
    void AbandonedMission();

    /// <summary>A check point's scene starts: the on-screen driving controls hide.</summary>
    void OnMissionAnimation();

    void OnMissionAnimationFinish();
}
