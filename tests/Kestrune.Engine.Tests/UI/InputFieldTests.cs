/*
 * Drives an input field in a headless scene with pointer clicks, typed text and key presses. The
 * constructor builds the field with its label and placeholder and runs one frame; each test then
 * works on that fresh field, clicking it to give it focus. Type and Tap run the frames that handle
 * their input, so assertions can follow at once. Finished edits gather in the ended list through
 * onEndEdit.
 */
using System.Numerics;
using Kestrune.Engine.Input;
using Kestrune.Engine.UI;

namespace Kestrune.Engine.Tests.UI;

public sealed class InputFieldTests
{
    private readonly UiScene ui = new();
    private readonly InputField field;
    private readonly Text label;
    private readonly Text placeholder;
    private readonly List<string> ended = new();

    /// <summary>
    /// The box covers x 100 to 400 and, counted up from the bottom, y 100 to 160. Screen y runs
    /// down, so a point 130 units up a 720-high screen is at 720 - 130 = 590.
    /// </summary>
    private static readonly Vector2 OnField = new(200f, 720f - 130f);
    private static readonly Vector2 Elsewhere = new(900f, 100f);

    public InputFieldTests()
    {
        var box = ui.Box("name", ui.Root, Vector2.Zero, new Vector2(100f, 100f), new Vector2(300f, 60f));
        field = box.gameObject.AddComponent<InputField>();
        label = Child("Text");
        placeholder = Child("Placeholder");
        placeholder.text = "Your name";
        field.textComponent = label;
        field.placeholder = placeholder;
        field.onEndEdit.AddListener(ended.Add);
        ui.Host.Step();
    }

    private Text Child(string name)
    {
        var rect = RectTransform.Create(name, field.GetComponent<RectTransform>());
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        var text = rect.gameObject.AddComponent<Text>();
        // The child covers the whole box, so as a raycast target it could take the click meant for
        // the field.
        text.raycastTarget = false;
        return text;
    }

    private void Type(string text)
    {
        ui.Host.Input.Type(text);
        ui.Host.Step();
    }

    /// <summary>
    /// Press and release each get their own frame, so the key is seen down and then up again.
    /// </summary>
    private void Tap(Key key)
    {
        ui.Host.Input.Press(key);
        ui.Host.Step();
        ui.Host.Input.Release(key);
        ui.Host.Step();
    }

    [Fact]
    public void Typing_reaches_the_field_only_after_it_is_pressed()
    {
        Type("ignored");
        Assert.Equal("", field.text);
        Assert.True(placeholder.enabled);

        ui.Click(OnField);
        Assert.True(field.isFocused);
        Type("Ayşe ");
        Type("İğdır");

        Assert.Equal("Ayşe İğdır", field.text);
        Assert.Equal("Ayşe İğdır", label.text);
        Assert.False(placeholder.enabled);
    }

    [Fact]
    public void Backspace_removes_the_last_character_and_repeats_while_held()
    {
        ui.Click(OnField);
        Type("Kemal");
        Tap(Key.Backspace);
        Assert.Equal("Kema", field.text);

        ui.Host.Input.Press(Key.Backspace);
        ui.Host.Step(); // removes one at once
        ui.Host.RunFor(0.4f); // before the repeat starts
        Assert.Equal("Kem", field.text);
        // Three characters are left, so the repeat must remove them all within these 0.2 seconds
        // and then do nothing on the empty text.
        ui.Host.RunFor(0.2f); // then quickly, and never past empty
        ui.Host.Input.Release(Key.Backspace);
        ui.Host.Step();
        Assert.Equal("", field.text);
        Assert.True(placeholder.enabled);
    }

    [Fact]
    public void Enter_ends_the_edit_and_gives_the_keyboard_back()
    {
        ui.Click(OnField);
        Type("Can");
        Tap(Key.Enter);

        Assert.False(field.isFocused);
        Assert.Equal(new[] { "Can" }, ended);
        Type("x");
        Assert.Equal("Can", field.text);

        // Pressing elsewhere also ends an edit.
        ui.Click(OnField);
        // The second edit carries on from the kept text, which is why its entry is "Can!" and not
        // "!".
        Type("!");
        ui.Click(Elsewhere);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "Can", "Can!" }, ended);
    }

    [Fact]
    public void The_character_limit_cuts_typing_and_set_text()
    {
        field.characterLimit = 4;
        ui.Click(OnField);
        Type("Mehmet");
        Assert.Equal("Mehm", field.text);
        field.text = "Zeynep";
        Assert.Equal("Zeyn", field.text);
        Assert.Equal("Zeyn", label.text);
    }

    /// <summary>
    /// The limit counts characters as a reader sees them, not UTF-16 units: 17 letters and spaces
    /// plus one emoji make 18, although they take 19 units. A joined emoji pair, or a letter with
    /// its combining accent, also counts once.
    /// </summary>
    [Theory]
    [InlineData("Ayşe Nur Karadeniz😀", "Ayşe Nur Karadeniz")]
    [InlineData("Ayşe Nur Karadeni😀x", "Ayşe Nur Karadeni😀")]
    [InlineData("Ayşe Nur Karadeni👩‍👧x", "Ayşe Nur Karadeni👩‍👧")]
    [InlineData("Ayşe Nur Karadenie\u0301x", "Ayşe Nur Karadenie\u0301")]
    public void At_the_limit_the_text_is_cut_at_whole_characters_as_typed_and_as_set(string given, string kept)
    {
        given = System.Text.RegularExpressions.Regex.Unescape(given);
        kept = System.Text.RegularExpressions.Regex.Unescape(kept);
        field.characterLimit = 18;
        ui.Click(OnField);

        // One rune per frame means that a joiner, the second half of a pair or an accent arrives
        // when the count is already 18. It must still be taken, because it extends the last
        // character and adds none.
        foreach (var rune in given.EnumerateRunes())
        {
            Type(rune.ToString());
        }
        Assert.Equal(kept, field.text);
        field.text = "";
        field.text = given;
        Assert.Equal(kept, field.text);
    }

    [Fact]
    public void Backspace_removes_a_whole_emoji()
    {
        ui.Click(OnField);
        Type("Can👩‍👧");
        Tap(Key.Backspace);
        Assert.Equal("Can", field.text);
    }
}
