using Kestrune.Engine.Input;
using Kestrune.Engine.Services;
using Kestrune.Engine.UI;

namespace Kestrune.Game.UI;

/// <summary>
/// The Keys page: each action's keys and pad input, a press on one listens for the next key (or pad input) and binds
/// it, refusing one another action holds; a reset puts every default back. Each change is saved at once.
/// </summary>
public sealed class KeyRemapper : Behaviour
{
    public Text[] keyTexts = [];
    public Text[] padTexts = [];
    public Text? status;
    public SettingsPages? pages;

    private InputAction? listening;
    private BindingDevice device;
    private int startedFrame = -1;

    public bool Listening => listening is not null;

    private static ControlBindings Bindings => Platform.Services.Controls;

    public void ListenKeyboard(InputAction action) => Listen(action, BindingDevice.Keyboard);

    public void ListenGamepad(InputAction action) => Listen(action, BindingDevice.Gamepad);

    public void Listen(InputAction action, BindingDevice on)
    {
        listening = action;
        device = on;
        startedFrame = Time.frameCount;
        SetCapturing(true);
        Say(on == BindingDevice.Keyboard
            ? $"Press a key for {ControlBindings.Caption(action)}   (Esc cancels)"
            : $"Press a pad button for {ControlBindings.Caption(action)}   (B cancels)");
        Refresh();
    }

    /// <summary>Stops listening; true when it was listening (so a Back that cancelled went no further).</summary>
    public bool CancelListening()
    {
        if (listening is null)
        {
            return false;
        }
        listening = null;
        SetCapturing(false);
        Say("");
        Refresh();
        return true;
    }

    /// <summary>Binds a name for the action being listened for; the page's keys and pad call this through the frame's input.</summary>
    public bool Bind(string name)
    {
        if (listening is not InputAction action)
        {
            return false;
        }
        if (!Bindings.TryBind(action, device, name, out var refusal))
        {
            Say(refusal + ". Choose another, or Esc to cancel.");
            return false;
        }
        Bindings.Save(Platform.Services.Log);
        listening = null;
        SetCapturing(false);
        Say($"{ControlBindings.Caption(action)}: {ControlBindings.DisplayName(name)}");
        Refresh();
        return true;
    }

    public void ResetDefaults()
    {
        CancelListening();
        Bindings.Reset();
        Bindings.Save(Platform.Services.Log);
        Say("The default controls are back.");
        Refresh();
    }

    public void Refresh()
    {
        var bindings = Bindings;
        for (var i = 0; i < ControlBindings.Actions.Length && i < keyTexts.Length; i++)
        {
            var action = ControlBindings.Actions[i];
            var waiting = listening == action;
            keyTexts[i].text = waiting && device == BindingDevice.Keyboard ? "..." : BoundKeyLabels.Keys(bindings, action);
            padTexts[i].text = waiting && device == BindingDevice.Gamepad ? "..." : ControlBindings.DisplayName(bindings.PadFor(action));
        }
    }

    protected override void OnEnable()
    {
        if (pages is not null)
        {
            pages.backHandler = CancelListening;
        }
        Refresh();
    }

    protected override void OnDisable() => CancelListening();

    protected override void Update()
    {
        if (listening is null)
        {
            return;
        }
        // Esc and B reach the panel as Back, which cancels; they are never bound.
        var name = device == BindingDevice.Keyboard ? GameInput.keyPress : GameInput.padPress;
        if (name is null || (device == BindingDevice.Keyboard && name == "Escape") || (device == BindingDevice.Gamepad && name == "B"))
        {
            return;
        }
        // The Enter (or A) that started listening is not the key to bind; a key right after a click is.
        if (Time.frameCount == startedFrame && name is "Enter" or "KpEnter" or "A")
        {
            return;
        }
        Bind(name);
    }

    private void SetCapturing(bool on)
    {
        if (pages is not null)
        {
            pages.capturing = on;
        }
    }

    private void Say(string text)
    {
        if (status is not null)
        {
            status.text = text;
        }
    }
}
