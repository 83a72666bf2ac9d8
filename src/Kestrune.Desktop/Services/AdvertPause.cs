using Kestrune.Engine.Runtime;

namespace Kestrune.Desktop.Services;

/// <summary>Stops the game while an advert covers it.</summary>
internal interface IAdvertPause
{
    /// <summary>Pauses the game if it runs; true when it did, and <see cref="Resume"/> is then owed.</summary>
    bool Pause();

    void Resume();
}

/// <summary>The running loop's pause request: the game's own pause, so the sound is muted too, else the time scale alone.</summary>
internal sealed class GameAdvertPause : IAdvertPause
{
    private PauseRequest? paused;

    public bool Pause()
    {
        var request = GameLoop.Current?.PauseRequest;
        if (request is null || !request.Pause())
        {
            return false;
        }
        paused = request;
        return true;
    }

    public void Resume()
    {
        paused?.Resume();
        paused = null;
    }
}
