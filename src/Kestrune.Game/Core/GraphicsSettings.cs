using Kestrune.Engine.Services;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Core;

/// <summary>The stored quality preset, read where the city is built and where it is drawn.</summary>
public static class GraphicsSettings
{
    public const GraphicsQuality DefaultQuality = GraphicsQuality.Medium;

    /// <summary>The stored preset; a missing or unknown name gives the default.</summary>
    public static GraphicsQuality Quality(IPreferences store) =>
        TryParse<GraphicsQuality>(store.GetString(Keys.GraphicsQuality, DefaultQuality.ToString()), out var q) ? q : DefaultQuality;

    public static void SetQuality(IPreferences store, GraphicsQuality quality) => store.SetString(Keys.GraphicsQuality, quality.ToString());
}
