namespace Kestrune.Engine.Services;

/// <summary>
/// Writes the log to a file when given a path, and warnings and errors to standard error as well; with no path,
/// every line goes to standard error. Neither ever throws: a log that cannot be written never takes the game down.
/// </summary>
public sealed class StandardErrorLog : IDebugLog, IDisposable
{
    private readonly TextWriter console;
    private readonly bool fileAsked;
    private readonly object gate = new();
    private StreamWriter? file;

    /// <param name="console">Standard error unless a test brings its own.</param>
    public StandardErrorLog(string? filePath = null, TextWriter? console = null)
    {
        this.console = console ?? Console.Error;
        if (filePath is null)
        {
            return;
        }
        fileAsked = true;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ToConsole($"[warning] cannot open log file {filePath}: {e.Message}; the game goes on without it");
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
            // The player's console is for what needs their eye; the rest is for whoever reads the log file.
            if (level != LogLevel.Info || !fileAsked)
            {
                ToConsole(line);
            }
            ToFile(line);
        }
    }

    private void ToFile(string line)
    {
        if (file is null)
        {
            return;
        }
        try
        {
            file.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} {line}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk, or a file that turned into something unwritable: said once, then the game goes on without it.
            var broken = file;
            file = null;
            ToConsole($"[warning] the log file cannot be written ({e.Message}); the game goes on without it");
            Close(broken);
        }
    }

    private void ToConsole(string line)
    {
        try
        {
            console.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Standard error is gone too: nothing is left to tell.
        }
    }

    private static void Close(StreamWriter writer)
    {
        try
        {
            writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Its last unwritten line goes with it.
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (file is not null)
            {
                Close(file);
                file = null;
            }
        }
    }
}
