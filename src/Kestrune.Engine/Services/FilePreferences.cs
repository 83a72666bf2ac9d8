using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Kestrune.Engine.Services;

/// <summary>The preferences store kept in a JSON file; a value of another type under a key reads as the default.</summary>
/// <remarks>
/// Main thread only. A write is visible to every later read at once; the file follows within a second
/// (<see cref="Tick"/>) or at once on <see cref="Save"/>, always through a temp file renamed over the old one,
/// so a crash leaves either the old file or the new one. With writing in the background, the file that
/// <see cref="Tick"/> saves is put together in the frame (allocating nothing) and written to disk on a thread of
/// its own, so a save in the middle of a drive costs the frame neither garbage nor the disk's flush;
/// <see cref="Save"/> waits for it and writes at once. A file that cannot be understood is moved aside,
/// never overwritten. When the folder cannot be written, the game goes on with the values in memory.
/// </remarks>
public sealed class FilePreferences : IPreferences, IDisposable
{
    /// <summary>How long a change waits for others to join it before the file is written.</summary>
    public const double FlushDelaySeconds = 0.5;

    /// <summary>A real store is a few kilobytes; anything far bigger is not ours and is not read into memory.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private const string TempSuffix = ".tmp";
    private const string CorruptSuffix = ".corrupt-";

    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    private readonly IDebugLog log;
    private readonly Func<DateTime> utcNow;
    private bool dirty;
    private double dirtySince;
    private double lastTick;
    private bool readable = true;
    private bool writeFailed;
    private readonly ArrayBufferWriter<byte> content;
    private readonly Utf8JsonWriter json;
    private readonly BackgroundFileWriter? background;
    private bool inFlight;

    /// <param name="utcNow">The clock that names a file moved aside; the system clock when omitted.</param>
    /// <param name="writeInBackground">Whether <see cref="Tick"/> leaves the disk to a thread of its own.</param>
    public FilePreferences(string filePath, IDebugLog log, Func<DateTime>? utcNow = null, bool writeInBackground = false)
    {
        FilePath = Path.GetFullPath(filePath);
        this.log = log;
        this.utcNow = utcNow ?? (static () => DateTime.UtcNow);
        if (writeInBackground)
        {
            background = new BackgroundFileWriter("Preferences writer", WriteAtomically);
            content = background.Content;
        }
        else
        {
            content = new ArrayBufferWriter<byte>(4096);
        }
        json = PreferencesFileFormat.NewWriter(content);
        RemoveLeftoverTemp();
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where a save is written before it replaces <see cref="FilePath"/>.</summary>
    public string TempPath => FilePath + TempSuffix;

    /// <summary>Where an unreadable file was moved at load, if one was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>False while changes live only in memory: the file could not be read, or the last write failed.</summary>
    public bool IsPersistent => readable && !writeFailed;

    /// <summary>Changes not yet in the file (a write still running counts).</summary>
    public bool HasUnsavedChanges => dirty || inFlight;

    public int GetInt(string key, int defaultValue) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public float GetFloat(string key, float defaultValue) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public string GetString(string key, string defaultValue) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.Text! : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    /// <summary>Writes pending changes now; nothing is written when nothing changed.</summary>
    public void Save()
    {
        FinishBackgroundWrite();
        if (!dirty || !readable)
        {
            return;
        }
        try
        {
            Compose();
            WriteAtomically(content.WrittenSpan);
            dirty = false;
            if (writeFailed)
            {
                writeFailed = false;
                log.Write(LogLevel.Info, $"Preferences saved to {FilePath} again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e);
        }
    }

    public void Dispose()
    {
        FinishBackgroundWrite();
        background?.Dispose();
        json.Dispose();
    }

    /// <summary>Once per frame: writes the file when a change is <see cref="FlushDelaySeconds"/> old.</summary>
    /// <remarks>After a failed write only <see cref="Save"/> tries again, so a full disk is not hammered every second.</remarks>
    public void Tick(double realtimeSinceStartup)
    {
        lastTick = realtimeSinceStartup;
        TakeBackgroundOutcome();
        if (!dirty || writeFailed)
        {
            return;
        }
        // A new loop restarts its clock; do not wait for the old one's time to come round again.
        if (realtimeSinceStartup < dirtySince)
        {
            dirtySince = realtimeSinceStartup;
        }
        if (realtimeSinceStartup - dirtySince < FlushDelaySeconds)
        {
            return;
        }
        if (background is null)
        {
            Save();
            return;
        }
        if (!background.Busy && readable)
        {
            Compose();
            dirty = false;
            inFlight = true;
            background.Start();
        }
    }

    private void Compose()
    {
        content.ResetWrittenCount();
        json.Reset(content);
        PreferencesFileFormat.WriteTo(json, content, values);
    }

    private void FinishBackgroundWrite()
    {
        background?.WaitIdle();
        TakeBackgroundOutcome();
    }

    // A write that failed on the writer's thread is reported here, on the main thread, as one done here would be.
    private void TakeBackgroundOutcome()
    {
        if (!inFlight || background!.Busy)
        {
            return;
        }
        inFlight = false;
        var failure = background.TakeFailure();
        if (failure is null)
        {
            return;
        }
        // What was written did not reach the file.
        dirty = true;
        if (failure is not (IOException or UnauthorizedAccessException))
        {
            throw new IOException($"Writing preferences to {FilePath} failed.", failure);
        }
        Failed(failure);
    }

    private void Failed(Exception e)
    {
        TryDelete(TempPath);
        if (!writeFailed)
        {
            writeFailed = true;
            log.Write(LogLevel.Error, $"Cannot save preferences to {FilePath}: {e.Message} The game goes on with them in memory.");
        }
    }

    private void Set(string key, in PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.SameAs(value))
        {
            return;
        }
        values[key] = value;
        if (!dirty)
        {
            dirty = true;
            // The change came after the last tick, so timing from it never waits longer than the delay.
            dirtySince = lastTick;
        }
    }

    private void Load()
    {
        byte[] stored;
        try
        {
            switch (BoundedFile.TryRead(FilePath, (int)MaxFileBytes, out stored))
            {
                case BoundedFile.Outcome.Missing:
                    return;
                case BoundedFile.Outcome.NotRegular:
                    SetAside("it is not a regular file");
                    return;
                case BoundedFile.Outcome.TooLarge:
                    SetAside($"it is larger than {MaxFileBytes} bytes");
                    return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing over a file we could not read could destroy good progress.
            readable = false;
            log.Write(LogLevel.Error, $"Cannot read preferences from {FilePath}: {e.Message} The game goes on with defaults in memory and will not write the file.");
            return;
        }

        ReadOnlyMemory<byte> text = stored;
        if (text.Span.StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }
        if (!PreferencesFileFormat.TryRead(text, values, out var reason))
        {
            SetAside(reason);
        }
    }

    private void SetAside(string reason)
    {
        values.Clear();
        var stamp = utcNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var baseName = FilePath + CorruptSuffix + stamp;
        try
        {
            // An earlier bad file from the same second is kept too.
            var target = baseName;
            for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
            {
                target = baseName + "-" + n.ToString(CultureInfo.InvariantCulture);
            }
            File.Move(FilePath, target, overwrite: false);
            SetAsidePath = target;
            log.Write(LogLevel.Error, $"Preferences file {FilePath} is unreadable: {reason}. It was kept as {target}; starting from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            readable = false;
            log.Write(LogLevel.Error, $"Preferences file {FilePath} is unreadable: {reason}, and it could not be moved aside ({e.Message}). Starting from defaults in memory; the file is left as it is.");
        }
    }

    private void WriteAtomically(ReadOnlySpan<byte> content)
    {
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        File.Move(TempPath, FilePath, overwrite: true);
    }

    // A temp file left by a crash mid-save is never the newest complete state: the rename had not happened.
    private void RemoveLeftoverTemp()
    {
        if (File.Exists(TempPath))
        {
            TryDelete(TempPath);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
