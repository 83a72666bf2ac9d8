/*
 * Lays out the mission-completed card at fixed offsets and hands its changing parts to the
 * LevelBar that Build returns. That component sits on the screen object and holds the labels, the
 * bar, the level-up strip and the two offer buttons, so they can be filled and revealed later. The
 * strip, both buttons and the screen itself are left hidden. A click on either offer hides both
 * before the choice is passed on.
 */
using System.Numerics;
using Kestrune.Content.Audio;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
using Kestrune.Game.Missions;
using Kestrune.Game.Services;
using Kestrune.Game.UI;

namespace Kestrune.Content.UI;

/// <summary>The mission-completed panel: the level line, the EXP bar and number, a level-up when one comes, then the double and decline offers.</summary>
internal static class CompletedBuilder
{
    private const float Width = 660f;
    private const float Height = 468f;

    public static LevelBar Build(RectTransform canvas, UIManager ui)
    {
        var screen = Ui.Screen(canvas, "CompeletedPanel", Palette.Backdrop);
        var card = Ui.Card(screen, "Card", Width, Height);
        var bar = screen.gameObject.AddComponent<LevelBar>();

        Ui.Icon(Ui.At(card, "Check", 48f, 36f, 44f, 44f), SpriteShape.Check, Palette.Good);
        Ui.Label(card, "Title", 104f, 32f, Width - 152f, 52f, "Mission completed", Palette.Title, Palette.Text);
        bar.LevelText = Ui.Label(card, "LevelText", 48f, 104f, Width - 96f, 32f, LevelBar.LevelPrefix + "1", Palette.Body, Palette.Muted);

        bar.slider = Ui.ProgressBar(card, "ExpBar", 48f, 148f, Width - 96f, 30f);

        bar.expText = Ui.Label(card, "ExpText", 48f, 196f, Width - 96f, 60f, "0", 44, Palette.Accent, TextAnchor.MiddleCenter);
        Ui.Label(card, "ExpCaption", 48f, 254f, Width - 96f, 26f, "EXP", Palette.Small, Palette.Muted, TextAnchor.MiddleCenter);

        // Between the number and the offers, where the eye already is while the EXP counts up.
        var levelUp = Ui.At(card, "LevelUp", 48f, 292f, Width - 96f, 40f);
        Ui.Box(levelUp, Palette.Good.WithAlpha(0.18f), Palette.Pill);
        var star = Ui.Icon(Ui.At(levelUp, "Star", 12f, 6f, 28f, 28f), SpriteShape.Star, Palette.Accent);
        var pulse = star.gameObject.AddComponent<Pulse>();
        pulse.target = star;
        // The text starts at 48: a margin of 12, the star's 28 and a gap of 8. At 504 wide it
        // stops 12 short of the strip's right end, and best fit shrinks a long message, down to
        // size 14, to stay inside.
        bar.levelUpText = Ui.Label(Ui.At(levelUp, "Text", 48f, 2f, Width - 96f - 60f, 36f), "", Palette.Body, Palette.Text, TextAnchor.MiddleLeft);
        bar.levelUpText.resizeTextForBestFit = true;
        bar.levelUpText.resizeTextMinSize = 14;
        bar.levelUp = Ui.Hide(levelUp.gameObject);
        bar.levelUpSound = () => SoundBank.LevelUp;

        // On the 468-high card both buttons start at 356 and end 48 above the bottom edge. They
        // cover 48 to 348 and 392 to 612 across, so 44 stays free between them.
        var x2 = Ui.At(card, "x2Button", 48f, Height - 48f - 64f, 300f, 64f);
        var nothanks = Ui.At(card, "NoThanks", Width - 48f - 220f, Height - 48f - 64f, 220f, 64f);
        Ui.TextButton(x2, "   Double EXP", Palette.Video, Palette.Text, () =>
        {
            // Taking the offer: both buttons go, and the decline never comes back for this mission.
            Ui.Hide(x2);
            Ui.Hide(nothanks);
            bar.NoThanksCancelInvoke();
            // Looked up at the click, not at build time. With no living ad service the choice goes
            // straight to the MissionManager.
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
