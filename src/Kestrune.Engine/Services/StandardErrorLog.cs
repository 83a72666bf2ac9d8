namespace Kestrune.Engine.Services;

/// <summary>Writes each line to standard error and, when given a path, appends it to a log file.</summary>
public sealed class StandardErrorLog : IDebugLog, IDisposable
{
    private readonly StreamWriter? file;
    private readonly object gate = new();

    public StandardErrorLog(string? filePath = null)
    {
        if (filePath is null)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[warning] cannot open log file {filePath}: {e.Message}");
        }
    }

    public void Write(LogLevel level, string message)
    {
        var line = level switch
        {
            LogLevel.Error => "[error] " + message,
            LogLevel.Warning => "[warning] " + message,
            _ => message,
        };
        // The analytics timer may log from its own thread.
        lock (gate)
        {
            Console.Error.WriteLine(line);
            file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} {line}");
        }
    }

    public void Dispose() => file?.Dispose();
}
