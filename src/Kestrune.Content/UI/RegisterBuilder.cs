/*
 * Builds the registration form hidden and returns the RegisterPanel that holds its state. The
 * panel component is added first, because the tiles bind to its methods and the field, person
 * icons and frames are stored in it. Typing and choosing change only what the panel holds or shows
 * until Confirm, which saves, closes the form and opens the menu.
 */
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
using Kestrune.Game.UI;

namespace Kestrune.Content.UI;

/// <summary>The first-start registration: a name field, the two sex choices and the confirm button.</summary>
internal static class RegisterBuilder
{
    private const float Width = 600f;
    private const float Height = 500f;

    public static RegisterPanel Build(RectTransform canvas, UIManager ui)
    {
        var screen = Ui.Screen(canvas, "RegisterPanel", Palette.Backdrop);
        var card = Ui.Card(screen, "Card", Width, Height);
        var panel = screen.gameObject.AddComponent<RegisterPanel>();

        Ui.Label(card, "Title", 48f, 32f, Width - 96f, 48f, "Welcome, driver", Palette.Title, Palette.Text);
        Ui.Label(card, "Intro", 48f, 80f, Width - 96f, 30f, "Your licence needs a name and a photo.", Palette.Body, Palette.Muted);

        Ui.Label(card, "NameLabel", 48f, 128f, 300f, 28f, "Name", Palette.Small, Palette.Muted);
        var fieldRect = Ui.At(card, "NameField", 48f, 158f, Width - 96f, 60f);
        // The frame catches the pointer because it is the field's target graphic; the labels
        // inside it do not.
        var frame = Ui.Box(fieldRect, Palette.Card, Sprite.Rounded(0.3f), catchesPointer: true);
        var field = fieldRect.gameObject.AddComponent<InputField>();
        field.targetGraphic = frame;
        field.characterLimit = 18;
        field.textComponent = Ui.Label(Ui.Fill(fieldRect, "Text", 16f), "", Palette.Heading, Palette.Text);
        // Ui.Label turns best fit on, which would make the letters shrink while a long name is
        // typed.
        field.textComponent.resizeTextForBestFit = false;
        field.placeholder = Ui.Label(Ui.Fill(fieldRect, "Placeholder", 16f), "Type your name", Palette.Heading, Palette.Faint);
        panel.inputField = field;
        screen.gameObject.AddComponent<FocusOnShow>().field = field;

        Ui.Label(card, "SexLabel", 48f, 236f, 300f, 28f, "Photo", Palette.Small, Palette.Muted);
        // The method is bound to the panel before its image and frame are stored, which works
        // because it runs only on a press.
        panel.male = Choice(card, 48f, "Male", panel.SetMale, out panel.maleFrame);
        panel.female = Choice(card, 48f + (Width - 96f) * 0.5f + 8f, "Female", panel.SetFemale, out panel.femaleFrame);

        Ui.Primary(Ui.At(card, "Confirm", Width - 48f - 200f, Height - 48f - 56f, 200f, 56f), "Confirm", () =>
        {
            // Saving comes first, so the character is stored before the menu opens.
            panel.SaveCharacter();
            ui.PanelClose(screen.gameObject);
            ui.MenuPanelPanelOpen();
        });
        Ui.Hide(screen);
        return panel;
    }

    /// <summary>A light tile with a person on it; the person turns red when chosen and black otherwise, and the chosen tile is framed.</summary>
    private static Image Choice(RectTransform card, float x, string caption, Action choose, out GameObject frame)
    {
        // The two tiles share 600 - 96 = 504, less 8 each: 244 wide, at x = 48 and x = 308, with
        // 16 between them.
        var width = (Width - 96f) * 0.5f - 8f;
        var r = Ui.At(card, caption, x, 266f, width, 96f);
        Ui.Button(r, Palette.Light, Sprite.Rounded(0.18f), choose);
        var person = Ui.Icon(Ui.At(r, "Person", 20f, 14f, 68f, 68f), SpriteShape.Person, Color.Black);
        Ui.Label(r, "Caption", 100f, 0f, width - 116f, 96f, caption, Palette.Heading, Palette.OnAccent);
        // A negative inset makes the frame 3 units larger than the tile on each side, so the
        // outline lies around it. The check is a child of the frame and therefore shows and hides
        // with it.
        var outline = Ui.Fill(r, "Frame", -3f);
        Ui.Box(outline, Palette.Accent, Sprite.Outline(0.2f, 0.06f));
        var check = Ui.Corner(outline, "Chosen", new System.Numerics.Vector2(1f, 0.5f), new System.Numerics.Vector2(-18f, 0f), 34f, 34f);
        Ui.Icon(check, SpriteShape.Check, Palette.Good);
        frame = outline.gameObject;
        return person;
    }
}
