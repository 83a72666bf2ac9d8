using System.Numerics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Engine.Services;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.Settings;
using Kestrune.Game.UI;

namespace Kestrune.Content.UI;

/// <summary>The settings panel: steering scheme, side of the pedals, then four stepped bars.</summary>
internal static class SettingsBuilder
{
    private const float Width = 820f;
    private const float Height = 612f;

    /// <summary>Room for the two driving-screen rows under the bars where the steering scheme is chosen on screen.</summary>
    private const float TouchExtra = 116f;
    private const float SegmentWidth = 26f;
    private const float SegmentGap = 6f;

    public static MiniSetting Build(RectTransform canvas, UIManager ui, bool keyboardHost)
    {
        var screen = Ui.Screen(canvas, "SettingsPanel", Palette.Backdrop);
        var height = keyboardHost ? Height : Height + TouchExtra;
        var card = Ui.Card(screen, "Card", Width, height);
        var settings = screen.gameObject.AddComponent<MiniSetting>();
        settings.selecetedColor = Palette.Accent;
        settings.deSelecetedColor = Palette.Faint;
        settings.selectedsprite = new Sprite(SpriteShape.RoundedRectangle, "Selected") { cornerRadius = 0.16f, tint = Palette.Accent };
        settings.deSelectedsprite = new Sprite(SpriteShape.RoundedRectangle, "Deselected") { cornerRadius = 0.16f, tint = Palette.Card };

        Ui.Label(card, "Title", 40f, 24f, 400f, 44f, "Settings", Palette.Title, Palette.Text);

        // The keyboard steers on a keyboard host, so the steering scheme would change nothing there.
        var steeringLabel = Ui.Label(card, "SteeringLabel", 40f, 88f, 200f, 32f, "Steering", Palette.Body, Palette.Muted);
        settings.tiltButton = Scheme(card, 0, "Tilt", SpriteShape.Rectangle, () => settings.ControlTypeButton("Tilt"));
        settings.steeringWheelButton = Scheme(card, 1, "Wheel", SpriteShape.SteeringWheel, () => settings.ControlTypeButton("SteeringWheel"));
        settings.arrowButton = Scheme(card, 2, "Arrows", SpriteShape.ArrowLeft, () => settings.ControlTypeButton("Arrow"));
        var toggleTop = 540f;
        if (keyboardHost)
        {
            steeringLabel.gameObject.SetActive(false);
            settings.tiltButton.gameObject.SetActive(false);
            settings.steeringWheelButton.gameObject.SetActive(false);
            settings.arrowButton.gameObject.SetActive(false);
            toggleTop = 96f;
        }
        Toggle(card, toggleTop, "PedalsToggle", "On-screen pedals", "Shown", "Hidden",
            () => PlayerSettings.OnScreenPedalsNow(Platform.Preferences, Platform.Info), value => PlayerSettings.OnScreenPedals.Write(Platform.Preferences, value));
        Toggle(card, toggleTop + 58f, "MinimapToggle", "Minimap", "Heading up", "North up",
            () => PlayerSettings.MinimapHeadingUp.Read(Platform.Preferences), value => PlayerSettings.MinimapHeadingUp.Write(Platform.Preferences, value));

        Ui.Label(card, "SideLabel", 40f, 236f, 200f, 44f, "Pedals on the", Palette.Body, Palette.Muted);
        settings.leftText = Side(card, 260f, "Left", () => settings.LeftRightButton("Left"));
        settings.rightText = Side(card, 420f, "Right", () => settings.LeftRightButton("Right"));

        settings.controlSensivity = Bar(card, 300f, "Sensitivity");
        settings.sfxVolume = Bar(card, 356f, "Effects volume");
        settings.ambianceSound = Bar(card, 412f, "Ambience volume");
        settings.carVolume = Bar(card, 468f, "Vehicle volume");

        if (keyboardHost)
        {
            Ui.Label(card, "KeyboardNote", 40f, 540f, 500f, 48f,
                "On this computer you drive with W A S D. Start with --touch to steer on screen.",
                Palette.Small, Palette.Faint).horizontalOverflow = HorizontalWrapMode.Wrap;
        }
        Ui.Primary(Ui.At(card, "Done", Width - 220f, height - 84f, 180f, 56f), "Done", () => ui.PanelClose(screen.gameObject));
        Ui.Hide(screen);
        return settings;
    }

    /// <summary>A labelled row whose button flips one setting and says which way it is.</summary>
    private static SettingToggle Toggle(RectTransform card, float y, string name, string caption, string on, string off, Func<bool> read, Action<bool> write)
    {
        Ui.Label(card, name + "Label", 40f, y, 210f, 44f, caption, Palette.Body, Palette.Muted);
        var r = Ui.At(card, name, 260f, y, 220f, 44f);
        var toggle = r.gameObject.AddComponent<SettingToggle>();
        toggle.read = read;
        toggle.write = write;
        toggle.onText = on;
        toggle.offText = off;
        var button = Ui.Button(r, Palette.Card, Palette.Pill, toggle.Toggle);
        toggle.face = (Image)button.targetGraphic!;
        toggle.onColour = Palette.Accent;
        toggle.offColour = Palette.Card;
        toggle.stateText = Ui.Label(Ui.Fill(r, "Caption", 4f), off, Palette.Body, Palette.Text, TextAnchor.MiddleCenter);
        return toggle;
    }

    private static Image Scheme(RectTransform card, int index, string caption, SpriteShape icon, Action choose)
    {
        var r = Ui.At(card, "Scheme" + caption, 40f + index * 180f, 124f, 164f, 96f);
        var button = Ui.Button(r, Color.White, Palette.Soft, choose);
        var image = (Image)button.targetGraphic!;
        var picture = Ui.At(r, "Icon", 58f, 10f, 48f, 48f);
        if (icon == SpriteShape.Rectangle)
        {
            // A phone held at a slant stands for tilting.
            picture.pivot = new Vector2(0.5f, 0.5f);
            picture.anchoredPosition += new Vector2(24f, -24f);
            picture.sizeDelta = new Vector2(28f, 46f);
            picture.localRotation = Engine.Mathematics.QuaternionUtil.Euler(0f, 0f, -20f);
            Ui.Box(picture, Palette.Text, Sprite.Rounded(0.25f));
        }
        else if (icon == SpriteShape.ArrowLeft)
        {
            Ui.Icon(Ui.At(r, "Left", 34f, 12f, 44f, 44f), SpriteShape.ArrowLeft, Palette.Text);
            Ui.Icon(Ui.At(r, "Right", 86f, 12f, 44f, 44f), SpriteShape.ArrowRight, Palette.Text);
        }
        else
        {
            Ui.Icon(picture, icon, Palette.Text);
        }
        Ui.Label(r, "Caption", 0f, 62f, 164f, 28f, caption, Palette.Small, Palette.Text, TextAnchor.MiddleCenter);
        return image;
    }

    private static Text Side(RectTransform card, float x, string caption, Action choose)
    {
        var r = Ui.At(card, "Side" + caption, x, 236f, 140f, 44f);
        Ui.Button(r, Palette.Card, Palette.Pill, choose);
        return Ui.Label(Ui.Fill(r, "Caption", 4f), caption, Palette.Body, Palette.Faint, TextAnchor.MiddleCenter);
    }

    private static MySlider Bar(RectTransform card, float y, string caption)
    {
        Ui.Label(card, caption + "Label", 40f, y, 210f, 44f, caption, Palette.Body, Palette.Muted);
        var r = Ui.At(card, caption + "Bar", 260f, y, 56f + 10f * (SegmentWidth + SegmentGap) + 56f, 44f);
        var bar = r.gameObject.AddComponent<MySlider>();
        Step(r, "Minus", 0f, SpriteShape.Minus, bar.ValueDown);
        var steps = new GameObject[10];
        for (var i = 0; i < steps.Length; i++)
        {
            var x = 56f + SegmentGap * 0.5f + i * (SegmentWidth + SegmentGap);
            // The unlit segment stays visible behind the lit one, so the bar's length always shows.
            Ui.Box(Ui.At(r, "Slot" + i, x, 8f, SegmentWidth, 28f), Palette.Card, Sprite.Rounded(0.25f));
            var lit = Ui.At(r, "Step" + i, x, 8f, SegmentWidth, 28f);
            Ui.Box(lit, Palette.Accent, Sprite.Rounded(0.25f));
            steps[i] = lit.gameObject;
        }
        bar.steps = steps;
        Step(r, "Plus", 56f + 10f * (SegmentWidth + SegmentGap), SpriteShape.Plus, bar.ValueUp);
        return bar;
    }

    private static void Step(RectTransform bar, string name, float x, SpriteShape icon, Action press)
    {
        var r = Ui.At(bar, name, x, 0f, 44f, 44f);
        Ui.Button(r, Palette.Secondary, Palette.Circle, press);
        Ui.Icon(Ui.Fill(r, "Icon", 10f), icon, Palette.Text);
    }
}
