namespace Kestrune.Engine.Input;

/// <summary>Where the frame's input comes from: the desktop window, or a script in tests.</summary>
public interface IInputDevice
{
    /// <summary>Fills the edges and levels of this frame; <see cref="InputState.BeginFrame"/> has already run.</summary>
    void Sample(InputState state);
}
