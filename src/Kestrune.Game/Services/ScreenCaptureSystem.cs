using Kestrune.Engine.Services;

namespace Kestrune.Game.Services;

/// <summary>Screenshots of the running game, singly, after 5 s, or as a series of ten.</summary>
public sealed class ScreenCaptureSystem : Behaviour
{
    public const string Folder = "Assets/MORVATH_SCREENSHOOT";

    public void CaptureScreen() => Capture();

    public void Invoke5s() => Capture();

    public void Capture5Second() => Invoke(Invoke5s, 5f);

    /// <summary>Ten captures, 1.5 s apart; a second series started meanwhile adds ten more.</summary>
    public void SeriCaptureSecond()
    {
        for (var i = 1; i <= 10; i++)
        {
            Invoke(Invoke5s, 1.5f * i);
        }
    }

    /// <summary>A fresh number each time, so a later capture may overwrite an earlier one.</summary>
    private static void Capture()
    {
        var path = $"{Folder}/screen{Rand.Range(0, 1000)}.png";
        Platform.Services.ScreenCapture.CaptureScreenshot(path);
    }
}
