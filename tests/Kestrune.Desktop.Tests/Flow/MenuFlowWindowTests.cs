using System.Diagnostics;

namespace Kestrune.Desktop.Tests.Flow;

/// <summary>The menus worked in the real window by pointer and keys, from a fresh profile and again on a second launch.</summary>
public sealed class MenuFlowWindowTests : IDisposable
{
    // The interface's own colours, as drawn.
    private static readonly (int, int, int) Accent = (252, 181, 51);
    private static readonly (int, int, int) PanelColour = (23, 31, 46);
    private static readonly (int, int, int) Tile = (237, 240, 245);
    private static readonly (int, int, int) Icon = (240, 240, 240);
    private static readonly (int, int, int) Gas = (100, 212, 125);
    private static readonly (int, int, int) Danger = (199, 69, 64);
    private static readonly (int, int, int) CardColour = (36, 46, 66);

    private readonly string profile = Directory.CreateTempSubdirectory("kestrune-flow-").FullName;

    public void Dispose() => Directory.Delete(profile, recursive: true);

    private string Log => File.Exists(Path.Combine(profile, "kestrune.log")) ? File.ReadAllText(Path.Combine(profile, "kestrune.log")) : "";

    private static readonly Screen Title = Screen.With("title rule", 640, 366, Accent);
    private static readonly Screen Registration = Screen.With("confirm button", 760, 534, Accent).And("male tile", 600, 452, Tile);
    private static readonly Screen Menu = Screen.With("mission board", 300, 112, PanelColour).And("licence card", 1000, 300, PanelColour).Without("male tile", 600, 452, Tile).Without("title rule", 640, 366, Accent);
    // On the keyboard the steering scheme is not offered; the on-screen pedals are, hidden at first.
    private static readonly Screen Settings = Screen.With("done button", 850, 638, Accent).And("first sensitivity step", 562, 304, Accent).Without("pedals shown", 540, 192, Accent);
    private static readonly Screen KeysPage = Screen.With("done button", 850, 638, Accent).And("gas key button", 420, 222, CardColour);
    private static readonly Screen Driving = Screen.With("pause button", 1211, 62, Icon).And("gas pedal", 1125, 480, Gas).Without("resume button", 560, 283, Accent);
    private static readonly Screen Asking = Screen.With("abandon answer", 770, 440, Danger);
    private static readonly Screen Paused = Screen.With("resume button", 560, 283, Accent).And("pause sign", 630, 160, Accent);

    [SkippableFact]
    public void From_a_fresh_profile_register_use_the_settings_start_a_mission_pause_rebind_a_key_and_abandon()
    {
        Skip.If(GameProcess.XvfbRun is null || GameProcess.Xdotool is null || GameProcess.Import is null,
            "xvfb-run, xdotool and ImageMagick's import are needed to work the window and look at it");

        Launch("first", w =>
        {
            w.WaitFor("title", Title);
            w.Until("registration", Registration, () => w.Click(640, 600));
            w.Type("Ayla");
            w.Click(510, 424);
            w.Click(792, 534);
            w.WaitFor("menu", Menu.And("first slot ready", 130, 398, Accent));

            // A click whose press and release fall inside one frame.
            w.Tap(1162, 36);
            w.WaitFor("settings", Settings);
            w.Click(640, 192);
            w.WaitFor("pedals chosen", Screen.With("pedals shown", 540, 192, Accent));
            w.Click(888, 304);
            w.WaitFor("sensitivity up", Screen.With("sixth sensitivity step", 722, 304, Accent));
            w.Click(920, 638);
            w.WaitFor("settings closed", Menu.Without("done button", 850, 638, Accent));

            w.Click(168, 326);
            // An ordinary slot opens with an interstitial; it can be closed after a few seconds.
            Thread.Sleep(4500);
            w.Click(640, 360);
            w.WaitFor("driving", Driving);

            // F12 is raylib's own capture key: the game keeps it from raylib, so no file of raylib's turns up beside it.
            var raylibShots = RaylibShots();
            w.Key("F12");
            w.Key("Escape");
            w.WaitFor("paused", Paused);
            Assert.Equal(raylibShots, RaylibShots());
            // The pause menu's Controls: the gas goes to I; Esc closes the settings, then resumes.
            w.Click(640, 415);
            w.WaitFor("keys page", KeysPage);
            w.Click(458, 222);
            w.Key("i");
            w.Key("Escape");
            w.WaitFor("paused again", Paused);
            w.Key("Escape");
            w.WaitFor("resumed", Driving);
            w.Key("c");

            // Abandoning asks first, then the board is back with the slot ready.
            w.Key("Escape");
            w.WaitFor("paused to abandon", Paused);
            w.Click(640, 481);
            w.WaitFor("asked", Asking);
            w.Click(770, 440);
            w.WaitFor("menu after abandoning", Menu.And("first slot ready", 130, 398, Accent));

            w.Click(168, 326);
            Thread.Sleep(4500);
            w.Click(640, 360);
            w.WaitFor("driving again", Driving);
        });

        var store = File.ReadAllText(Path.Combine(profile, "prefs.json"));
        Assert.Contains("\"Ayla\"", store);
        Assert.Matches("\"ControlSensivity\"\\s*:\\s*\\{\\s*\"float\"\\s*:\\s*0\\.6", store);
        Assert.Matches("\"Gas\"\\s*:\\s*\\[\\s*\"I\"\\s*\\]", File.ReadAllText(Path.Combine(profile, "controls.json")));
        using (var stored = System.Text.Json.JsonDocument.Parse(store))
        {
            Assert.Equal(1, stored.RootElement.GetProperty("values").GetProperty("OnScreenPedals").GetProperty("int").GetInt32());
        }
        Assert.Contains("NextMission0", store);

        Launch("second", w =>
        {
            w.WaitFor("title again", Title);
            // No registration this time, and the slot started before still waits.
            w.Until("menu again", Menu.Without("first slot ready", 130, 398, Accent).And("second slot ready", 384, 398, Accent), () => w.Key("space"));
        });
        Assert.DoesNotContain("[error]", Log);
    }

    /// <summary>The files raylib's own capture writes in the game's working folder, which is this process's.</summary>
    private static int RaylibShots() => Directory.GetFiles(Environment.CurrentDirectory, "screenshot*.png").Length;

    /// <summary>Runs the game on a virtual display, works it, then ends it with a termination signal so it saves.</summary>
    private void Launch(string name, Action<WindowDriver> work)
    {
        var info = Path.Combine(profile, name + ".run");
        Exception? failure = null;
        var result = GameProcess.Run(["--profile", profile, "--seed", "5"], window: true, driver: WindowDriver.Launcher(info), whileRunning: _ =>
        {
            var pid = 0;
            try
            {
                var driver = WindowDriver.Attach(info, Path.Combine(profile, "shots-" + name), out pid);
                Thread.Sleep(1500);
                work(driver);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                if (pid == 0 && File.Exists(info))
                {
                    pid = int.Parse(File.ReadAllLines(info)[0].Trim());
                }
                if (pid != 0)
                {
                    Process.Start("kill", ["-TERM", pid.ToString()])!.WaitForExit();
                }
            }
        });
        if (failure is not null)
        {
            WindowDriver.KeepShots(Path.Combine(profile, "shots-" + name), "kestrune-flow-shots", name);
            throw new Xunit.Sdk.XunitException($"{name} launch: {failure.Message}\n{Log}");
        }
        // Set KESTRUNE_KEEP_SHOTS to look at every screen of a passing run as well.
        if (Environment.GetEnvironmentVariable("KESTRUNE_KEEP_SHOTS") is not null)
        {
            WindowDriver.KeepShots(Path.Combine(profile, "shots-" + name), "kestrune-flow-shots", name);
        }
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StdErr}");
        Assert.Contains("quit: the store is saved", Log);
    }
}
