/*
 * Builds the foldable licence card and hands its live parts to the components that run it.
 * DriverLicense receives the texts, portraits, experience bar, locked rows and the two heights it
 * folds between; LicensePortrait shares the two portraits, and LockedRowStack gets the measures
 * for laying out the rows. The card's height is worked out from the number of locked types before
 * anything is placed, so the counting loop and the row loop must use the same test.
 */
using System.Numerics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
using Kestrune.Game.Missions;
using Kestrune.Game.UI;

namespace Kestrune.Content.UI;

/// <summary>The driver's licence card: portrait, name, sex and level, then one row per vehicle type still locked.</summary>
internal static class LicenseBuilder
{
    public const float Width = 384f;
    public const float HeaderHeight = 64f;
    /// <summary>
    /// Includes a 12-unit gap below the identity box, which is drawn 148 high.
    /// </summary>
    private const float IdentityHeight = 160f;
    /// <summary>
    /// The pitch from row to row; the row itself is 6 less, which leaves the gap.
    /// </summary>
    private const float RowHeight = 38f;

    public static DriverLicense Build(RectTransform parent, float x, float y, MissionManager.MissionSetting[] types, bool keyboardHost)
    {
        var lockable = 0;
        for (var i = 0; i < types.Length; i++)
        {
            // A type with unlock level 1 or lower gets no row, as it needs no level gained.
            if (types[i].unlockLevel > 1)
            {
                lockable++;
            }
        }
        // With three locked types this is 64 + 160 + 44 + 3 × 38 + 16 = 398; with none it is 284.
        var openHeight = HeaderHeight + IdentityHeight + 44f + lockable * RowHeight + 16f;
        var body = Ui.At(parent, "DriverLicense", x, y, Width, openHeight);
        Ui.Box(body, Palette.Panel, Sprite.Rounded(0.06f));
        // Clips the children to the card, so everything below the header disappears when the
        // height shrinks to closeHeight.
        body.gameObject.AddComponent<RectMask2D>();
        var license = body.gameObject.AddComponent<DriverLicense>();
        // Only the desktop build sets the prefix here; otherwise the component keeps its own.
        if (keyboardHost)
        {
            license.unlockPrefix = "Unlocks at level ";
        }
        license.missionPanel = body;
        license.closeHeight = HeaderHeight;
        license.openHeight = openHeight;
        // Must agree with the body, which is created at its open height.
        license.panelOpen = true;

        var header = Ui.At(body, "Header", 0f, 0f, Width, HeaderHeight);
        // The button is fully transparent but spans the header, so a press anywhere along it folds
        // or unfolds the card.
        Ui.Button(header, new Color(1f, 1f, 1f, 0f), Palette.Soft, license.SetMainPanel);
        Ui.Label(header, "Title", 24f, 0f, 280f, HeaderHeight, "Driver's licence", Palette.Heading, Palette.Text);
        var arrow = Ui.At(header, "Arrow", Width - 60f, 12f, 40f, 40f);
        arrow.pivot = new Vector2(0.5f, 0.5f);
        // Moving the pivot to the middle would shift the 40-unit arrow by half its size; this puts
        // it back, and it can then turn in place.
        arrow.anchoredPosition += new Vector2(20f, -20f);
        Ui.Icon(arrow, SpriteShape.ChevronDown, Palette.Muted);
        license.missionPanelStatusImage = arrow;

        var id = Ui.At(body, "Identity", 16f, HeaderHeight, Width - 32f, IdentityHeight - 12f);
        Ui.Box(id, Palette.Card, Sprite.Rounded(0.1f));
        license.malePic = Portrait(id, "MalePic", Palette.Male);
        license.femalePic = Portrait(id, "FemalePic", Palette.Female);
        var portrait = body.gameObject.AddComponent<LicensePortrait>();
        portrait.malePic = license.malePic;
        portrait.femalePic = license.femalePic;
        // The texts start at 116, right of the portrait, which ends at 14 + 88 = 102.
        license.nameText = Ui.Label(id, "Name", 116f, 12f, Width - 164f, 36f, "name", Palette.Heading, Palette.Text);
        license.sexText = Ui.Label(id, "Sex", 116f, 48f, Width - 164f, 26f, "Female", Palette.Small, Palette.Muted);
        license.levelText = Ui.Label(id, "Level", 116f, 76f, Width - 164f, 28f, "Level 1", Palette.Body, Palette.Accent);
        license.expBar = Ui.ProgressBar(id, "ExpBar", 116f, 108f, Width - 164f, 10f);
        license.expText = Ui.Label(id, "ExpLine", 116f, 120f, Width - 148f, 24f, "", Palette.Small, Palette.Muted);

        var listTop = HeaderHeight + IdentityHeight;
        Ui.Label(body, "LockedTitle", 24f, listTop, Width - 48f, 36f, "Locked vehicles", Palette.Small, Palette.Muted);
        var rows = new List<lockCarUI>();
        for (var i = 0; i < types.Length; i++)
        {
            if (types[i].unlockLevel > 1)
            {
                // Placed by the count of rows so far and not by i, so skipped types leave no hole:
                // the first row is at 264, the second at 302.
                rows.Add(Row(body, types[i], listTop + 40f + rows.Count * RowHeight));
            }
        }
        license.lockedCar = rows.ToArray();

        // The note lies exactly where the first row does, so the two should not show together;
        // LockedRowStack is given both to manage.
        var note = Ui.Label(body, "AllUnlocked", 24f, listTop + 40f, Width - 48f, RowHeight - 6f, "Every vehicle is unlocked", Palette.Small, Palette.Good);
        var stack = body.gameObject.AddComponent<LockedRowStack>();
        stack.license = license;
        stack.emptyNote = note.gameObject;
        stack.top = listTop + 40f;
        stack.rowHeight = RowHeight;
        stack.heightWithoutRows = listTop + 40f + 16f;
        return license;
    }

    private static GameObject Portrait(RectTransform id, string name, Color colour)
    {
        var r = Ui.At(id, name, 14f, 12f, 88f, 88f);
        Ui.Box(r, colour, Palette.Circle);
        Ui.Icon(Ui.Fill(r, "Person", 14f), SpriteShape.Person, Palette.Light);
        return r.gameObject;
    }

    /// <summary>
    /// Makes one locked row. The unlock text stays empty here and is reached later through
    /// carUnlockInfo, while carType tells the component which vehicle it stands for.
    /// </summary>
    private static lockCarUI Row(RectTransform body, MissionManager.MissionSetting type, float y)
    {
        var r = Ui.At(body, "Locked" + type.carType, 16f, y, Width - 32f, RowHeight - 6f);
        Ui.Box(r, Palette.Card, Sprite.Rounded(0.3f));
        var row = r.gameObject.AddComponent<lockCarUI>();
        row.carType = type.carType;
        Ui.Icon(Ui.At(r, "Lock", 10f, 6f, 20f, 20f), SpriteShape.Lock, Palette.Faint);
        Ui.Box(Ui.At(r, "Paint", 40f, 9f, 14f, 14f), VehiclePictures.Paint(type.carType), Palette.Circle);
        Ui.Label(r, "Type", 62f, 0f, 130f, RowHeight - 6f, type.carType.ToString(), Palette.Small, Palette.Text);
        // Right-aligned and 160 wide, ending 12 units short of the row's right edge.
        row.carUnlockInfo = Ui.Label(r, "Info", 180f, 0f, Width - 32f - 192f, RowHeight - 6f, "", Palette.Small, Palette.Muted, TextAnchor.MiddleRight);
        return row;
    }
}
