using System.Numerics;
using Kestrune.Content;
using Kestrune.Content.City;
using Kestrune.Desktop.CommandLine;
using Kestrune.Desktop.Tests.UI;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Navigation;
using Kestrune.Game.Session;
using Kestrune.Game.UI;
using Xunit.Abstractions;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Desktop.Tests.Flow;

/// <summary>
/// A first taxi mission driven in the real window by what a player sees: the objective line, and the route and the
/// target marker on the minimap. The driver is never told where the mission's points are.
/// </summary>
public sealed class PlayerEyesWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>The careful driver, which reads the mission's targets, takes 222 game seconds on seed 1; half as long again is allowed.</summary>
    private const float GameSecondsAllowed = 1.5f * 222f;

    private readonly string profile = Directory.CreateTempSubdirectory("kestrune-eyes-").FullName;

    public void Dispose() => Directory.Delete(profile, recursive: true);

    private string Log => File.Exists(Path.Combine(profile, "kestrune.log")) ? File.ReadAllText(Path.Combine(profile, "kestrune.log")) : "";

    [SkippableFact]
    public void A_first_taxi_mission_is_done_by_the_objective_line_and_the_minimap_alone()
    {
        using var display = VirtualDisplay.Open(out var reason);
        Skip.If(display is null, reason);
        var problem = Platform.DisplayProbe.FindProblem();
        Skip.If(problem is not null, problem);

        var probeReady = new TaskCompletionSource<GameProbe>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var quit = new CancellationTokenSource();
        Exception? failure = null;
        var lines = new List<string>();
        float seconds = 0f;
        var player = new Thread(() =>
        {
            try
            {
                if (!probeReady.Task.Wait(TimeSpan.FromSeconds(120)))
                {
                    throw new TimeoutException("the game did not load");
                }
                seconds = Drive(probeReady.Task.Result, lines);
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
        { IsBackground = true, Name = "player's eyes" };
        player.Start();

        var options = new LaunchOptions { ProfileDirectory = profile, Seed = 1, Mission = CarType.Taxi };
        var exit = DesktopApp.Run(options, loop =>
        {
            GameContent.Load(loop, CarType.Taxi);
            GameProbe.Install(loop, probeReady);
        }, quit.Token);
        probeReady.TrySetException(new InvalidOperationException("the game ended before it loaded"));
        player.Join();

        if (failure is not null)
        {
            throw new Xunit.Sdk.XunitException($"{failure}\n{Log}");
        }
        output.WriteLine($"the mission took {seconds:F0} game s; the line said: {string.Join(" | ", lines)}");
        Assert.True(exit == Program.ExitOk, Log);
        Assert.True(seconds < GameSecondsAllowed, $"{seconds:F0} game s, more than {GameSecondsAllowed:F0}");
        Assert.Contains(lines, l => l.StartsWith("Pick up the passenger · ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Take them to the end point · ", StringComparison.Ordinal));
        Assert.Contains(ObjectiveText.StopInZone, lines);
    }

    /// <summary>Hands the driver the goal the screen shows and waits, in game time, until the completed panel comes up.</summary>
    private static float Drive(GameProbe probe, List<string> lines)
    {
        var eyes = probe.Ask(() => new PlayerEyes());
        probe.Goals = eyes.Goal;
        var began = probe.Ask(() => Time.time);
        probe.Autopilot = true;
        var limit = DateTime.UtcNow + TimeSpan.FromMinutes(12);
        while (true)
        {
            var (line, done, now) = probe.Ask(() => (eyes.Line, UIManager.Instance.CompeletedPanel!.activeInHierarchy, Time.time));
            // Each kind of line once, the first time it shows, with its distance.
            var task = line.Split(ObjectiveText.Separator)[0];
            if (line.Length > 0 && !lines.Exists(l => l.Split(ObjectiveText.Separator)[0] == task))
            {
                lines.Add(line);
            }
            if (done)
            {
                probe.Autopilot = false;
                return now - began;
            }
            if (now - began > GameSecondsAllowed * 1.5f || DateTime.UtcNow > limit)
            {
                throw new Xunit.Sdk.XunitException($"no end after {now - began:F0} game s; the line says \"{line}\"; {probe.DriverTrouble}");
            }
            Thread.Sleep(200);
        }
    }

    /// <summary>
    /// What the player reads off the screen, turned into a place to drive to: the end of the minimap's route, on the
    /// side of the road where the target marker sits when the marker is in view. Runs on the game's thread.
    /// </summary>
    private sealed class PlayerEyes
    {
        private readonly Minimap map = Find<Minimap>();
        private readonly ObjectiveLine objective = Find<ObjectiveLine>();
        private readonly Transform[] goals = [new GameObject("Seen goal A").transform, new GameObject("Seen goal B").transform];
        private int current;
        private bool placed;

        public string Line => objective.Shown;

        public Transform? Goal()
        {
            var car = GameManager.Instance.currentCar;
            if (!car.IsAlive() || objective.Shown.Length == 0 || !map.frame!.activeSelf)
            {
                placed = false;
                return null;
            }
            // The route as the minimap draws it, its last corner where the road meets the target.
            var route = map.guide!.Route;
            if (route.Count < 2)
            {
                return placed ? goals[current] : null;
            }
            var end = new Vector3(route[^1].X, 0f, route[^1].Y);
            var arriving = end - new Vector3(route[^2].X, 0f, route[^2].Y);
            var road = CityLayout.NearestRoad(end, out _);
            var travel = Vector3.Dot(arriving, road.Direction) >= 0f ? road.Direction : -road.Direction;
            if (!map.TargetAtEdge)
            {
                // The marker in view: a zone on the far side of the road is reached facing the other way.
                var marker = map.targetMarker!.anchoredPosition / map.unitsPerMetre;
                var seen = car.transform.position + new Vector3(marker.X, 0f, marker.Y);
                travel = road.TravelOnSide(road.AcrossOf(seen));
            }
            var goal = goals[current];
            var moved = !placed || Vector3.Distance(goal.position, end) > 12f || Vector3.Dot(goal.forward, travel) < 0.5f;
            if (moved)
            {
                // A new transform for a new goal, so the driver plans afresh.
                current = 1 - current;
                goal = goals[current];
                goal.SetPositionAndRotation(end, Engine.Mathematics.QuaternionUtil.LookRotation(travel));
                placed = true;
            }
            return goal;
        }

        private static T Find<T>() where T : class =>
            UIManager.Instance.InputPanel!.GetComponentInChildren<T>(includeInactive: true)
            ?? throw new InvalidOperationException($"no {typeof(T).Name} on the driving screen");
    }
}
