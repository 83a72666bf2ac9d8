using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Runtime;

/// <summary>How the game stops and starts itself (muting its sound, say); registered with the loop's pause request.</summary>
public interface IPauseHandler
{
    void Pause();

    void Resume();
}

/// <summary>
/// A pause asked for from outside the game's rules, such as an advert covering the window: the game's own pause
/// when it registered a live handler, else the time scale alone. A game already standing still is left as it is.
/// </summary>
public sealed class PauseRequest(TimeState time)
{
    private float timeScale = 1f;
    private bool throughHandler;

    /// <summary>The game's own pause; a destroyed handler counts as none.</summary>
    public IPauseHandler? Handler { get; set; }

    /// <summary>Pauses the game if it runs; true when it did, and <see cref="Resume"/> is then owed.</summary>
    public bool Pause()
    {
        if (time.TimeScale <= 0f)
        {
            return false;
        }
        throughHandler = LiveHandler() is not null;
        if (throughHandler)
        {
            Handler!.Pause();
        }
        else
        {
            timeScale = time.TimeScale;
            time.TimeScale = 0f;
        }
        return true;
    }

    public void Resume()
    {
        if (throughHandler && LiveHandler() is { } handler)
        {
            handler.Resume();
        }
        else
        {
            time.TimeScale = timeScale;
        }
    }

    private IPauseHandler? LiveHandler() => Handler is EngineObject obj && !obj.IsAlive() ? null : Handler;
}
