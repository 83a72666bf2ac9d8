namespace Kestrune.Engine.Input;

/// <summary>The keys the game reads; the desktop backend maps its own key codes onto these.</summary>
public enum Key
{
    None,
    W,
    A,
    S,
    D,
    Q,
    E,
    C,
    H,
    UpArrow,
    DownArrow,
    LeftArrow,
    RightArrow,
    Space,
    Enter,
    Escape,
    Backspace,
    Tab,
    F1,
    F11,

    /// <summary>The game's own screenshot; not F12, which the desktop keeps from the window library's built-in capture.</summary>
    F10,

    /// <summary>The pause action's own key, when the player bound one besides Esc.</summary>
    Pause,

    /// <summary>A gamepad's back button (B): steps back in menus, does nothing while driving.</summary>
    Back,
}
