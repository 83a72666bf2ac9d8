using System.Globalization;
using Kestrune.Engine.Input;
using Kestrune.Engine.Runtime;

namespace Kestrune.Engine.UI;

/// <summary>
/// A one-line text entry: pressing it takes the keyboard; typed characters are appended, Backspace removes the
/// last one (repeating while held), Enter ends the edit and gives the keyboard back.
/// </summary>
public sealed class InputField : Selectable, ISelectHandler, IDeselectHandler
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.05f;

    private string value = "";
    private bool focused;
    private double backspaceNext;
    private double focusTime;

    /// <summary>Shows the text; the field writes its text there.</summary>
    public Text? textComponent;

    /// <summary>Shown instead of the text while the text is empty.</summary>
    public Graphic? placeholder;

    /// <summary>Most characters kept, counted as the player sees them (an emoji or an accented letter is one); 0 for no limit.</summary>
    public int characterLimit;

    public UiEvent<string> onValueChanged { get; } = new();

    /// <summary>Enter was pressed or the field lost the keyboard; carries the text.</summary>
    public UiEvent<string> onEndEdit { get; } = new();

    public string text
    {
        get => value;
        set => SetText(value ?? "", notify: true);
    }

    public bool isFocused => focused;

    /// <summary>Whether the caret shows this frame (it blinks twice a second while focused).</summary>
    public bool caretVisible => focused && ((GameLoop.Current?.Time.UnscaledTime ?? 0.0) - focusTime) % 1.0 < 0.5;

    public void ActivateInputField()
    {
        if (EventSystem.current is { } es)
        {
            es.SetSelectedGameObject(gameObject);
        }
        if (!focused)
        {
            OnSelect();
        }
    }

    public void DeactivateInputField()
    {
        if (EventSystem.current is { } es && ReferenceEquals(es.currentSelectedGameObject, gameObject))
        {
            es.SetSelectedGameObject(null);
        }
        if (focused)
        {
            OnDeselect();
        }
    }

    public void OnSelect()
    {
        if (!IsInteractable() || focused)
        {
            return;
        }
        focused = true;
        // A Backspace already held when the field took the keyboard does not start deleting.
        backspaceNext = double.MaxValue;
        focusTime = GameLoop.Current?.Time.UnscaledTime ?? 0.0;
    }

    public void OnDeselect()
    {
        if (!focused)
        {
            return;
        }
        focused = false;
        onEndEdit.Invoke(value);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowText();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected internal override void Update()
    {
        if (!focused)
        {
            return;
        }
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        var loop = GameLoop.Require();
        var state = loop.InputState;
        var typed = state.typed;
        if (typed.Length > 0)
        {
            // The limit cuts the joined text, so a mark typed onto the last letter still joins it.
            SetText(string.Concat(value.AsSpan(), typed.ToString().AsSpan()), notify: true);
        }
        var now = loop.Time.UnscaledTime;
        if (state.WasPressed(Key.Backspace))
        {
            Backspace();
            backspaceNext = now + RepeatDelay;
        }
        else if (state.IsHeld(Key.Backspace) && now >= backspaceNext)
        {
            Backspace();
            backspaceNext = now + RepeatInterval;
        }
        if (state.WasPressed(Key.Enter))
        {
            DeactivateInputField();
        }
    }

    private void Backspace()
    {
        if (value.Length == 0)
        {
            return;
        }
        // The last character as the player sees it: a surrogate pair, a letter with its marks, an emoji sequence.
        var last = 0;
        for (var at = 0; at < value.Length; at += StringInfo.GetNextTextElementLength(value.AsSpan(at)))
        {
            last = at;
        }
        SetText(value[..last], notify: true);
    }

    private void SetText(string next, bool notify)
    {
        next = Limit(next);
        if (string.Equals(next, value, StringComparison.Ordinal))
        {
            ShowText();
            return;
        }
        value = next;
        ShowText();
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>The text cut after <see cref="characterLimit"/> whole characters, never inside one.</summary>
    private string Limit(string next)
    {
        if (characterLimit <= 0 || next.Length <= characterLimit)
        {
            return next;
        }
        var at = 0;
        for (var count = 0; at < next.Length && count < characterLimit; count++)
        {
            at += StringInfo.GetNextTextElementLength(next.AsSpan(at));
        }
        return at < next.Length ? next[..at] : next;
    }

    private void ShowText()
    {
        if (textComponent is not null)
        {
            textComponent.text = value;
        }
        if (placeholder is not null)
        {
            placeholder.enabled = value.Length == 0;
        }
    }
}
