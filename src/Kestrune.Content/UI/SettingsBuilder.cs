/*
 * Builds the settings panel hidden and returns the MiniSetting that runs its steering, pedal side
 * and volume controls. Build makes the tabs and empty pages, gives them to SettingsPages, then has
 * each page filled by a method here or by another builder. Controls are wired in two ways: bars,
 * steering tiles and pedal sides are stored in MiniSetting fields, while Toggle and Choice rows
 * carry their own read and write delegates over the preference store. The row helpers place things
 * in page coordinates, which equal card coordinates because each page fills the card.
 */
using System.Numerics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Engine.Services;
using Kestrune.Engine.UI;
using Kestrune.Game.Settings;
using Kestrune.Game.UI;

namespace Kestrune.Content.UI;

/// <summary>
/// The settings panel, in pages under a row of tabs: the steering (Controls), the keys and pad (Keys), the
/// volumes (Sound), the window and picture (Graphics) and the camera and help (Game).
/// </summary>
internal static class SettingsBuilder
{
    public const float Width = 820f;
    public const float Height = 660f;
    /// <summary>
    /// Pages cover the whole card, so rows must start below the tabs, which end at 76 + 44 = 120.
    /// </summary>
    public const float PageTop = 140f;
    public const float RowHeight = 56f;
    private const float SegmentWidth = 26f;
    private const float SegmentGap = 6f;
    private const float TabWidth = 140f;

    /// <summary>
    /// The order matters: an index here is cast to SettingsPages.Page and also picks the page
    /// object that each builder fills. A new tab needs its place in all three. At 148 per tab the
    /// five run from 40 to 772 on a card 820 wide.
    /// </summary>
    private static readonly string[] TabCaptions = ["Controls", "Keys", "Sound", "Graphics", "Game"];

    public static MiniSetting Build(RectTransform canvas, UIManager ui, bool keyboardHost, PlatformServices services)
    {
        var screen = Ui.Screen(canvas, "SettingsPanel", Palette.Backdrop);
        var card = Ui.Card(screen, "Card", Width, Height);
        var settings = screen.gameObject.AddComponent<MiniSetting>();
        // MiniSetting gets its colours and sprites for chosen and other options from here, so the
        // look stays with the palette.
        settings.selecetedColor = Palette.Accent;
        settings.deSelecetedColor = Palette.Faint;
        settings.selectedsprite = new Sprite(SpriteShape.RoundedRectangle, "Selected") { cornerRadius = 0.16f, tint = Palette.Accent };
        settings.deSelectedsprite = new Sprite(SpriteShape.RoundedRectangle, "Deselected") { cornerRadius = 0.16f, tint = Palette.Card };

        Ui.Label(card, "Title", 40f, 20f, 400f, 44f, "Settings", Palette.Title, Palette.Text);

        var pages = screen.gameObject.AddComponent<SettingsPages>();
        pages.chosenTab = new Sprite(SpriteShape.RoundedRectangle, "ChosenTab") { cornerRadius = 0.3f, tint = Palette.CardHigh };
        pages.otherTab = new Sprite(SpriteShape.RoundedRectangle, "OtherTab") { cornerRadius = 0.3f, tint = Palette.Card };
        var tabs = new Image[TabCaptions.Length];
        var marks = new GameObject[TabCaptions.Length];
        var pageObjects = new GameObject[TabCaptions.Length];
        for (var i = 0; i < TabCaptions.Length; i++)
        {
            // Declared inside the loop so that each tab's handler keeps its own page. Capturing i
            // instead would give every handler the final value, 5.
            var page = (SettingsPages.Page)i;
            var tab = Ui.At(card, "Tab" + TabCaptions[i], 40f + i * (TabWidth + 8f), 76f, TabWidth, 44f);
            // White is passed because the tab sprites carry their own tint. The cast holds since
            // Ui.Button sets the Image it creates as the target graphic.
            tabs[i] = (Image)Ui.Button(tab, Color.White, pages.otherTab, () => pages.Show(page)).targetGraphic!;
            Ui.Label(Ui.Fill(tab, "Caption", 4f), TabCaptions[i], Palette.Body, Palette.Text, TextAnchor.MiddleCenter);
            var mark = Ui.Fill(tab, "Chosen");
            Ui.Box(mark, Palette.Accent, Sprite.Outline(0.3f, 0.06f));
            marks[i] = mark.gameObject;
        }
        // After every tab, so the keys' focus goes along the tabs and then into the page.
        for (var i = 0; i < TabCaptions.Length; i++)
        {
            pageObjects[i] = Ui.Fill(card, TabCaptions[i] + "Page").gameObject;
        }
        // The arrays run in parallel, one index per tab, and must be set before Show is called
        // below.
        pages.tabs = tabs;
        pages.tabMarks = marks;
        pages.pages = pageObjects;

        BuildControls(RectTransform.Of(pageObjects[0]), settings, keyboardHost, services);
        KeysPageBuilder.Build(RectTransform.Of(pageObjects[1]), pages);
        BuildSound(RectTransform.Of(pageObjects[2]), settings);
        GraphicsPageBuilder.Build(RectTransform.Of(pageObjects[3]), services);
        BuildGame(RectTransform.Of(pageObjects[4]), services);
        // Picks the first page once all pages are filled, while the screen is still active.
        pages.Show(SettingsPages.Page.Controls);

        Ui.Primary(Ui.At(card, "Done", Width - 220f, Height - 80f, 180f, 56f), "Done", () => ui.PanelClose(screen.gameObject));
        Ui.Hide(screen);
        return settings;
    }

    /// <summary>A labelled row whose button flips one setting and says which way it is.</summary>
    private static SettingToggle Toggle(RectTransform page, float y, string name, string caption, string on, string off, Func<bool> read, Action<bool> write)
    {
        Ui.Label(page, name + "Label", 40f, y, 210f, 44f, caption, Palette.Body, Palette.Muted);
        var r = Ui.At(page, name, 260f, y, 300f, 44f);
        var toggle = r.gameObject.AddComponent<SettingToggle>();
        // The row holds no copy of the setting: it goes through these two delegates, so the store
        // remains the one source of the value.
        toggle.read = read;
        toggle.write = write;
        toggle.onText = on;
        toggle.offText = off;
        var button = Ui.Button(r, Palette.Card, Palette.Pill, toggle.Toggle);
        toggle.face = (Image)button.targetGraphic!;
        toggle.onColour = Palette.Accent;
        toggle.offColour = Palette.Card;
        // The off text is only a starting caption, as read is not called here.
        toggle.stateText = Ui.Label(Ui.Fill(r, "Caption", 4f), off, Palette.Body, Palette.Text, TextAnchor.MiddleCenter);
        return toggle;
    }

    private static void BuildControls(RectTransform page, MiniSetting settings, bool keyboardHost, PlatformServices services)
    {
        // The keyboard steers on a keyboard host, so the steering scheme would change nothing there.
        var steeringLabel = Ui.Label(page, "SteeringLabel", 40f, PageTop, 200f, 32f, "Steering", Palette.Body, Palette.Muted);
        // The string passed on is the scheme's value and differs from some captions, such as
        // "Wheel" and "SteeringWheel", so a caption can be reworded without touching the setting.
        settings.tiltButton = Scheme(page, 0, "Tilt", SpriteShape.Rectangle, () => settings.ControlTypeButton("Tilt"));
        settings.steeringWheelButton = Scheme(page, 1, "Wheel", SpriteShape.SteeringWheel, () => settings.ControlTypeButton("SteeringWheel"));
        settings.arrowButton = Scheme(page, 2, "Arrows", SpriteShape.ArrowLeft, () => settings.ControlTypeButton("Arrow"));
        // The tiles end at 140 + 36 + 96 = 272, so the next row starts at 292. On a keyboard host
        // the tiles are hidden and the rows move up to 140.
        var y = PageTop + 152f;
        if (keyboardHost)
        {
            // The tiles are built and then switched off, so the MiniSetting fields still point at
            // real objects.
            steeringLabel.gameObject.SetActive(false);
            settings.tiltButton.gameObject.SetActive(false);
            settings.steeringWheelButton.gameObject.SetActive(false);
            settings.arrowButton.gameObject.SetActive(false);
            y = PageTop;
        }
        var store = services.Preferences;
        // Reading also takes the platform into account, whereas writing stores just the chosen
        // value.
        Toggle(page, y, "PedalsToggle", "On-screen pedals", "Shown", "Hidden",
            () => PlayerSettings.OnScreenPedalsNow(store, services.PlatformInfo), value => PlayerSettings.OnScreenPedals.Write(store, value));

        Ui.Label(page, "SideLabel", 40f, y + RowHeight, 200f, 44f, "Pedals on the", Palette.Body, Palette.Muted);
        // The field receives the caption, not the button, so the choice can be shown by the text
        // colour.
        settings.leftText = Side(page, 260f, y + RowHeight, "Left", () => settings.LeftRightButton("Left"));
        settings.rightText = Side(page, 420f, y + RowHeight, "Right", () => settings.LeftRightButton("Right"));

        settings.controlSensivity = Bar(page, y + 2f * RowHeight, "Sensitivity");

        if (keyboardHost)
        {
            Ui.Label(page, "KeyboardNote", 40f, y + 3f * RowHeight + 12f, 560f, 48f,
                "On this computer you drive with the keys or a gamepad (see Keys). Start with --touch to steer on screen.",
                Palette.Small, Palette.Faint).horizontalOverflow = HorizontalWrapMode.Wrap;
        }
    }

    /// <summary>
    /// Only builds the bars and stores them; no volume is read or written here.
    /// </summary>
    private static void BuildSound(RectTransform page, MiniSetting settings)
    {
        settings.masterVolume = Bar(page, PageTop, "Master volume");
        settings.sfxVolume = Bar(page, PageTop + RowHeight, "Effects volume");
        settings.ambianceSound = Bar(page, PageTop + 2f * RowHeight, "Ambience volume");
        settings.carVolume = Bar(page, PageTop + 3f * RowHeight, "Vehicle volume");
    }

    private static void BuildGame(RectTransform page, PlatformServices services)
    {
        var store = services.Preferences;
        // The view is stored by its enum name, not its number, so reordering the enum does no
        // harm. This array and the captions below must keep the same order, since the row's index
        // is used for both.
        var views = new[] { nameof(Game.Core.Enums.CameraType.Back), nameof(Game.Core.Enums.CameraType.BackTop), nameof(Game.Core.Enums.CameraType.Hood) };
        // IndexOf gives -1 for a stored name that is not in the list, and Max turns that into 0,
        // so the row shows "Behind".
        Choice(page, 0, "Camera", "Camera view", ["Behind", "High behind", "Bonnet"],
            () => Math.Max(0, Array.IndexOf(views, store.GetString(Game.Core.Keys.CameraType, views[0]))),
            i => store.SetString(Game.Core.Keys.CameraType, views[i]));
        // The meaning is reversed: the store says whether the card has been shown, the row whether
        // it will come up. A missing or 0 value reads as index 1, "On"; choosing "Off" writes 1.
        Choice(page, 1, "HelpCard", "Controls card on the next drive", ["Off", "On"],
            () => store.GetInt(Game.Core.Keys.HelpShown, 0) == 0 ? 1 : 0,
            i => store.SetInt(Game.Core.Keys.HelpShown, i == 1 ? 0 : 1));
        Toggle(page, PageTop + 2f * RowHeight, "MinimapToggle", "Minimap", "Heading up", "North up",
            () => PlayerSettings.MinimapHeadingUp.Read(store), value => PlayerSettings.MinimapHeadingUp.Write(store, value));
    }

    /// <summary>A labelled row whose value steps between two arrows.</summary>
    public static ChoiceRow Choice(RectTransform page, int row, string name, string caption, string[] labels, Func<int> read, Action<int> write)
    {
        // Rows count from 0, so row 2 lies at 140 + 2 * 56 = 252.
        var y = PageTop + row * RowHeight;
        Ui.Label(page, name + "Label", 40f, y, 300f, 44f, caption, Palette.Body, Palette.Muted);
        var r = Ui.At(page, name, 360f, y, 340f, 44f);
        var choice = r.gameObject.AddComponent<ChoiceRow>();
        choice.labels = labels;
        choice.read = read;
        choice.write = write;
        // Across the 340 units the arrows take 0 to 44 and 296 to 340, and the value box 52 to
        // 288, which leaves 8 on either side of it.
        Step(r, "Previous", 0f, SpriteShape.ArrowLeft, choice.Previous);
        Ui.Box(Ui.At(r, "Value", 52f, 0f, 236f, 44f), Palette.Card, Palette.Pill);
        // Shows the first label to begin with, or nothing if the list is empty.
        choice.valueText = Ui.Label(Ui.At(r, "ValueText", 60f, 0f, 220f, 44f), labels.Length > 0 ? labels[0] : "", Palette.Body, Palette.Text, TextAnchor.MiddleCenter);
        Step(r, "Next", 296f, SpriteShape.ArrowRight, choice.Next);
        return choice;
    }

    /// <summary>
    /// Makes one steering tile and returns its face, so that MiniSetting can mark the chosen
    /// scheme. Tiles are 164 wide and 180 apart, at x = 40, 220 and 400.
    /// </summary>
    private static Image Scheme(RectTransform page, int index, string caption, SpriteShape icon, Action choose)
    {
        var r = Ui.At(page, "Scheme" + caption, 40f + index * 180f, PageTop + 36f, 164f, 96f);
        var button = Ui.Button(r, Color.White, Palette.Soft, choose);
        var image = (Image)button.targetGraphic!;
        var picture = Ui.At(r, "Icon", 58f, 10f, 48f, 48f);
        if (icon == SpriteShape.Rectangle)
        {
            // A phone held at a slant stands for tilting.
            picture.pivot = new Vector2(0.5f, 0.5f);
            // The pivot has just moved from the top-left corner to the centre, so the position
            // moves by half of 48 to keep the picture where it was. Anchored y points up, hence
            // -24. The new size and the slant then apply around that centre.
            picture.anchoredPosition += new Vector2(24f, -24f);
            picture.sizeDelta = new Vector2(28f, 46f);
            picture.localRotation = Engine.Mathematics.QuaternionUtil.Euler(0f, 0f, -20f);
            Ui.Box(picture, Palette.Text, Sprite.Rounded(0.25f));
        }
        else if (icon == SpriteShape.ArrowLeft)
        {
            // The pair spans 34 to 130, centred on 82, the middle of the tile. The 48 unit picture
            // box stays empty in this case.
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

    /// <summary>
    /// Starts in Faint, the same colour MiniSetting is given for an option that is not chosen.
    /// </summary>
    private static Text Side(RectTransform page, float x, float y, string caption, Action choose)
    {
        var r = Ui.At(page, "Side" + caption, x, y, 140f, 44f);
        Ui.Button(r, Palette.Card, Palette.Pill, choose);
        return Ui.Label(Ui.Fill(r, "Caption", 4f), caption, Palette.Body, Palette.Faint, TextAnchor.MiddleCenter);
    }

    /// <summary>
    /// Builds a ten-step bar with minus and plus buttons. The MySlider is added before the buttons
    /// because they bind to its ValueDown and ValueUp.
    /// </summary>
    private static MySlider Bar(RectTransform page, float y, string caption)
    {
        Ui.Label(page, caption + "Label", 40f, y, 210f, 44f, caption, Palette.Body, Palette.Muted);
        var r = Ui.At(page, caption + "Bar", 260f, y, 56f + 10f * (SegmentWidth + SegmentGap) + 56f, 44f);
        var bar = r.gameObject.AddComponent<MySlider>();
        Step(r, "Minus", 0f, SpriteShape.Minus, bar.ValueDown);
        // The 10 also appears in the row's width and in the place of the plus button, so all three
        // must change together.
        var steps = new GameObject[10];
        for (var i = 0; i < steps.Length; i++)
        {
            // Half a gap comes before the first segment and after the last. Segments start at 59
            // and lie 32 apart; the last covers 347 to 373, and the plus button begins at 376.
            var x = 56f + SegmentGap * 0.5f + i * (SegmentWidth + SegmentGap);
            // The unlit segment stays visible behind the lit one, so the bar's length always shows.
            Ui.Box(Ui.At(r, "Slot" + i, x, 8f, SegmentWidth, 28f), Palette.Card, Sprite.Rounded(0.25f));
            var lit = Ui.At(r, "Step" + i, x, 8f, SegmentWidth, 28f);
            Ui.Box(lit, Palette.Accent, Sprite.Rounded(0.25f));
            steps[i] = lit.gameObject;
        }
        // Holds only the lit segments, from left to right, so switching them on or off sets the
        // bar's length and leaves the slots alone.
        bar.steps = steps;
        Step(r, "Plus", 56f + 10f * (SegmentWidth + SegmentGap), SpriteShape.Plus, bar.ValueUp);
        return bar;
    }

    /// <summary>
    /// A round 44 unit button used by both Bar and Choice; the inset of 10 leaves a 24 unit icon.
    /// </summary>
    private static void Step(RectTransform bar, string name, float x, SpriteShape icon, Action press)
    {
        var r = Ui.At(bar, name, x, 0f, 44f, 44f);
        Ui.Button(r, Palette.Secondary, Palette.Circle, press);
        Ui.Icon(Ui.Fill(r, "Icon", 10f), icon, Palette.Text);
    }
}
