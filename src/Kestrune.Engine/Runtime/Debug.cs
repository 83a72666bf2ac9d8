using Kestrune.Engine.Services;

namespace Kestrune.Engine.Runtime;

/// <summary>The debug log of the running loop; before a loop exists, lines go to standard error.</summary>
public static class Debug
{
    private static readonly StandardErrorLog Fallback = new();

    private static IDebugLog Target => GameLoop.Current?.Services.Log ?? Fallback;

    public static void Log(string message) => Target.Write(LogLevel.Info, message);

    public static void LogWarning(string message) => Target.Write(LogLevel.Warning, message);

    public static void LogError(string message) => Target.Write(LogLevel.Error, message);
}
