using Kestrune.Engine.Input;
using Raylib_cs;

namespace Kestrune.Desktop.Input;

/// <summary>
/// Which physical keys and pad inputs drive each game key: the player's bindings for the actions, and fixed ones
/// for the menus (the arrows and the pad's d-pad and stick move, Enter and A confirm, Esc and B go back).
/// </summary>
internal sealed class KeyTable
{
    private static readonly (Key Key, KeyboardKey[] Physical, PadInput[] Pad)[] Fixed =
    [
        (Key.UpArrow, [KeyboardKey.Up], [PadInput.DpadUp, PadInput.StickUp]),
        (Key.DownArrow, [KeyboardKey.Down], [PadInput.DpadDown, PadInput.StickDown]),
        (Key.LeftArrow, [KeyboardKey.Left], [PadInput.DpadLeft, PadInput.StickLeft]),
        (Key.RightArrow, [KeyboardKey.Right], [PadInput.DpadRight, PadInput.StickRight]),
        (Key.Q, [KeyboardKey.Q], []),
        (Key.E, [KeyboardKey.E], []),
        (Key.Space, [KeyboardKey.Space], []),
        (Key.Enter, [KeyboardKey.Enter, KeyboardKey.KpEnter], [PadInput.A]),
        (Key.Escape, [KeyboardKey.Escape], []),
        (Key.Back, [], [PadInput.B]),
        (Key.Backspace, [KeyboardKey.Backspace], []),
        (Key.Tab, [KeyboardKey.Tab], []),
    ];

    private static readonly Dictionary<string, KeyboardKey> KeysByName = BuildNames();
    private static readonly Dictionary<KeyboardKey, string> NamesByKey = KeysByName.ToDictionary(p => p.Value, p => p.Key);

    public KeyTable(ControlBindings bindings)
    {
        var entries = new List<(Key, KeyboardKey[], PadInput[])>(Fixed);
        foreach (var action in ControlBindings.Actions)
        {
            var physical = new List<KeyboardKey>();
            foreach (var name in bindings.KeysFor(action))
            {
                if (KeysByName.TryGetValue(name, out var k))
                {
                    physical.Add(k);
                }
            }
            var pad = Enum.TryParse<PadInput>(bindings.PadFor(action), out var p) ? new[] { p } : [];
            entries.Add((ControlBindings.GameKey(action), physical.ToArray(), pad));
        }
        Entries = entries.ToArray();
        Revision = bindings.Revision;
        SteersWithStick = bindings.PadFor(InputAction.Left) == nameof(PadInput.StickLeft)
            && bindings.PadFor(InputAction.Right) == nameof(PadInput.StickRight);
    }

    public static KeyTable Default { get; } = new(new ControlBindings());

    public (Key Key, KeyboardKey[] Physical, PadInput[] Pad)[] Entries { get; }

    public int Revision { get; }

    /// <summary>Steering is on the stick both ways, so the stick's own value steers.</summary>
    public bool SteersWithStick { get; }

    public static bool IsKnown(BindingDevice device, string name) =>
        device == BindingDevice.Keyboard ? KeysByName.ContainsKey(name) : Enum.TryParse<PadInput>(name, out var p) && Enum.IsDefined(p);

    public static string? NameOf(KeyboardKey key) => NamesByKey.GetValueOrDefault(key);

    private static Dictionary<string, KeyboardKey> BuildNames()
    {
        var names = new Dictionary<string, KeyboardKey>(StringComparer.Ordinal);
        foreach (var key in Enum.GetValues<KeyboardKey>())
        {
            // The phone keys raylib also lists are never on a desktop keyboard.
            if (key is KeyboardKey.Null or KeyboardKey.Back or KeyboardKey.Menu or KeyboardKey.VolumeUp or KeyboardKey.VolumeDown)
            {
                continue;
            }
            names.TryAdd(key.ToString(), key);
        }
        return names;
    }
}

/// <summary>Which physical keys are down right now.</summary>
internal interface IKeyboard
{
    bool IsDown(KeyboardKey key);
}

internal sealed class RaylibKeyboard : IKeyboard
{
    public static readonly RaylibKeyboard Instance = new();

    public bool IsDown(KeyboardKey key) => Raylib.IsKeyDown(key);
}

/// <summary>Turns held levels of several physical keys and pad inputs into one game key's press and release edges.</summary>
/// <remarks>With W and Up both held, letting go of one is no release: the game key is still down.</remarks>
internal sealed class KeyEdgeTracker
{
    private readonly bool[] wasDown = new bool[InputState.KeyCount];

    public void UpdateAll(IKeyboard keyboard, InputState state) => UpdateAll(keyboard, null, KeyTable.Default, null, state);

    /// <summary>Samples every bound key; a game key is down while any of its keys or pad inputs is.</summary>
    /// <param name="tapped">Physical keys pressed since the last frame (the window's queue): one already let go still presses, and releases at once.</param>
    public void UpdateAll(IKeyboard keyboard, IPadInputs? pad, KeyTable table, List<KeyboardKey>? tapped, InputState state)
    {
        var entries = table.Entries;
        for (var i = 0; i < entries.Length; i++)
        {
            var (key, physical, padInputs) = entries[i];
            var down = false;
            var tap = false;
            for (var j = 0; j < physical.Length && !down; j++)
            {
                down = keyboard.IsDown(physical[j]);
                tap |= tapped is not null && tapped.Contains(physical[j]);
            }
            for (var j = 0; pad is not null && j < padInputs.Length && !down; j++)
            {
                down = pad.IsDown(padInputs[j]);
            }
            if (!down && tap && !wasDown[(int)key])
            {
                // Pressed and let go between two frames: the frame still sees both edges.
                state.SetPressed(key);
                state.SetReleased(key);
                continue;
            }
            Update(key, down, state);
        }
    }

    public void Update(Key key, bool down, InputState state)
    {
        var i = (int)key;
        if (down && !wasDown[i])
        {
            state.SetPressed(key);
        }
        else if (!down && wasDown[i])
        {
            state.SetReleased(key);
        }
        wasDown[i] = down;
    }

    /// <summary>Releases every held key (the window lost focus, say), so nothing stays stuck down.</summary>
    public void ReleaseAll(InputState state)
    {
        for (var i = 0; i < wasDown.Length; i++)
        {
            if (wasDown[i])
            {
                state.SetReleased((Key)i);
                wasDown[i] = false;
            }
        }
    }
}
