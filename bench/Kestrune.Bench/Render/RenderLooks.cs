using Kestrune.Game.Settings;

namespace Kestrune.Bench.Render;

/// <summary>The looks the render mode measures: flat is the plain look of the low preset, the others their presets.</summary>
internal static class RenderLooks
{
    public const string Default = "medium";

    public static string Parse(string text) => text is "flat" or "medium" or "high"
        ? text
        : throw new BenchUsageException($"--look: '{text}' is not flat, medium or high.");

    public static GraphicsQuality Quality(string look) => look switch
    {
        "flat" => GraphicsQuality.Low,
        "high" => GraphicsQuality.High,
        _ => GraphicsQuality.Medium,
    };
}
