using System.Numerics;
using Kestrune.Content;
using Kestrune.Desktop.CommandLine;
using Kestrune.Desktop.Tests.UI;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;
using Kestrune.Game.UI;
using Xunit.Abstractions;

namespace Kestrune.Desktop.Tests.Flow;

/// <summary>
/// A whole first mission as a new player meets it, in the real window: the game runs in this process on a
/// virtual display, the menus are worked with the pointer and keys from outside, and the test driver steers.
/// </summary>
public sealed class MissionWindowTests(ITestOutputHelper output) : IDisposable
{
    private static readonly (int, int, int) Accent = (252, 181, 51);
    private static readonly (int, int, int) PanelColour = (23, 31, 46);
    private static readonly (int, int, int) Tile = (237, 240, 245);
    // The guidance green, unlit.
    private static readonly (int, int, int) MarkerColour = (64, 242, 89);

    private static readonly Screen Title = Screen.With("title rule", 640, 366, Accent);
    private static readonly Screen Registration = Screen.With("confirm button", 760, 534, Accent).And("male tile", 600, 452, Tile);
    private static readonly Screen Menu = Screen.With("mission board", 300, 112, PanelColour).And("licence card", 1000, 300, PanelColour).Without("male tile", 600, 452, Tile).Without("title rule", 640, 366, Accent);

    /// <summary>A careful route to the farthest points takes a few minutes; a stuck driver fails well before.</summary>
    private static readonly TimeSpan MissionLimit = TimeSpan.FromMinutes(6);

    private readonly string profile = Directory.CreateTempSubdirectory("kestrune-mission-").FullName;

    public void Dispose() => Directory.Delete(profile, recursive: true);

    private string Log => File.Exists(Path.Combine(profile, "kestrune.log")) ? File.ReadAllText(Path.Combine(profile, "kestrune.log")) : "";

    [SkippableFact]
    public void A_new_player_registers_drives_the_first_mission_declines_the_double_and_the_slot_counts_down_across_a_restart()
    {
        using var display = VirtualDisplay.Open(out var reason);
        Skip.If(display is null, reason);
        // Opening a window without a reachable display ends the process, so make sure first.
        var problem = Platform.DisplayProbe.FindProblem();
        Skip.If(problem is not null, problem);
        Skip.If(GameProcess.Xdotool is null || GameProcess.Import is null, "xdotool and ImageMagick's import are needed to work the window and look at it");

        var countdownAtQuit = "";
        RunGame("first", (w, probe) =>
        {
            w.WaitFor("title", Title);
            w.Until("registration", Registration, () => probe.Click(w, "FirstScreen/Prompt"));
            w.Type("Ayla");
            probe.Click(w, "RegisterPanel/Card/Male");
            probe.Click(w, "RegisterPanel/Card/Confirm");
            w.WaitFor("menu", Menu.And("first slot ready", 130, 398, Accent));
            var expBefore = probe.Ask(LevelSystem.GetExp);

            probe.Click(w, () => FirstSlot().gameObject);
            // An ordinary slot opens with an interstitial; it can be closed after a few seconds. The desktop draws
            // it over the window, outside the scene, so it has no widget to find: a click in the middle closes it.
            Thread.Sleep(4500);
            w.Click(640, 360);
            WaitUntil(probe, "driving", () => GameManager.Instance.currentCar.IsAlive() && !UIManager.Instance.MenuPanel!.activeSelf, 20);
            var kind = probe.Ask(() => GameManager.Instance.currentCar!.name);
            output.WriteLine($"driving {kind}, {expBefore} EXP");
            w.Shot("driving");

            DriveTheMission(w, probe);

            // The completed panel opens and counts the EXP up.
            WaitUntil(probe, "completed panel", () => UIManager.Instance.CompeletedPanel!.activeInHierarchy, 20);
            var bar = probe.Ask(() => UIManager.Instance.CompeletedPanel!.GetComponent<LevelBar>()!);
            var card = probe.Ask(() => GameProbe.Area(bar.transform.Find("Card")!.gameObject));
            var expArea = probe.Ask(() => GameProbe.Area(bar.expText!.gameObject));
            var panel = Screen.With("completed card", card.X + 12, card.Y + card.Height / 2, PanelColour);
            var early = w.WaitFor("completed", panel, seconds: 5);
            var earlyText = probe.Ask(() => bar.expText!.text);
            Thread.Sleep(700);
            var later = w.Shot("counting");
            var laterText = probe.Ask(() => bar.expText!.text);
            Assert.NotEqual(earlyText, laterText);
            Assert.True(Differs(early, later, expArea), $"the EXP number looks the same in {w.LastShot} ({earlyText} then {laterText})");

            // The decline shows a moment after the count-up; it leads back to the menu.
            WaitUntil(probe, "decline button", () => bar.nothanks!.activeInHierarchy, 10);
            var expAfter = probe.Ask(LevelSystem.GetExp);
            Assert.True(expAfter > expBefore, $"EXP went from {expBefore} to {expAfter}");
            var decline = probe.Ask(() => GameProbe.Area(bar.nothanks!));
            w.Shot("offer");
            GameProbe.Click(w, decline);

            WaitUntil(probe, "menu after the mission", () => UIManager.Instance.MenuPanel!.activeInHierarchy && !UIManager.Instance.CompeletedPanel!.activeInHierarchy, 10);
            w.WaitFor("menu with the slot waiting", Menu.Without("first slot ready", 130, 398, Accent));
            countdownAtQuit = probe.Ask(() => FirstSlot().timeText!.text);
            Assert.StartsWith("Wait For Mission ", countdownAtQuit);
            Assert.True(probe.Ask(() => FirstSlot().timePanel!.activeInHierarchy));
            output.WriteLine($"{expBefore} -> {expAfter} EXP, level {probe.Ask(LevelSystem.GetLevel)}; slot shows \"{countdownAtQuit}\"");
        });

        RunGame("second", (w, probe) =>
        {
            w.WaitFor("title again", Title);
            // No registration this time: the tap leads to the menu, where the slot started before still waits.
            w.Until("menu again", Menu.Without("first slot ready", 130, 398, Accent), () => w.Key("space"));
            Assert.False(probe.Ask(() => UIManager.Instance.RegisterPanel!.activeInHierarchy));
            var slotText = probe.Ask(() => GameProbe.Area(FirstSlot().timeText!.gameObject));
            var first = w.Shot("countdown");
            var firstText = probe.Ask(() => FirstSlot().timeText!.text);
            Thread.Sleep(2200);
            var second = w.Shot("countdown later");
            var secondText = probe.Ask(() => FirstSlot().timeText!.text);
            Assert.StartsWith("Wait For Mission ", firstText);
            Assert.True(string.CompareOrdinal(firstText, countdownAtQuit) < 0, $"{firstText} after the restart, {countdownAtQuit} at the quit");
            Assert.True(string.CompareOrdinal(secondText, firstText) < 0, $"{firstText} then {secondText}");
            Assert.True(Differs(first, second, slotText), $"the countdown looks the same in {w.LastShot}");
        });
        Assert.DoesNotContain("[error]", Log);
    }

    /// <summary>The driver follows the arrow; each of the two scenes is looked at while the vehicle rests in its zone.</summary>
    private void DriveTheMission(WindowDriver w, GameProbe probe)
    {
        probe.Autopilot = true;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var scenes = 0;
        var wasInScene = false;
        Vector3 target = default;
        var approachSeen = -1;
        while (true)
        {
            if (clock.Elapsed > MissionLimit)
            {
                throw new Xunit.Sdk.XunitException($"the mission was not done after {MissionLimit.TotalMinutes} minutes: {probe.Ask(Where)}; {probe.DriverTrouble}");
            }
            // One question, so the vehicle cannot be put away between looking at it and reading its position.
            var (driving, inScene, nextTarget, away) = probe.Ask(() =>
            {
                var car = GameManager.Instance.currentCar;
                var t = NavigationManager.Instance.currentTarget;
                var pause = GameManager.Instance.inputController.Pause;
                var isOut = car.IsAlive();
                return isOut && t.IsAlive()
                    ? (true, pause, (Vector3?)t.position, Vector3.Distance(t.position, car!.transform.position))
                    : (isOut, pause, null, float.PositiveInfinity);
            });
            if (!driving)
            {
                break;
            }
            if (nextTarget is { } seen)
            {
                target = seen;
            }
            if (!inScene && approachSeen < scenes && away is > 8f and < 30f)
            {
                approachSeen = scenes;
                LookAtTheApproach(w, scenes == 0 ? "nearing the check point" : "nearing the end point");
            }
            if (inScene && !wasInScene)
            {
                scenes++;
                LookAtTheStop(w, probe, scenes == 1 ? "check point" : "end point", target);
            }
            wasInScene = inScene;
            Thread.Sleep(150);
        }
        probe.Autopilot = false;
        output.WriteLine($"the mission took {clock.Elapsed.TotalSeconds:F0} s with {scenes} scenes");
        Assert.Equal(2, scenes);
        // Each leg is far longer than the stretch the approach is looked at in, so both were seen.
        Assert.Equal(1, approachSeen);
    }

    /// <summary>The vehicle rests by the point it was sent to, and both show in the picture with the point's marker.</summary>
    private void LookAtTheStop(WindowDriver w, GameProbe probe, string stage, Vector3 point)
    {
        var (distance, car, marker) = probe.Ask(() =>
        {
            var position = GameManager.Instance.currentCar!.transform.position;
            var camera = Camera.main!;
            var onScreen = camera.WorldToScreenPoint(position);
            var pointOnScreen = camera.WorldToScreenPoint(point);
            return (Vector2.Distance(new Vector2(position.X, position.Z), new Vector2(point.X, point.Z)), onScreen, pointOnScreen);
        });
        w.Shot(stage);
        output.WriteLine($"{stage}: the vehicle rests {distance:F1} m from the point; on screen at ({car.X:F0}, {car.Y:F0}), the point at ({marker.X:F0}, {marker.Y:F0})");
        Assert.True(distance < 8f, $"{stage}: the vehicle stopped {distance:F1} m from the point");
        Assert.True(car.Z > 0f && car.X is > 0f and < 1280f && car.Y is > 0f and < 720f, $"{stage}: the vehicle is off screen at {car} ({w.LastShot})");
    }

    /// <summary>Ahead of the vehicle the point's bay shows on the road in the unlit guidance green.</summary>
    private void LookAtTheApproach(WindowDriver w, string stage)
    {
        var image = w.Shot(stage);
        // Tight enough to tell the marker from lit greens; below the objective line and right of the minimap and the
        // turn cue, whose marks share the colour.
        var markerPixels = CountNear(image, MarkerColour, 8, fromX: 240, fromY: 120);
        output.WriteLine($"{stage}: {markerPixels} pixels of the marker");
        Assert.True(markerPixels > 80, $"{stage}: only {markerPixels} pixels of the marker in {w.LastShot}");
    }

    private static string Where()
    {
        var car = GameManager.Instance.currentCar;
        return car.IsAlive() ? $"{car.name} at {car.transform.position}, heading for {NavigationManager.Instance.currentTarget?.name} at {NavigationManager.Instance.currentTarget?.position}" : "no vehicle";
    }

    private static ButtonReferance FirstSlot()
    {
        foreach (var slot in UIManager.Instance.MenuPanel!.GetComponentsInChildren<ButtonReferance>(includeInactive: true))
        {
            if (slot.id == 0)
            {
                return slot;
            }
        }
        throw new InvalidOperationException("the board has no first slot");
    }

    private static void WaitUntil(GameProbe probe, string what, Func<bool> condition, double seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!probe.Ask(condition))
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                throw new Xunit.Sdk.XunitException($"{what}: not there after {seconds} s; {probe.Ask(Where)}");
            }
            Thread.Sleep(100);
        }
    }

    /// <summary>Whether enough pixels inside the area changed between two pictures for a text to have changed.</summary>
    private static bool Differs(PngImage a, PngImage b, (int X, int Y, int Width, int Height) area)
    {
        var changed = 0;
        for (var y = Math.Max(0, area.Y); y < Math.Min(a.Height, area.Y + area.Height); y++)
        {
            for (var x = Math.Max(0, area.X); x < Math.Min(a.Width, area.X + area.Width); x++)
            {
                var i = (y * a.Width + x) * 4;
                if (Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]) > 60)
                {
                    changed++;
                }
            }
        }
        return changed > 20;
    }

    private static int CountNear(PngImage image, (int R, int G, int B) colour, int tolerance, int fromX = 0, int fromY = 0)
    {
        var n = 0;
        for (var i = 0; i < image.Rgba.Length; i += 4)
        {
            var pixel = i / 4;
            if (pixel % image.Width < fromX || pixel / image.Width < fromY)
            {
                continue;
            }
            if (Math.Abs(image.Rgba[i] - colour.R) <= tolerance && Math.Abs(image.Rgba[i + 1] - colour.G) <= tolerance && Math.Abs(image.Rgba[i + 2] - colour.B) <= tolerance)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Runs the game in this process until <paramref name="play"/> is done with it, then quits it as closing the
    /// window would; the player works from a thread of its own while the game runs frames on this one.
    /// </summary>
    private void RunGame(string name, Action<WindowDriver, GameProbe> play)
    {
        var shots = Path.Combine(profile, "shots-" + name);
        var probeReady = new TaskCompletionSource<GameProbe>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var quit = new CancellationTokenSource();
        Exception? failure = null;
        var player = new Thread(() =>
        {
            try
            {
                if (!probeReady.Task.Wait(TimeSpan.FromSeconds(120)))
                {
                    throw new TimeoutException("the game did not load");
                }
                play(WindowDriver.ForDisplay(Environment.GetEnvironmentVariable("DISPLAY")!, shots), probeReady.Task.Result);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                quit.Cancel();
            }
        })
        { IsBackground = true, Name = "player " + name };
        player.Start();

        var options = new LaunchOptions { ProfileDirectory = profile, Seed = 5 };
        var exit = DesktopApp.Run(options, loop =>
        {
            GameContent.Load(loop);
            GameProbe.Install(loop, probeReady);
        }, quit.Token);
        probeReady.TrySetException(new InvalidOperationException("the game ended before it loaded"));
        player.Join();

        if (failure is not null || Environment.GetEnvironmentVariable("KESTRUNE_KEEP_SHOTS") is not null)
        {
            WindowDriver.KeepShots(shots, "kestrune-mission-shots", name);
        }
        if (failure is not null)
        {
            throw new Xunit.Sdk.XunitException($"{name} launch: {failure}\n{Log}");
        }
        Assert.True(exit == Program.ExitOk, Log);
        Assert.Contains("quit: the store is saved", Log);
    }
}
