namespace Kestrune.Desktop.Input;

/// <summary>
/// A button's presses and releases as the window reported them since the last frame, so a press and a release that
/// both fall between two frames (a quick tap, a tap-to-click touchpad, a scripted click) still make a click.
/// </summary>
internal sealed class ButtonEdges
{
    private bool pressed;
    private bool released;

    /// <summary>Called from the window's event callback; runs on the main thread inside the event poll.</summary>
    public void Add(bool down)
    {
        if (down)
        {
            pressed = true;
        }
        else
        {
            released = true;
        }
    }

    /// <summary>This frame's edges, merged with the edges seen by comparing held states; then starts the next frame.</summary>
    public (bool Pressed, bool Released) Take(bool polledPressed, bool polledReleased)
    {
        var result = (pressed || polledPressed, released || polledReleased);
        pressed = released = false;
        return result;
    }
}
