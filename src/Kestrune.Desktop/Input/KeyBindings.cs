using Kestrune.Engine.Input;
using Raylib_cs;

namespace Kestrune.Desktop.Input;

/// <summary>Which physical keys drive each game key; the arrows drive W/S/A/D as well as their own keys.</summary>
internal static class KeyBindings
{
    public static readonly (Key Key, KeyboardKey[] Physical)[] Table =
    [
        (Key.W, [KeyboardKey.W, KeyboardKey.Up]),
        (Key.S, [KeyboardKey.S, KeyboardKey.Down]),
        (Key.A, [KeyboardKey.A, KeyboardKey.Left]),
        (Key.D, [KeyboardKey.D, KeyboardKey.Right]),
        (Key.UpArrow, [KeyboardKey.Up]),
        (Key.DownArrow, [KeyboardKey.Down]),
        (Key.LeftArrow, [KeyboardKey.Left]),
        (Key.RightArrow, [KeyboardKey.Right]),
        (Key.Q, [KeyboardKey.Q]),
        (Key.E, [KeyboardKey.E]),
        (Key.C, [KeyboardKey.C]),
        (Key.H, [KeyboardKey.H]),
        (Key.Space, [KeyboardKey.Space]),
        (Key.Enter, [KeyboardKey.Enter, KeyboardKey.KpEnter]),
        (Key.Escape, [KeyboardKey.Escape]),
        (Key.Backspace, [KeyboardKey.Backspace]),
        (Key.Tab, [KeyboardKey.Tab]),
        (Key.F1, [KeyboardKey.F1]),
        (Key.F11, [KeyboardKey.F11]),
        // Not F12: raylib's own capture answers it inside EndDrawing and drops screenshotNNN.png in the working folder.
        (Key.F10, [KeyboardKey.F10, KeyboardKey.PrintScreen]),
    ];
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

/// <summary>Turns held levels of several physical keys into one game key's press and release edges.</summary>
/// <remarks>With W and Up both held, letting go of one is no release: the game key is still down.</remarks>
internal sealed class KeyEdgeTracker
{
    private readonly bool[] wasDown = new bool[InputState.KeyCount];

    /// <summary>Samples every bound key; a game key is down while any of its physical keys is.</summary>
    public void UpdateAll(IKeyboard keyboard, InputState state)
    {
        var table = KeyBindings.Table;
        for (var i = 0; i < table.Length; i++)
        {
            var (key, physical) = table[i];
            var down = false;
            for (var j = 0; j < physical.Length && !down; j++)
            {
                down = keyboard.IsDown(physical[j]);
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
