using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Core;
using Kestrune.Game.Session;

namespace Kestrune.Desktop.Services;

/// <summary>Stops the game while an advert covers it.</summary>
internal interface IAdvertPause
{
    /// <summary>Pauses the game if it runs; true when it did, and <see cref="Resume"/> is then owed.</summary>
    bool Pause();

    void Resume();
}

/// <summary>
/// The game manager's own pause, so the sound is muted too; a game the player had already paused is left as it
/// is. Without a game manager (a probe scene) the time scale alone stops the game.
/// </summary>
internal sealed class GameAdvertPause : IAdvertPause
{
    private float timeScale = 1f;
    private bool throughManager;

    public bool Pause()
    {
        var loop = GameLoop.Current;
        if (loop is null || loop.Time.TimeScale <= 0f)
        {
            return false;
        }
        throughManager = GameManager.Instance.IsAlive();
        if (throughManager)
        {
            GameManager.Instance.Pause();
        }
        else
        {
            timeScale = loop.Time.TimeScale;
            loop.Time.TimeScale = 0f;
        }
        return true;
    }

    public void Resume()
    {
        if (throughManager && GameManager.Instance.IsAlive())
        {
            GameManager.Instance.Resume();
        }
        else if (GameLoop.Current is { } loop)
        {
            loop.Time.TimeScale = timeScale;
        }
    }
}
