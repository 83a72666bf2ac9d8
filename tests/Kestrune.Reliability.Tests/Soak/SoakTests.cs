using System.Diagnostics;
using System.Globalization;
using Kestrune.Engine.Input;
using Kestrune.Engine.Scene;
using Kestrune.Engine.Services;
using Kestrune.Game.Camera;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;
using Kestrune.Game.UI;
using Kestrune.Reliability.Tests.Support;
using Xunit.Abstractions;

namespace Kestrune.Reliability.Tests.Soak;

/// <summary>
/// Game time in the real city, headless: traffic, a driver taking one mission after another from the board, the
/// board refilling on a fast clock, the real file store. No hook may throw, and the managed heap must stay flat
/// after the warm-up.
/// </summary>
/// <remarks>
/// By default eight minutes of game time (about half a minute here). The full two hours, about seven minutes here,
/// with the heap and the scene reported every ten minutes:
/// <c>KESTRUNE_SOAK_MINUTES=120 dotnet test tests/Kestrune.Reliability.Tests --filter FullyQualifiedName~SoakTests
/// --logger "console;verbosity=detailed"</c>.
/// </remarks>
public sealed class SoakTests(ITestOutputHelper output) : IDisposable
{
    public const string MinutesVariable = "KESTRUNE_SOAK_MINUTES";
    private const int DefaultMinutes = 8;

    /// <summary>One game second is a minute on the board, so a two-hour refill takes two minutes.</summary>
    private const double BoardClockFactor = 60;

    /// <summary>A mission the driver has not finished by then is given up, and counted.</summary>
    private const float MissionLimitSeconds = 600f;

    private readonly TempFolder profile = new("kestrune-soak-");

    public void Dispose() => profile.Dispose();

    [Fact]
    public void The_city_plays_for_hours_of_missions_without_a_fault_and_the_heap_stays_flat()
    {
        var minutes = Settings.Int(MinutesVariable, DefaultMinutes);
        var warmUpMinutes = minutes >= 20 ? 10 : Math.Max(1, minutes / 2);
        var game = new HeadlessGame(profile.Path, seed: 21);
        game.Host.ThrowOnException = false;
        using var clock = new FastBoardClock(game.Host.Loop, BoardClockFactor);
        var soak = new MissionRunner(game);
        var wall = Stopwatch.StartNew();
        soak.LeaveTheTitle();

        var heap = new SortedDictionary<int, long>();
        var census = new SortedDictionary<int, string>();
        long warmHeap = 0;
        for (var minute = 1; minute <= minutes; minute++)
        {
            soak.Play(60f);
            if (minutes < 20 || minute % 10 == 0)
            {
                output.WriteLine($"minute {minute}: {soak.Where()}");
            }
            Assert.True(game.Host.Loop.ExceptionCount == 0, $"minute {minute}: {game.Host.Loop.LastException}");
            if (minute == warmUpMinutes || minute % 10 == 0 || minute == minutes)
            {
                heap[minute] = Heap();
                census[minute] = Census(game);
                if (minute == warmUpMinutes)
                {
                    warmHeap = heap[minute];
                }
            }
        }

        output.WriteLine($"{minutes} min of game time in {wall.Elapsed.TotalSeconds:F0} s: {soak.Report}");
        output.WriteLine("managed heap: " + string.Join(", ", heap.Select(h => $"{h.Key} min {h.Value / 1048576.0:F2} MB")));
        foreach (var (minute, line) in census)
        {
            output.WriteLine($"  at {minute} min: {line}");
        }
        var traffic = CountTraffic();
        output.WriteLine($"{traffic} traffic vehicles at the end; {game.Log.Lines.Count} log lines: " + string.Join(" | ", game.Log.Messages.Distinct().Take(8)));

        Assert.True(soak.Completed >= 1, soak.Report);
        Assert.True(soak.Refills >= 1, soak.Report);
        Assert.True(traffic > 0);
        // Flat: what grows past the warm-up is noise, not a leak of scene objects or buffers.
        var growth = heap[minutes] - warmHeap;
        Assert.True(growth < Math.Max(2L << 20, warmHeap / 10), $"the heap grew by {growth / 1048576.0:F1} MB after the warm-up");
        Assert.Empty(game.Log.Errors);

        game.Host.Loop.Quit();
        var log = new RecordingLog();
        var store = new FilePreferences(game.Paths.PrefsFile, log);
        Assert.Empty(log.Lines);
        Assert.Equal(LevelSystem.GetExp(), store.GetInt(Keys.Exp, -1));
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>What the scene holds, so that a growing heap can be told from a growing scene.</summary>
    private static string Census(HeadlessGame game)
    {
        var loop = game.Host.Loop;
        return $"{loop.Objects.BehaviourCount} behaviours, {loop.Scheduler.PendingCount} scheduled, "
            + $"{Engine.Audio.AudioEngine.For(loop).SourceCount} sound sources, {Engine.Physics.PhysicsWorld.For(loop).BodyCount} bodies, {CountTraffic()} traffic vehicles";
    }

    private static int CountTraffic()
    {
        var n = 0;
        foreach (var spawner in CameraCenter.Instance.pathSystems)
        {
            n += spawner.pathObjRef.Count;
        }
        return n;
    }

    /// <summary>Plays as a patient player: takes a ready ordinary slot, drives it through, declines the double, and again.</summary>
    private sealed class MissionRunner(HeadlessGame game)
    {
        private TestDriver? driver;
        private ButtonReferance[] slots = [];
        private bool[] ready = [];
        private float missionTime;

        public int Started { get; private set; }

        public int Completed { get; private set; }

        public int GivenUp { get; private set; }

        public int Refills { get; private set; }

        public float Idle { get; private set; }

        public string Report => string.Create(CultureInfo.InvariantCulture,
            $"{Started} missions started, {Completed} completed, {GivenUp} given up, {Refills} board refills, {Idle:F0} s waiting for a slot, level {LevelSystem.GetLevel()}, {LevelSystem.GetExp()} EXP");

        public string Where()
        {
            var car = GameManager.Instance.currentCar;
            return car.IsAlive()
                ? $"{car.name} at {car.transform.position}, target {NavigationManager.Instance.currentTarget?.name} at {NavigationManager.Instance.currentTarget?.position}, {driver!.Trouble}, pause {GameManager.Instance.inputController.Pause}, shown {UIManager.Instance.InputPanel!.activeSelf}"
                : "no car; " + Report;
        }

        public void LeaveTheTitle()
        {
            DB.SetString(Keys.Name, "Soak");
            game.Host.Step(HeadlessGame.Frame);
            game.Host.Input.Press(Key.Space);
            game.Host.Step(HeadlessGame.Frame);
            game.Host.Input.Release(Key.Space);
            game.Run(0.5f);
            slots = UIManager.Instance.MenuPanel!.GetComponentsInChildren<ButtonReferance>(includeInactive: true);
            ready = Array.ConvertAll(slots, s => s.Missionstatus);
            driver = new TestDriver(GameManager.Instance.inputController);
        }

        public void Play(float seconds)
        {
            for (var t = 0f; t < seconds; t += HeadlessGame.Frame)
            {
                Frame();
            }
        }

        private void Frame()
        {
            var car = GameManager.Instance.currentCar;
            if (car.IsAlive())
            {
                driver!.Tick();
                missionTime += HeadlessGame.Frame;
                if (missionTime > MissionLimitSeconds)
                {
                    GivenUp++;
                    GameManager.Instance.DisableCar();
                    UIManager.Instance.MenuPanelPanelOpen();
                }
            }
            else if (UIManager.Instance.CompeletedPanel!.activeSelf)
            {
                Finish();
            }
            else if (UIManager.Instance.MenuPanel!.activeSelf)
            {
                Choose();
            }
            game.Host.Step(HeadlessGame.Frame);
            WatchTheBoard();
        }

        private void Choose()
        {
            foreach (var slot in slots)
            {
                if (slot.Missionstatus && !slot.adMission && slot.isActiveAndEnabled)
                {
                    slot.NewMission();
                    Started++;
                    missionTime = 0f;
                    return;
                }
            }
            Idle += HeadlessGame.Frame;
        }

        private void Finish()
        {
            var bar = UIManager.Instance.missionCompleted!;
            if (bar.nothanks!.activeSelf)
            {
                Completed++;
                // Declined half the time, offered a video the other half: no video is ready here, so that declines too.
                (Completed % 2 == 0 ? bar.nothanks : bar.x2Button!).GetComponent<Engine.UI.Button>()!.onClick.Invoke();
            }
        }

        private void WatchTheBoard()
        {
            for (var i = 0; i < slots.Length; i++)
            {
                var now = slots[i].Missionstatus;
                if (now && !ready[i])
                {
                    Refills++;
                }
                ready[i] = now;
            }
        }
    }
}
