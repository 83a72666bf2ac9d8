/*
 * Checks how StandardErrorLog splits lines between a log file and the console, and that a failing
 * target does not throw into the caller. A StringWriter takes the console's place, and log files
 * live in a TempFolder that Dispose removes.
 */
using Kestrune.Engine.Services;

namespace Kestrune.Engine.Tests.Services;

public sealed class StandardErrorLogTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void With_a_file_the_console_gets_warnings_and_errors_and_the_file_gets_every_line()
    {
        var path = folder.File("kestrune.log");
        var console = new StringWriter();
        // The block disposes the log before the file is read back, so lines still buffered or a
        // file still open cannot affect the result.
        using (var log = new StandardErrorLog(path, console))
        {
            log.Write(LogLevel.Info, "adverts: a video is ready");
            log.Write(LogLevel.Warning, "settings: odd");
            log.Write(LogLevel.Error, "render: broke");
        }

        // The info line is missing here because it goes to the file alone; warnings and errors go
        // to both.
        Assert.Equal("[warning] settings: odd\n[error] render: broke\n", console.ToString().ReplaceLineEndings("\n"));
        var file = File.ReadAllText(path);
        Assert.Contains("adverts: a video is ready", file);
        Assert.Contains("[warning] settings: odd", file);
        Assert.Contains("[error] render: broke", file);
    }

    [Fact]
    public void Without_a_file_every_line_goes_to_the_console()
    {
        var console = new StringWriter();
        using var log = new StandardErrorLog(null, console);
        log.Write(LogLevel.Info, "loaded");
        Assert.Equal("loaded\n", console.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_log_file_on_a_full_device_is_said_once_and_never_throws()
    {
        var path = folder.File("kestrune.log");
        // On Linux this device can be opened but refuses each write for lack of space, so the
        // failure comes while logging, not on opening.
        File.CreateSymbolicLink(path, "/dev/full");
        var console = new StringWriter();

        var log = new StandardErrorLog(path, console);
        for (var i = 0; i < 3; i++)
        {
            log.Write(LogLevel.Info, "a line " + i);
            log.Write(LogLevel.Error, "an error " + i);
        }
        // Disposed before the console is read, so a notice raised while closing would count
        // against the single one allowed.
        log.Dispose();

        var lines = console.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
        Assert.Single(lines, l => l.Contains("the log file cannot be written", StringComparison.Ordinal));
        Assert.Equal(["[error] an error 0", "[error] an error 1", "[error] an error 2"], lines.Where(l => l.StartsWith("[error]", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_console_that_cannot_be_written_is_no_failure_either()
    {
        using var log = new StandardErrorLog(null, new BrokenWriter());
        // There is no assertion: the test passes if neither this call nor the dispose throws.
        log.Write(LogLevel.Error, "nobody hears this");
    }

    private sealed class BrokenWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// The text overloads of TextWriter end in this one, so overriding it is enough to make
        /// writing a line fail.
        /// </summary>
        public override void Write(char value) => throw new IOException("No space left on device");
    }
}
