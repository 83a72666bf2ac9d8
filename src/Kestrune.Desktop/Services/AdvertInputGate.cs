using Kestrune.Engine.Input;

namespace Kestrune.Desktop.Services;

/// <summary>Runs the advert overlay in the input step and keeps the pointer from the game while the overlay has it.</summary>
/// <remarks>
/// Escape belongs to the overlay while it shows (it closes or skips, as a player expects on a desktop); other keys
/// still reach the game, which is paused behind it.
/// </remarks>
internal sealed class AdvertInputGate(IInputDevice inner, DesktopAdverts adverts, Func<(int Width, int Height)> renderSize) : IInputDevice
{
    public void Sample(InputState state)
    {
        inner.Sample(state);
        var (width, height) = renderSize();
        var escape = state.WasPressed(Key.Escape);
        var showing = adverts.Showing != AdvertShowing.None;
        adverts.Tick(new AdvertPointer(state.PointerPosition, state.PointerPressed, state.PointerHeld, width, height, escape));
        if (showing && escape)
        {
            // Otherwise the same press would open the pause panel behind the advert it just closed.
            state.ClearPress(Key.Escape);
        }
        if (adverts.HoldsPointer)
        {
            // A press that began on the overlay must not land on a button behind it.
            state.PointerPressed = false;
            state.PointerHeld = false;
            state.PointerReleased = false;
        }
    }
}
