using Kestrune.Game.Core;
using Kestrune.Game.Session;

namespace Kestrune.Game.UI;

/// <summary>Pauses and resumes a running mission, showing the pause panel meanwhile.</summary>
public sealed class PauseMenu : Behaviour
{
    public GameObject? pausePanel;
    public bool paused;

    /// <summary>Only a mission can be paused: in the menus the game has nothing running to stop.</summary>
    public static bool Driving => GameManager.Instance.IsAlive() && GameManager.Instance.currentCar.IsAlive();

    public void PauseGame()
    {
        if (paused || !Driving)
        {
            return;
        }
        paused = true;
        GameManager.Instance.Pause();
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
        if (pausePanel is not null)
        {
            UIManager.Instance.PanelClose(pausePanel);
        }
        GameManager.Instance.Resume();
    }

    /// <summary>Going to the background mid-mission pauses as Esc does, so the player comes back to the pause panel.</summary>
    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            PauseGame();
        }
    }

    public void TogglePause()
    {
        if (paused)
        {
            ResumeGame();
        }
        else
        {
            PauseGame();
        }
    }
}
