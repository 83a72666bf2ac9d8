namespace Kestrune.Desktop.Diagnostics;

/// <summary>What one frame cost on the main thread, for a host that measures the game (the bench).</summary>
/// <param name="DrawCpuMs">Thread CPU time of drawing the scene and the interface, presenting left out.</param>
/// <param name="AllocatedBytes">Managed bytes the whole frame allocated on the main thread.</param>
/// <param name="Triangles">Triangles the scene drew.</param>
/// <param name="PresentedMs">Time since the frame before was presented, what the player sees as the frame's length; 0 for the first frame.</param>
/// <param name="ReadyMs">Time from the frame's start until its picture was finished, the wait for the frame rate left out.</param>
public readonly record struct FrameCost(double DrawCpuMs, long AllocatedBytes, int Triangles, double PresentedMs, double ReadyMs);
