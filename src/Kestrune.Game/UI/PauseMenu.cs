using Kestrune.Engine.Services;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;

namespace Kestrune.Game.UI;

/// <summary>
/// Pauses a running mission behind the pause menu: resume, the settings, the controls, abandoning the mission
/// (after a question) and quitting to the desktop. Back (Esc, the pad's B) steps out one level at a time.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public GameObject? pausePanel;

    /// <summary>The menu's own buttons; hidden while the question or the settings are up.</summary>
    public GameObject? menuCard;

    /// <summary>"Abandon this mission?" with its two answers.</summary>
    public GameObject? confirmCard;

    public MiniSetting? settings;
    public SettingsPages? settingsPages;
    public bool paused;

    /// <summary>Only a mission can be paused: in the menus the game has nothing running to stop.</summary>
    public static bool Driving => GameManagerBase.Instance.IsAlive() && GameManagerBase.Instance.currentCar.IsAlive();

    public bool Asking => confirmCard is not null && confirmCard.activeSelf;

    public bool SettingsOpen => settings is not null && settings.gameObject.activeSelf;

    public void PauseGame()
    {
        if (paused || !Driving)
        {
            return;
        }
        paused = true;
        GameManagerBase.Instance.Pause();
        menuCard?.SetActive(true);
        confirmCard?.SetActive(false);
        if (pausePanel is not null)
        {
            UIManager.Instance.PanelOpen(pausePanel);
        }
    }

    public void ResumeGame()
    {
        if (!paused)
        {
            return;
        }
        paused = false;
        if (SettingsOpen)
        {
            // Closing stores the settings and broadcasts them, as from the main menu.
            settings!.gameObject.SetActive(false);
        }
        if (pausePanel is not null)
        {
            UIManager.Instance.PanelClose(pausePanel);
        }
        GameManagerBase.Instance.Resume();
    }

    /// <summary>One level back: the question, then the settings, then the menu itself (which resumes).</summary>
    public void Back()
    {
        if (!paused)
        {
            return;
        }
        if (Asking)
        {
            CancelAbandon();
        }
        else if (SettingsOpen)
        {
            if (settingsPages is null || !settingsPages.Back())
            {
                UIManager.Instance.PanelClose(settings!.gameObject);
            }
        }
        else
        {
            ResumeGame();
        }
    }

    public void OpenSettings() => OpenSettingsAt(SettingsPages.Page.Controls);

    public void OpenControls() => OpenSettingsAt(SettingsPages.Page.Keys);

    public void AskAbandon()
    {
        menuCard?.SetActive(false);
        confirmCard?.SetActive(true);
    }

    public void CancelAbandon()
    {
        confirmCard?.SetActive(false);
        menuCard?.SetActive(true);
    }

    /// <summary>Gives the mission up: back to the board, the slot ready with the same mission, no EXP.</summary>
    public void ConfirmAbandon()
    {
        if (!paused)
        {
            return;
        }
        confirmCard?.SetActive(false);
        menuCard?.SetActive(true);
        ResumeGame();
        MissionManager.Instance.AbandonMission();
    }

    /// <summary>
    /// Leaves the game from the pause menu. The mission is abandoned first, so its slot is not spent by quitting;
    /// the host's quit then saves the store.
    /// </summary>
    public void QuitToDesktop()
    {
        if (paused)
        {
            MissionManager.Instance.AbandonMission();
        }
        Platform.Preferences.Save();
        GameLoop.Require().RequestQuit();
    }

    /// <summary>Going to the background mid-mission pauses as Esc does, so the player comes back to the pause panel.</summary>
    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            PauseGame();
        }
    }

    /// <summary>Esc or the pad's start button: pauses while driving, steps back while paused.</summary>
    public void TogglePause()
    {
        if (paused)
        {
            Back();
        }
        else
        {
            PauseGame();
        }
    }

    private void OpenSettingsAt(SettingsPages.Page page)
    {
        if (!paused || settings is null)
        {
            return;
        }
        settingsPages?.Show(page);
        UIManager.Instance.PanelOpen(settings.gameObject);
    }
}
