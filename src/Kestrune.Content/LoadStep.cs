namespace Kestrune.Content;

/// <summary>One part of loading, run by the host on its own so it can show progress between parts.</summary>
/// <param name="Name">What the step builds, for the log.</param>
/// <param name="Weight">Its rough share of the loading time, measured; only the ratios matter.</param>
public sealed record LoadStep(string Name, float Weight, Action Run);
