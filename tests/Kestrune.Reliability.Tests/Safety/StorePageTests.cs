using Kestrune.Engine.Services;
using Kestrune.Reliability.Tests.Support;

namespace Kestrune.Reliability.Tests.Safety;

/// <summary>
/// The store page from the settings file, opened by the rate-us prompt in the real interface through the real
/// opener (with a stand-in for xdg-open): only an http(s) address is ever opened, and it arrives as one argument.
/// </summary>
public sealed class StorePageTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string Pwned => folder.File("pwned");

    [Theory]
    [InlineData("https://store.example/app?id=1&q=$(touch {pwned})&b=`touch {pwned}`;c|d", true)]
    [InlineData("http://store.example/a b", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=com.kestrune", false)]
    [InlineData("--new-window https://store.example/", false)]
    [InlineData(" https://store.example/", false)]
    public void Only_an_http_address_reaches_the_opener_and_as_one_argument(string page, bool used)
    {
        page = page.Replace("{pwned}", Pwned, StringComparison.Ordinal);
        var args = folder.File("args");
        var opener = folder.File("fake-xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{args}'\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var settings = DeploymentSettings.Parse(System.Text.Json.JsonSerializer.Serialize(new { storePage = page }), "settings.json");
        Assert.Equal(used ? 0 : 1, settings.Messages.Count);

        var game = new HeadlessGame(folder.Path, beforeLoad: host =>
        {
            host.Services.Settings = settings;
            host.Services.UrlOpener = new XdgUrlOpener(host.Log, opener);
        });
        Assert.True(game.Tours.Reach("RateUsPanel"));
        game.Tours.Click("Rate");

        if (used)
        {
            Assert.True(SpinWait.SpinUntil(() => File.Exists(args) && File.ReadAllText(args).EndsWith('\n'), TimeSpan.FromSeconds(10)), "nothing was opened");
            Assert.Equal([new Uri(page).AbsoluteUri], File.ReadAllLines(args));
        }
        else
        {
            // A refused page leaves none configured, and with none the prompt opens nothing.
            Assert.False(File.Exists(args));
        }
        Assert.False(File.Exists(Pwned));
        Assert.Empty(game.Log.Errors);
    }
}
