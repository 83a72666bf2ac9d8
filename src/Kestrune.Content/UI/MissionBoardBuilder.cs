/*
 * Builds the mission board as one masked body holding a fold header and three overlapping cards.
 * Build creates the MissionPanel first, because every header and slot button needs it as a target,
 * then gives it the heights, card positions and arrows it needs to fold and slide things. Tab
 * makes a card with its header and asks Slot for three job slots, which are appended to the
 * caller's list in id order. The cards never change size: which one is visible depends only on how
 * far the second and third are moved down over the ones before them.
 */
using System.Numerics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
using Kestrune.Game.UI;
using static Kestrune.Game.Core.Enums;
using static Kestrune.Game.UI.MissionPanel;

namespace Kestrune.Content.UI;

/// <summary>
/// The mission board: a header that folds the board, and three tab cards stacked like an accordion, one per
/// contract tier. Each card holds two ordinary slots and one advert slot.
/// </summary>
internal static class MissionBoardBuilder
{
    public const float Width = 800f;
    public const float HeaderHeight = 64f;
    public const float TabHeight = 56f;
    /// <summary>
    /// Holds a slot's 10-unit top margin, its 200 units of height and 14 units below.
    /// </summary>
    public const float ContentHeight = 224f;
    public const int SlotsPerTab = 3;

    /// <summary>
    /// Three slots and two gaps take 768, which with 16 on each side fills the 800-wide card
    /// exactly.
    /// </summary>
    private const float SlotWidth = 240f;
    private const float SlotHeight = 200f;
    private const float SlotGap = 24f;
    private const float PictureWidth = 204f;
    private const float PictureHeight = 82f;

    /// <summary>
    /// Indexed by the tab's PanelActive value cast to int, so the order here must follow the enum.
    /// The terms are only label text; editing them does not alter rewards or waiting times.
    /// </summary>
    private static readonly (string Name, string Terms, Color Colour)[] Tiers =
    [
        ("Standard contracts", "EXP ×1  ·  a new job every 2 h", Palette.Bronze),
        ("Express contracts", "EXP ×1.25  ·  a new job every 90 min", Palette.Silver),
        ("Premium contracts", "EXP ×1.5  ·  a new job every hour", Palette.Gold),
    ];

    /// <summary>
    /// Room for all three tab headers and one card's content: 64 + 3 × 56 + 224 = 456.
    /// </summary>
    public static float OpenHeight => HeaderHeight + 3f * TabHeight + ContentHeight;

    /// <summary>
    /// Appends nine slots to the given list. Pass it in empty if a slot's id is to equal its place
    /// in the list.
    /// </summary>
    public static MissionPanel Build(RectTransform parent, float x, float y, List<ButtonReferance> slots)
    {
        var body = Ui.At(parent, "MissionBoard", x, y, Width, OpenHeight);
        Ui.Box(body, Palette.Panel, Sprite.Rounded(0.06f));
        // Cuts off whatever reaches past the body, both when the board folds to its header and
        // when a lowered card hangs below the bottom edge.
        body.gameObject.AddComponent<RectMask2D>();
        var board = body.gameObject.AddComponent<MissionPanel>();
        board.missionPanel = body;
        board.closeHeight = HeaderHeight;
        board.openHeight = OpenHeight;
        board.panelOpen = true;
        // The starting tab has to agree with the card positions set further down, which leave the
        // first card's content uncovered.
        board.panelActive = PanelActive.panel;

        var header = Ui.At(body, "Header", 0f, 0f, Width, HeaderHeight);
        Ui.Button(header, new Color(1f, 1f, 1f, 0f), Palette.Soft, board.SetMainPanel);
        Ui.Label(header, "Title", 24f, 0f, 500f, HeaderHeight, "Mission board", Palette.Heading, Palette.Text);
        board.missionPanelStatusImage = Arrow(header, Width - 60f, 12f, 40f);

        var tabs = Ui.At(body, "Tabs", 0f, HeaderHeight, Width, 3f * TabHeight + ContentHeight);
        // Offsets from the top of the tabs area, with down as negative. The second card moves
        // between -280 and -56, the third between -336 and -112. Lowered, a card uncovers the 224
        // units of content above it; raised, it leaves only the 56-unit headers of the earlier
        // cards showing.
        board.panel1Open = new Vector3(0f, -(TabHeight + ContentHeight), 0f);
        board.panel1Close = new Vector3(0f, -TabHeight, 0f);
        board.panel2Open = new Vector3(0f, -(2f * TabHeight + ContentHeight), 0f);
        board.panel2Close = new Vector3(0f, -2f * TabHeight, 0f);

        var cards = new RectTransform[3];
        var arrows = new RectTransform[3];
        for (var tab = 0; tab < 3; tab++)
        {
            // Creation order matters: a later card draws over an earlier one, which is what hides
            // the earlier content.
            cards[tab] = Tab(tabs, board, (PanelActive)tab, slots, out arrows[tab]);
        }
        // Start where the animation would settle, so the first frame is already in place.
        cards[1].anchoredPosition = new Vector2(board.panel1Open.X, board.panel1Open.Y);
        cards[2].anchoredPosition = new Vector2(board.panel2Open.X, board.panel2Open.Y);
        // The first card is not handed over, since it stays at the top; only its arrow is.
        board.Panel1 = cards[1];
        board.Panel2 = cards[2];
        board.panelStatusImage = arrows[0];
        board.panel1StatusImage = arrows[1];
        board.panel2StatusImage = arrows[2];
        return board;
    }

    /// <summary>
    /// Makes one card at the top of the tabs area, at its full height of 280; Build then moves the
    /// second and third into place.
    /// </summary>
    private static RectTransform Tab(RectTransform tabs, MissionPanel board, PanelActive tab, List<ButtonReferance> slots, out RectTransform arrow)
    {
        var index = (int)tab;
        var (name, terms, colour) = Tiers[index];
        var card = Ui.At(tabs, "Tab" + index, 0f, 0f, Width, TabHeight + ContentHeight);
        // A rule at the top edge parts the card from the one above it.
        Ui.Box(card, Palette.Card);
        Ui.Box(Ui.At(card, "Rule", 0f, 0f, Width, 2f), Palette.Line);

        var header = Ui.At(card, "Header", 0f, 0f, Width, TabHeight);
        // SetPanel takes the tab by its enum name, so renaming a PanelActive member also changes
        // the text sent here.
        var key = tab.ToString();
        Ui.Button(header, new Color(1f, 1f, 1f, 0f), Palette.Soft, () => board.SetPanel(key));
        Ui.Box(Ui.At(header, "Tier", 24f, 18f, 20f, 20f), colour, Palette.Circle);
        Ui.Label(header, "Name", 56f, 0f, 300f, TabHeight, name, Palette.Body, Palette.Text);
        Ui.Label(header, "Terms", 360f, 0f, 360f, TabHeight, terms, Palette.Small, Palette.Muted, TextAnchor.MiddleRight);
        arrow = Arrow(header, Width - 60f, 10f, 36f);

        for (var s = 0; s < SlotsPerTab; s++)
        {
            var x = 16f + s * (SlotWidth + SlotGap);
            // The last slot of each tab is the advert one.
            var advert = s == SlotsPerTab - 1;
            // Ids run on across the tabs: the third slot of the second tab is 1 × 3 + 2 = 5.
            slots.Add(Slot(card, board, tab, index * SlotsPerTab + s, advert, x));
        }
        return card;
    }

    /// <summary>
    /// Makes one job slot and stores its changing parts on a ButtonReferance. The whole card is the
    /// button, so the "Start" pill further down is only drawn and has no handler of its own.
    /// </summary>
    private static ButtonReferance Slot(RectTransform card, MissionPanel board, PanelActive tab, int id, bool advert, float x)
    {
        var r = Ui.At(card, "Slot" + id, x, TabHeight + 10f, SlotWidth, SlotHeight);
        var slot = r.gameObject.AddComponent<ButtonReferance>();
        slot.id = id;
        slot.contractId = (int)tab;
        slot.panelActive = tab;
        slot.missionPanel = board;
        slot.adMission = advert;
        slot.button = Ui.Button(r, Palette.Slot, Sprite.Rounded(0.1f), slot.NewMission);
        slot.button.colors = new ColorBlock
        {
            normalColor = Color.White,
            pressedColor = new Color(0.8f, 0.8f, 0.8f),
            disabledColor = new Color(0.75f, 0.75f, 0.75f, 0.7f),
        };

        var picture = Ui.At(r, "Picture", (SlotWidth - PictureWidth) * 0.5f, 32f, PictureWidth, PictureHeight);
        // The taxi and its name are starting content; carImage and carName let them be changed
        // later. Build and Assign get the same backdrop colour, so the pictures blend into the
        // slot alike.
        slot.carImage = VehiclePictures.Build(picture, CarType.Taxi, Palette.Slot);
        VehiclePictures.Assign(slot, picture.sizeDelta, Palette.Slot);
        slot.carName = Ui.Label(r, "CarName", 12f, 116f, SlotWidth - 24f, 34f, "Taxi", Palette.Heading, Palette.Text, TextAnchor.MiddleCenter);
        var go = Ui.At(r, "Go", (SlotWidth - 120f) * 0.5f, 156f, 120f, 32f);
        Ui.Box(go, advert ? Palette.Video : Palette.Accent, Palette.Pill);
        Ui.Label(Ui.Fill(go, "Caption", 4f), advert ? "Watch & go" : "Start", Palette.Small, advert ? Palette.Text : Palette.OnAccent, TextAnchor.MiddleCenter);

        // Ordinary slots leave both chip fields unset, so check adMission before using them.
        if (advert)
        {
            slot.adReady = Chip(r, "AdReady", "Video ready", Palette.Video, Palette.Text);
            slot.adNotReady = Chip(r, "AdNotReady", "No video", Palette.Secondary, Palette.Muted);
        }

        // The countdown covers the whole slot while it waits; it catches the pointer so nothing behind is pressed.
        var wait = Ui.Fill(r, "TimePanel");
        Ui.Box(wait, new Color(0.07f, 0.09f, 0.14f, 0.9f), Sprite.Rounded(0.1f), catchesPointer: true);
        Ui.Icon(Ui.At(wait, "Clock", (SlotWidth - 44f) * 0.5f, 40f, 44f, 44f), SpriteShape.Lock, Palette.Muted);
        slot.timeText = Ui.Label(wait, "TimeText", 14f, 100f, SlotWidth - 28f, 64f, "Wait For Mission 00:00:00", Palette.Body, Palette.Text, TextAnchor.MiddleCenter);
        slot.timeText.horizontalOverflow = HorizontalWrapMode.Wrap;
        // Added after the slot's other children so that it covers them, and hidden until a wait
        // begins.
        slot.timePanel = Ui.Hide(wait.gameObject);
        return slot;
    }

    /// <summary>
    /// Both chips of an advert slot share this one position and start hidden, so at most one should
    /// be shown at a time.
    /// </summary>
    private static GameObject Chip(RectTransform slot, string name, string text, Color colour, Color textColour)
    {
        var chip = Ui.At(slot, name, 10f, 8f, 112f, 24f);
        Ui.Box(chip, colour, Palette.Pill);
        Ui.Label(Ui.Fill(chip, "Text", 2f), text, 14, textColour, TextAnchor.MiddleCenter);
        return Ui.Hide(chip.gameObject);
    }

    /// <summary>A chevron that turns about its centre: down while folded, up (180°) while open.</summary>
    private static RectTransform Arrow(RectTransform header, float x, float y, float size)
    {
        var r = Ui.At(header, "Arrow", x, y, size, size);
        // Pivot in the middle, so the turn keeps it in place.
        r.pivot = new Vector2(0.5f, 0.5f);
        // Makes up for the pivot change by half the size. A 36-unit arrow placed at 10 gets its
        // centre at 28, the middle of a 56-unit tab header.
        r.anchoredPosition += new Vector2(size * 0.5f, -size * 0.5f);
        Ui.Icon(r, SpriteShape.ChevronDown, Palette.Muted);
        return r;
    }
}
