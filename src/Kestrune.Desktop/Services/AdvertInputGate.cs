using Kestrune.Engine.Input;

namespace Kestrune.Desktop.Services;

/// <summary>Runs the advert overlay in the input step and keeps the pointer from the game while the overlay has it.</summary>
/// <remarks>Keys still reach the game: it is paused behind the overlay, and Escape or F11 keep working.</remarks>
internal sealed class AdvertInputGate(IInputDevice inner, DesktopAdverts adverts, Func<(int Width, int Height)> renderSize) : IInputDevice
{
    public void Sample(InputState state)
    {
        inner.Sample(state);
        var (width, height) = renderSize();
        adverts.Tick(new AdvertPointer(state.PointerPosition, state.PointerPressed, state.PointerHeld, width, height));
        if (adverts.HoldsPointer)
        {
            // A press that began on the overlay must not land on a button behind it.
            state.PointerPressed = false;
            state.PointerHeld = false;
            state.PointerReleased = false;
        }
    }
}
