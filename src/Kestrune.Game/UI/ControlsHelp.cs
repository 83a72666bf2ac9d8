using Kestrune.Engine.Input;
using Kestrune.Game.Core;

namespace Kestrune.Game.UI;

/// <summary>The list of keys: shown by itself on the player's first drive, then only when F1 asks for it.</summary>
public sealed class ControlsHelp : Behaviour
{
    public GameObject? overlay;
    public PauseMenu? pauseMenu;

    private bool wasDriving;

    public bool Showing => overlay is not null && overlay.activeSelf;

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
        }
        if (GameInput.GetKeyDown(Key.F1) && (pauseMenu is null || !pauseMenu.paused))
        {
            SetShown(!Showing);
        }
    }

    private void SetShown(bool shown)
    {
        if (overlay is not null && overlay.activeSelf != shown)
        {
            overlay.SetActive(shown);
        }
    }
}
