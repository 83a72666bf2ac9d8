/*
 * Defines three log severities and the one write call that engine code logs through.
 */
namespace Kestrune.Engine.Services;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The platform's debug log.</summary>
public interface IDebugLog
{
    void Write(LogLevel level, string message);
}
