/*
 * Appends each written line to one list, in call order, and serves every view from it.
 */
using Kestrune.Engine.Services;

namespace Kestrune.Engine.Testing;

/// <summary>A log that keeps every line, for tests.</summary>
public sealed class RecordingLog : IDebugLog
{
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;

    /// <summary>
    /// Filtered anew on each enumeration, so a query kept by a test also sees later writes.
    /// </summary>
    public IEnumerable<string> Errors => lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public IEnumerable<string> Messages => lines.Select(l => l.Message);

    public void Write(LogLevel level, string message) => lines.Add((level, message));

    public void Clear() => lines.Clear();
}
