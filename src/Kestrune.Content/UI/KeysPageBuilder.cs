/*
 * Lays out the control bindings in two columns and wires them to a KeyRemapper placed on the page
 * itself. Each action gets a caption and two buttons, which ask the remapper to listen for a key
 * or a pad input. The button texts are collected in arrays indexed like ControlBindings.Actions
 * and handed over at the end, so the remapper can reach them by action.
 */
using Kestrune.Engine.Input;
using Kestrune.Engine.UI;
using Kestrune.Game.UI;

namespace Kestrune.Content.UI;

/// <summary>The Keys page: a row per action with its keyboard keys and its pad input, each pressed to rebind.</summary>
internal static class KeysPageBuilder
{
    private const float Top = SettingsBuilder.PageTop;
    /// <summary>
    /// The pitch of the rows: 44 for the button and 8 of gap.
    /// </summary>
    private const float Row = 52f;
    private const float ColumnWidth = 376f;

    public static KeyRemapper Build(RectTransform page, SettingsPages pages)
    {
        var remapper = page.gameObject.AddComponent<KeyRemapper>();
        remapper.pages = pages;
        var actions = ControlBindings.Actions;
        var keyTexts = new Text[actions.Length];
        var padTexts = new Text[actions.Length];
        // Rounds up, so an odd action goes to the left column: 9 actions give 5 on the left and 4
        // on the right.
        var perColumn = (actions.Length + 1) / 2;
        for (var column = 0; column < 2; column++)
        {
            var x = 40f + column * ColumnWidth;
            Ui.Label(page, "KeyboardHeading" + column, x + 128f, Top, 120f, 26f, "Keyboard", Palette.Small, Palette.Faint, TextAnchor.MiddleCenter);
            Ui.Label(page, "GamepadHeading" + column, x + 252f, Top, 104f, 26f, "Gamepad", Palette.Small, Palette.Faint, TextAnchor.MiddleCenter);
        }
        for (var i = 0; i < actions.Length; i++)
        {
            var action = actions[i];
            // Integer division picks the column and the remainder the row; with 5 per column,
            // action 7 lands in column 1, row 2, at x = 416.
            var x = 40f + i / perColumn * ColumnWidth;
            var y = Top + 30f + i % perColumn * Row;
            Ui.Label(page, action + "Label", x, y, 124f, 44f, ControlBindings.Caption(action), Palette.Body, Palette.Text);
            // The lambda captures the action declared inside the loop, so each button keeps its
            // own.
            keyTexts[i] = Binding(page, action + "Key", x + 128f, y, 120f, () => remapper.ListenKeyboard(action));
            padTexts[i] = Binding(page, action + "Pad", x + 252f, y, 104f, () => remapper.ListenGamepad(action));
        }
        remapper.keyTexts = keyTexts;
        remapper.padTexts = padTexts;
        remapper.status = Ui.Label(page, "KeysStatus", 40f, Top + 30f + perColumn * Row + 4f, 740f, 28f, "", Palette.Body, Palette.Accent);
        Ui.Label(page, "KeysNote", 40f, Top + 30f + perColumn * Row + 36f, 740f, 26f,
            "Esc always goes back and pauses; the pad's A confirms and B goes back. Kept in controls.json in the config folder.",
            Palette.Small, Palette.Faint);
        Ui.Secondary(Ui.At(page, "ResetControls", 40f, SettingsBuilder.Height - 80f, 240f, 56f), "Reset to defaults", remapper.ResetDefaults);
        return remapper;
    }

    /// <summary>
    /// Returns the empty caption rather than the button, because the text is what changes after a
    /// rebind.
    /// </summary>
    private static Text Binding(RectTransform page, string name, float x, float y, float width, Action listen)
    {
        var r = Ui.At(page, name, x, y, width, 44f);
        Ui.Button(r, Palette.Card, Palette.Pill, listen);
        return Ui.Label(Ui.Fill(r, "Caption", 4f), "", Palette.Small, Palette.Text, TextAnchor.MiddleCenter);
    }
}
