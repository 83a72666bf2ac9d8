using System.Diagnostics;

namespace Kestrune.Desktop.Tests.Flow;

/// <summary>
/// Works the game's window from outside while it runs under xvfb-run: pointer and keys through xdotool, held long
/// enough for a frame to see them, and screenshots of the virtual display read back as PNG.
/// </summary>
internal sealed class WindowDriver
{
    private readonly string display;
    private readonly string? authority;
    private readonly string shots;
    private int shotNumber;

    private WindowDriver(string display, string? authority, string shots)
    {
        this.display = display;
        this.authority = authority;
        this.shots = shots;
    }

    /// <summary>A shell line for xvfb-run: it records the display and the game's pid, then becomes the game.</summary>
    public static string Launcher(string infoFile) => $"echo \"$$\" > '{infoFile}.tmp'; echo \"$DISPLAY\" >> '{infoFile}.tmp'; echo \"$XAUTHORITY\" >> '{infoFile}.tmp'; mv '{infoFile}.tmp' '{infoFile}'; exec \"$@\"";

    /// <summary>Waits for the launcher's record and for the game's window.</summary>
    public static WindowDriver Attach(string infoFile, string shots, out int gamePid)
    {
        var clock = Stopwatch.StartNew();
        while (!File.Exists(infoFile))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
            {
                throw new TimeoutException("the game did not start under the virtual display");
            }
            Thread.Sleep(100);
        }
        var lines = File.ReadAllLines(infoFile);
        gamePid = int.Parse(lines[0].Trim());
        Directory.CreateDirectory(shots);
        var driver = new WindowDriver(lines[1].Trim(), lines.Length > 2 && lines[2].Trim().Length > 0 ? lines[2].Trim() : null, shots);
        driver.FocusWindow();
        return driver;
    }

    /// <summary>For a game in this process, drawing on <paramref name="display"/>; its window must be open.</summary>
    public static WindowDriver ForDisplay(string display, string shots)
    {
        Directory.CreateDirectory(shots);
        var driver = new WindowDriver(display, null, shots);
        driver.FocusWindow();
        return driver;
    }

    private void FocusWindow()
    {
        var window = Run("xdotool", "search", "--sync", "--name", "^Kestrune$").Split('\n')[0].Trim();
        Run("xdotool", "windowfocus", "--sync", window);
    }

    public string LastShot { get; private set; } = "";

    /// <summary>Copies a run's screenshots out of its profile, which the test deletes, to a folder in the temp folder.</summary>
    public static void KeepShots(string from, string folder, string name)
    {
        if (!Directory.Exists(from))
        {
            return;
        }
        var to = Path.Combine(Path.GetTempPath(), folder, name);
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        }
    }

    public void Click(int x, int y)
    {
        Run("xdotool", "mousemove", "--sync", x.ToString(), y.ToString());
        Thread.Sleep(100);
        Run("xdotool", "mousedown", "1");
        Thread.Sleep(150);
        Run("xdotool", "mouseup", "1");
    }

    /// <summary>xdotool's own click: the press and release arrive together, inside one frame.</summary>
    public void Tap(int x, int y)
    {
        Run("xdotool", "mousemove", "--sync", x.ToString(), y.ToString());
        Thread.Sleep(100);
        Run("xdotool", "click", "1");
    }

    /// <summary>Each key held 150 ms: a press and release inside one frame would not be seen.</summary>
    public void Key(string key)
    {
        Run("xdotool", "keydown", key);
        Thread.Sleep(200);
        Run("xdotool", "keyup", key);
        Thread.Sleep(80);
    }

    public void Type(string text)
    {
        foreach (var c in text)
        {
            Key(c.ToString());
        }
    }

    public PngImage Shot(string name)
    {
        LastShot = Path.Combine(shots, $"{++shotNumber:00}-{name}.png");
        // A 24-bit PNG, whatever few colours the picture has, so the reader needs no palette.
        Run("import", "-window", "root", "-define", "png:color-type=2", "PNG24:" + LastShot);
        return PngImage.Load(LastShot);
    }

    /// <summary>Screenshots until the picture shows what is expected; the last one is kept for the failure message.</summary>
    public PngImage WaitFor(string name, Screen expected, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var image = Shot(name);
            var problem = expected.Problem(image);
            if (problem is null)
            {
                return image;
            }
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                throw new Xunit.Sdk.XunitException($"{name}: {problem} (see {LastShot})");
            }
            Thread.Sleep(300);
        }
    }

    /// <summary>
    /// Does something until the screen shows its effect: a press made while the game is busy loading can fall
    /// between two frames and go unseen, so it is made again. Only for actions that are harmless to repeat.
    /// </summary>
    public PngImage Until(string name, Screen expected, Action act, int attempts = 5)
    {
        for (var i = 1; ; i++)
        {
            act();
            try
            {
                return WaitFor(name, expected, seconds: i == attempts ? 20 : 3);
            }
            catch (Xunit.Sdk.XunitException) when (i < attempts)
            {
            }
        }
    }

    private string Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["DISPLAY"] = display;
        if (authority is not null)
        {
            info.Environment["XAUTHORITY"] = authority;
        }
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(30_000) || process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed: {error}");
        }
        return output;
    }
}

/// <summary>What a screen looks like at a few spots: a colour that must be there, or one that must not.</summary>
/// <remarks>Each added spot gives a new screen, so a shared description is never changed by one use of it.</remarks>
internal sealed class Screen
{
    private readonly (string What, int X, int Y, (int R, int G, int B) Colour, bool Present)[] spots;

    private Screen((string, int, int, (int, int, int), bool)[] spots) => this.spots = spots;

    public static Screen With(string what, int x, int y, (int, int, int) colour) => new Screen([]).And(what, x, y, colour);

    public Screen And(string what, int x, int y, (int, int, int) colour) => new([.. spots, (what, x, y, colour, true)]);

    public Screen Without(string what, int x, int y, (int, int, int) colour) => new([.. spots, (what, x, y, colour, false)]);

    /// <summary>Null when every spot matches; else what is wrong, with the colour found.</summary>
    public string? Problem(PngImage image)
    {
        foreach (var (what, x, y, colour, present) in spots)
        {
            var found = Near(image, x, y, colour, out var seen);
            if (found != present)
            {
                return $"{what} {(present ? "missing" : "still there")} at ({x}, {y}): saw {seen}";
            }
        }
        return null;
    }

    /// <summary>Whether a pixel within 4 of the spot is within 28 of the colour on every channel.</summary>
    private static bool Near(PngImage image, int x, int y, (int R, int G, int B) c, out (int, int, int) centre)
    {
        int At(int px, int py, int channel) => image.Rgba[(py * image.Width + px) * 4 + channel];
        centre = (At(x, y, 0), At(x, y, 1), At(x, y, 2));
        for (var dy = -4; dy <= 4; dy++)
        {
            for (var dx = -4; dx <= 4; dx++)
            {
                int px = Math.Clamp(x + dx, 0, image.Width - 1), py = Math.Clamp(y + dy, 0, image.Height - 1);
                if (Math.Abs(At(px, py, 0) - c.R) <= 28 && Math.Abs(At(px, py, 1) - c.G) <= 28 && Math.Abs(At(px, py, 2) - c.B) <= 28)
                {
                    return true;
                }
            }
        }
        return false;
    }
}
