using Kestrune.Engine.Services;
using Kestrune.Engine.UI;
using Kestrune.Game.Settings;

namespace Kestrune.Game.UI;

/// <summary>Shows or hides the frame-rate text as the player chose; the counter itself keeps running either way.</summary>
public sealed class FrameRateVisibility : Behaviour
{
    public Graphic? text;

    protected override void Update()
    {
        if (text is not null)
        {
            text.enabled = PlayerSettings.ShowFrameRateNow(Platform.Preferences, Platform.Info);
        }
    }
}
