using Kestrune.Engine.Input;
using Kestrune.Game.Core;

namespace Kestrune.Game.UI;

/// <summary>The list of keys: shown by itself for a while on the player's first drive, then only when F1 asks for it.</summary>
public sealed class ControlsHelp : Behaviour
{
    /// <summary>Driving seconds the first drive shows the card for: long enough to read, then out of the way.</summary>
    public const float FirstDriveSeconds = 10f;

    public GameObject? overlay;
    public PauseMenu? pauseMenu;

    private bool wasDriving;

    // Counts down only while the card shows by itself; F1 shows it until F1 again.
    private float autoHide;

    // Whether the card should show when nothing covers it; it steps aside while the game is paused.
    private bool wanted;
    private bool hiddenForPause;

    public bool Showing => wanted;

    protected override void Update()
    {
        var driving = PauseMenu.Driving;
        if (!driving)
        {
            wasDriving = false;
            SetShown(false);
            return;
        }
        if (!wasDriving)
        {
            wasDriving = true;
            // Stored at once, so a drive cut short still counts as having seen it.
            var first = DB.GetInt(Keys.HelpShown, 0) == 0;
            if (first)
            {
                DB.SetInt(Keys.HelpShown, 1);
            }
            SetShown(first);
            autoHide = first ? FirstDriveSeconds : 0f;
        }
        var paused = pauseMenu is not null && pauseMenu.paused;
        if (paused != hiddenForPause)
        {
            // The pause panel takes the middle of the screen; the card comes back with the game.
            hiddenForPause = paused;
            SetShown(wanted);
        }
        if (paused)
        {
            return;
        }
        if (GameInput.GetKeyDown(Key.F1))
        {
            SetShown(!Showing);
            autoHide = 0f;
        }
        else if (autoHide > 0f)
        {
            autoHide -= Time.unscaledDeltaTime;
            if (autoHide <= 0f)
            {
                SetShown(false);
            }
        }
    }

    private void SetShown(bool shown)
    {
        wanted = shown;
        overlay?.SetActive(shown && !hiddenForPause);
    }
}
