using System.Diagnostics;
using System.Numerics;
using Kestrune.Content.Missions;
using Kestrune.Engine.Scene;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;
using Kestrune.Game.UI;
using Kestrune.Game.Vehicles;
using Xunit.Abstractions;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Content.Tests.Missions;

/// <summary>Whole missions in the real city, headless, driven by the test driver along the roads.</summary>
public sealed class MissionDrivingTests(ITestOutputHelper output)
{
    private const float Frame = 0.02f;

    /// <summary>Far more than any route needs at a careful pace; a driver stuck somewhere fails well before.</summary>
    private const float MaxMissionSeconds = 600f;

    [Fact]
    public void AMissionPlacesItsVehicleAtADrawableStartAndTheArrowRidesAboveItAlongTheRoute()
    {
        var game = new LoadedGame(11);
        var taxi = game.Manager.mission.Single(m => m.missionType == CarType.Taxi);
        game.Host.Step(Frame);
        Assert.Null(game.Game.currentCar);
        Assert.False(game.Arrow.arrow.activeInHierarchy);

        game.Manager.NewMission(nameof(CarType.Taxi), false, 0);
        var car = game.Game.currentCar!;
        Assert.Equal(CarType.Taxi, car.GetComponent<CarPhysics>()!.carType);
        var start = taxi.startPoint[..^1].Single(p => Vector3.Distance(p.transform.position, car.transform.position) < 0.01f);
        var check = taxi.checkPoint.Single(c => c.gameObject.activeSelf);
        Assert.True(Vector3.Distance(start.transform.position, check.transform.position) >= MissionManager.MinimumLeg);

        game.Host.RunFor(2f, Frame);
        var target = game.Navigation.currentTarget!;
        Assert.NotNull(target);
        var arrow = game.Arrow.arrow.transform;
        Assert.True(arrow.gameObject.activeInHierarchy);
        // Above the road ahead of the bonnet, where the chase views see it clear of the body.
        var ahead = car.transform.InverseTransformPoint(arrow.position);
        Assert.True(MathF.Abs(ahead.X) < 0.05f && ahead.Z > 3f && ahead.Y is > 2f and < 5f, $"arrow at {ahead} from the taxi, in its own axes");
        // Level, along the route the minimap draws rather than straight at the waypoint.
        var aim = game.Arrow.guide!.AimPoint;
        Assert.True(Vector3.Dot(arrow.forward, Vector3.Normalize(new Vector3(aim.X, arrow.position.Y, aim.Y) - arrow.position)) > 0.99f);

        // Without a vehicle there is nothing to point from.
        game.Game.DisableCar();
        game.Host.Step(Frame);
        Assert.False(arrow.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// The store starts 100 EXP short of the next level at the type's unlock level, so the award must raise the
    /// level by exactly one, whatever the tier.
    /// </summary>
    [Theory]
    [InlineData(CarType.Taxi, 0, 1)]
    [InlineData(CarType.Bus, 1, 2)]
    [InlineData(CarType.Ambulance, 2, 3)]
    [InlineData(CarType.Fire, 0, 4)]
    [InlineData(CarType.Police, 1, 5)]
    [InlineData(CarType.Tractor, 2, 6)]
    [InlineData(CarType.Truck, 0, 7)]
    public void ADriverCompletesAMissionAlongTheRoadsAndTheAwardRaisesTheLevel(CarType type, int contractId, int seed)
    {
        var level = MissionTable.Types.Single(t => t.carType == type).unlockLevel;
        var game = new LoadedGame(seed, host =>
        {
            var p = host.Preferences;
            p.SetInt(Keys.Level, level);
            p.SetInt(Keys.PreviousExp, Mark(level - 1));
            p.SetInt(Keys.NextLevelExp, Mark(level));
            p.SetInt(Keys.Exp, Mark(level) - 100);
        });
        var host = game.Host;
        host.Step(Frame);
        var entry = game.Manager.mission.Single(m => m.missionType == type);
        var rate = MissionTable.Types.Single(t => t.carType == type).expMultipler;
        var before = LevelSystem.GetExp();

        game.Manager.NewMission(type.ToString(), false, contractId);
        var car = game.Game.currentCar!;
        Assert.Equal(type, car.GetComponent<CarPhysics>()!.carType);
        var start = car.transform.position;
        var driver = new TestDriver(game.Game.inputController);
        var wall = Stopwatch.StartNew();
        var began = host.Time.Time;
        CheckPoint? check = null;
        CheckPoint? end = null;
        var scenes = 0;
        var wasPaused = false;
        while (game.Game.currentCar.IsAlive())
        {
            Assert.True(host.Time.Time - began < MaxMissionSeconds,
                $"{type}: not done after {MaxMissionSeconds} s; at {game.Game.currentCar.transform.position}, heading for " +
                $"{game.Navigation.currentTarget?.name}; {driver.Trouble}");
            driver.Tick();
            host.Step(Frame);
            var paused = game.Game.inputController.Pause;
            if (paused && !wasPaused)
            {
                scenes++;
                // The scene has begun: the stop zone has fired, the point is still on, the arrow is hidden.
                check ??= entry.checkPoint.SingleOrDefault(c => c.gameObject.activeSelf);
                if (scenes == 2)
                {
                    end = entry.endPoint.Single(c => c.gameObject.activeSelf);
                }
                Assert.True(game.Navigation.Pause);
                Assert.False(game.Arrow.arrow.activeSelf);
            }
            wasPaused = paused;
        }
        var seconds = host.Time.Time - began;

        Assert.Equal(2, scenes);
        Assert.NotNull(check);
        Assert.NotNull(end);
        var distance = Vector3.Distance(start, check.transform.position) + Vector3.Distance(check.missionPoint.transform.position, end.transform.position);
        Assert.Equal(distance, entry.Distance, 1);
        Assert.True(entry.Distance >= 2f * MissionManager.MinimumLeg);
        var gain = contractId switch
        {
            0 => (int)(entry.Distance * rate),
            1 => (int)(entry.Distance * rate * 1.25f),
            _ => (int)(entry.Distance * rate * 1.5f),
        };
        Assert.Equal(before + gain, game.Manager.targetExp);

        // The count-up: about two seconds, ending at the target or a frame's share past it, a level higher.
        Assert.True(host.RunUntil(() => LevelSystem.GetExp() >= game.Manager.targetExp, 4f, Frame));
        host.RunFor(0.5f, Frame);
        Assert.InRange(LevelSystem.GetExp(), before + gain, before + gain + gain / 50 + 1);
        Assert.Equal(level + 1, LevelSystem.GetLevel());
        // The panel says so, with what the new level opens.
        var bar = UIManager.Instance.missionCompleted!;
        Assert.True(bar.LevelledUp, $"{type}: the level-up passed quietly");
        Assert.StartsWith("Level up! You are now level " + (level + 1), bar.levelUpText!.text);
        foreach (var opened in MissionTable.Types.Where(t => t.unlockLevel == level + 1))
        {
            Assert.Contains(opened.carType + " unlocked", bar.levelUpText.text);
        }
        Assert.Equal(Mark(level), host.Preferences.GetInt(Keys.PreviousExp, 0));
        Assert.Equal(Mark(level + 1), host.Preferences.GetInt(Keys.NextLevelExp, 0));

        output.WriteLine(
            $"{type}: {seconds:0.0} game s for {entry.Distance:0} units ({check.name} then {end.name}), " +
            $"{gain} EXP at tier {contractId}, level {level} -> {LevelSystem.GetLevel()}; {driver.Plans} plans, {driver.BackOffs} back-offs, {wall.ElapsedMilliseconds} ms");
    }

    /// <summary>The EXP total at which level <paramref name="level"/> ends: 625 × level².</summary>
    private static int Mark(int level) => 625 * level * level;
}
