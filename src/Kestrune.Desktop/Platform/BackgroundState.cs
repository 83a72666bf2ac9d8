namespace Kestrune.Desktop.Platform;

/// <summary>
/// Whether the application counts as gone to the background: its window is minimised, or it lost the focus it had.
/// </summary>
/// <remarks>
/// A window that never had focus is not in the background: without a window manager (Xvfb) nothing focuses it
/// unless a tool does, and such a run must still play.
/// </remarks>
internal sealed class BackgroundState
{
    private bool hadFocus;

    public bool InBackground { get; private set; }

    /// <summary>Takes this frame's window state; true when <see cref="InBackground"/> changed.</summary>
    public bool Update(bool focused, bool minimised)
    {
        hadFocus |= focused;
        var background = minimised || (hadFocus && !focused);
        if (background == InBackground)
        {
            return false;
        }
        InBackground = background;
        return true;
    }
}
