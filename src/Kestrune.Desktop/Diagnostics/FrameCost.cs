namespace Kestrune.Desktop.Diagnostics;

/// <summary>What one frame cost on the main thread, for a host that measures the game (the bench).</summary>
/// <param name="DrawCpuMs">Thread CPU time of drawing the scene and the interface, presenting left out.</param>
/// <param name="AllocatedBytes">Managed bytes the whole frame allocated on the main thread.</param>
/// <param name="Triangles">Triangles the scene drew.</param>
public readonly record struct FrameCost(double DrawCpuMs, long AllocatedBytes, int Triangles);
