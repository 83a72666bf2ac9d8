using System.Numerics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
using Kestrune.Game.Missions;
using Kestrune.Game.Services;
using Kestrune.Game.UI;

namespace Kestrune.Content.UI;

/// <summary>The mission-completed panel: the level line, the EXP bar and number, then the double and decline offers.</summary>
internal static class CompletedBuilder
{
    private const float Width = 660f;
    private const float Height = 440f;

    public static LevelBar Build(RectTransform canvas, UIManager ui)
    {
        var screen = Ui.Screen(canvas, "CompeletedPanel", Palette.Backdrop);
        var card = Ui.Card(screen, "Card", Width, Height);
        var bar = screen.gameObject.AddComponent<LevelBar>();

        Ui.Icon(Ui.At(card, "Check", 48f, 36f, 44f, 44f), SpriteShape.Check, Palette.Good);
        Ui.Label(card, "Title", 104f, 32f, Width - 152f, 52f, "Mission completed", Palette.Title, Palette.Text);
        bar.LevelText = Ui.Label(card, "LevelText", 48f, 104f, Width - 96f, 32f, LevelBar.LevelPrefix + "1", Palette.Body, Palette.Muted);

        var track = Ui.At(card, "ExpBar", 48f, 148f, Width - 96f, 30f);
        Ui.Box(track, Palette.Line, Palette.Pill);
        var fill = Ui.Fill(track, "Fill", 0f);
        fill.anchorMax = new Vector2(0f, 1f);
        Ui.Box(fill, Palette.Accent, Palette.Pill);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.interactable = false;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        bar.slider = slider;

        bar.expText = Ui.Label(card, "ExpText", 48f, 196f, Width - 96f, 60f, "0", 44, Palette.Accent, TextAnchor.MiddleCenter);
        Ui.Label(card, "ExpCaption", 48f, 254f, Width - 96f, 26f, "EXP", Palette.Small, Palette.Muted, TextAnchor.MiddleCenter);

        var x2 = Ui.At(card, "x2Button", 48f, Height - 48f - 64f, 300f, 64f);
        var nothanks = Ui.At(card, "NoThanks", Width - 48f - 220f, Height - 48f - 64f, 220f, 64f);
        Ui.TextButton(x2, "   Double EXP", Palette.Video, Palette.Text, () =>
        {
            // Taking the offer: both buttons go, and the decline never comes back for this mission.
            Ui.Hide(x2);
            Ui.Hide(nothanks);
            bar.NoThanksCancelInvoke();
            if (VideoAds.Instance.IsAlive())
            {
                VideoAds.Instance.ShowAds();
            }
            else
            {
                MissionManager.Instance.Mission2x(false);
            }
        }, Palette.Heading);
        Ui.Icon(Ui.At(x2, "Video", 34f, 16f, 32f, 32f), SpriteShape.Play, Palette.Text);
        Ui.Secondary(nothanks, "No thanks", () =>
        {
            Ui.Hide(x2);
            Ui.Hide(nothanks);
            bar.NoThanksCancelInvoke();
            MissionManager.Instance.NoThanks();
            ui.CompletedPanelClose();
        });
        bar.x2Button = Ui.Hide(x2.gameObject);
        bar.nothanks = Ui.Hide(nothanks.gameObject);
        Ui.Hide(screen);
        return bar;
    }
}
