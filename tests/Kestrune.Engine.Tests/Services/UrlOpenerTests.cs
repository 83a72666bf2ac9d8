/*
 * Covers the check on web addresses and the XdgUrlOpener that hands accepted ones to an external
 * program. The tests put a small shell script in that program's place; it writes its arguments to
 * a file, and that file's content or absence shows what was started. RecordingLog shows whether a
 * refusal or failure was reported.
 */
using Kestrune.Engine.Services;

namespace Kestrune.Engine.Tests.Services;

public sealed class UrlOpenerTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly RecordingLog log = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The scheme is matched without regard to case, but a missing host or a leading space is
    /// enough to refuse the address.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.kestrune.citydriver&hl=tr", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("https://", false)]
    [InlineData(" https://example.com", false)]
    [InlineData("", false)]
    public void Only_absolute_http_and_https_addresses_pass(string url, bool accepted) =>
        Assert.Equal(accepted, WebAddress.IsHttpOrHttps(url));

    /// <summary>A stand-in for xdg-open that writes each argument it got on its own line.</summary>
    private string FakeOpener()
    {
        var script = folder.File("fake-open");
        // One line per argument means an address split in two would show as an extra line. The
        // "args" file appears only if the script runs.
        File.WriteAllText(script, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{folder.File("args")}'\n");
        if (!OperatingSystem.IsWindows())
        {
            // Without the execute bit the system would refuse to start the script.
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return script;
    }

    [Fact]
    public void An_address_reaches_the_program_as_one_argument_and_never_through_a_shell()
    {
        // A shell would run the touch command and create "pwned"; the backticks, semicolon and
        // pipe would also be interpreted.
        var url = "https://example.com/a?q=$(touch " + folder.File("pwned") + ")&b=`id`;c|d";
        Assert.True(new XdgUrlOpener(log, FakeOpener()).Open(url));

        var args = folder.File("args");
        // The script runs in its own process and its redirect creates the file empty, so the wait
        // is for the closing newline, not just for the file.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(args) && File.ReadAllText(args).EndsWith('\n'), TimeSpan.FromSeconds(10)));
        // The opener passes the normalised form, in which the space after "touch" becomes %20.
        Assert.Equal([new Uri(url).AbsoluteUri], File.ReadAllLines(args));
        Assert.False(File.Exists(folder.File("pwned")));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("-e /bin/sh")]
    public void A_refused_address_starts_nothing_and_is_logged(string url)
    {
        Assert.False(new XdgUrlOpener(log, FakeOpener()).Open(url));
        Assert.Single(log.Lines);
        // Gives a wrongly started script time to write its file, so the check below means
        // something.
        Thread.Sleep(100);
        Assert.False(File.Exists(folder.File("args")));
    }

    [Fact]
    public void A_missing_opener_program_is_logged_not_thrown()
    {
        Assert.False(new XdgUrlOpener(log, folder.File("no-such-program")).Open("https://example.com"));
        Assert.Single(log.Lines);
    }
}
