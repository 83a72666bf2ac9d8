using Kestrune.Engine.Runtime;

namespace Kestrune.Engine.Services;

/// <summary>Access to the running loop's services from game code.</summary>
public static class Platform
{
    public static PlatformServices Services => GameLoop.Require().Services;

    public static IPreferences Preferences => Services.Preferences;

    public static IPlatformInfo Info => Services.PlatformInfo;
}
