/*
 * Tests MissionManager from the draw of a mission to the return to the menu. NewMission picks a
 * start and a check point, CheckedPoint picks the end point, and the legs add up to the Distance
 * from which MissionCompleted computes the award. That award is counted up over the following
 * frames, after which Mission2x either closes the panel or counts the same gain again. Level and
 * experience live in DB, so tests that depend on them build their MissionWorld first and write the
 * totals afterwards.
 */
using System.Numerics;
using Kestrune.Engine.Scene;
using Kestrune.Engine.Services;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Tests.Missions;

public sealed class MissionManagerTests
{
    private static readonly Vector3 East = Vector3.UnitX;

    /// <summary>
    /// The tiers 0, 1 and 2 multiply by 1, 1.25 and 1.5, and the result is cut to a whole number:
    /// 550 × 0.5 × 1.25 = 343.75 gives 343, and with 1.5 it is 412.5, which gives 412.
    /// </summary>
    [Theory]
    [InlineData(550f, 0.5f, 0, 275)]
    [InlineData(550f, 0.5f, 1, 343)]
    [InlineData(550f, 0.5f, 2, 412)]
    [InlineData(400f, 1f, 2, 600)]
    [InlineData(550f, 0.5f, 3, 0)]
    public void TheAwardIsRouteTimesRateTimesTheContractTier(float distance, float rate, int contractId, int gain)
    {
        var world = new MissionWorld();
        // This row comes first and has a rate of 9, so taking the first row instead of the one for
        // the mission's own type would show in the award.
        world.AddMissionType(CarType.Bus, 1, 9f);
        world.AddMissionType(CarType.Taxi, 1, rate);
        DB.SetInt(Keys.Exp, 1000);
        world.Missions.currentMission = new Mission { missionType = CarType.Taxi, Distance = distance, contractId = contractId };

        world.Missions.MissionCompleted();

        // An unknown tier leaves the target where it was: 0 before any award.
        Assert.Equal(contractId <= 2 ? 1000 + gain : 0, world.Missions.targetExp);
        Assert.Equal(1000, world.Missions.lastExp);
    }

    [Fact]
    public void TheLastEntryOfEachArrayIsNeverDrawnAndASingleEntryIsUsed()
    {
        // The fixed seed makes the draws repeatable, so 40 rounds either reach both allowed check
        // points on each run or on none.
        var world = new MissionWorld(seed: 7);
        var starts = new[] { world.StartPoint("S0", Vector3.Zero), world.StartPoint("S1", East * 1f) };
        var checks = new[]
        {
            world.Point("C0", CarType.Truck, MissionPointType.CheckPoint, East * 300f),
            world.Point("C1", CarType.Truck, MissionPointType.CheckPoint, East * -300f),
            world.Point("C2", CarType.Truck, MissionPointType.CheckPoint, East * 600f),
        };
        var end = world.Point("E0", CarType.Truck, MissionPointType.EndPoint, East * 900f);
        world.AddMission(CarType.Truck, starts, checks, [end]);

        var chosen = new HashSet<string>();
        for (var i = 0; i < 40; i++)
        {
            world.Missions.NewMission("Truck", false, 0);
            // S0 is at the origin and S1, the last of two, is one unit east of it, so the
            // vehicle's position tells which start was drawn.
            Assert.Equal(Vector3.Zero, world.Car!.transform.position);
            chosen.Add(ActiveName(checks));
        }
        Assert.Equal(["C0", "C1"], chosen.Order());

        world.Missions.CheckedPoint(checks[0].missionPoint);
        Assert.True(end.gameObject.activeSelf);
    }

    [Fact]
    public void EveryLegIsAtLeast200UnitsAndTheRouteAddsUp()
    {
        var world = new MissionWorld(seed: 3);
        var start = world.StartPoint("S", Vector3.Zero);
        // The minimum includes 200 itself and refuses 199.9. The spare fills the last place, which
        // is never drawn, so that "far" can be chosen at all.
        var checks = new[]
        {
            world.Point("near", CarType.Truck, MissionPointType.CheckPoint, East * 199.9f),
            world.Point("far", CarType.Truck, MissionPointType.CheckPoint, East * 200f),
            world.Point("spare", CarType.Truck, MissionPointType.CheckPoint, East * 100f),
        };
        var ends = new[]
        {
            world.Point("E near", CarType.Truck, MissionPointType.EndPoint, East * 300f),
            world.Point("E far", CarType.Truck, MissionPointType.EndPoint, new Vector3(200f, 0f, 250f)),
            world.Point("E spare", CarType.Truck, MissionPointType.EndPoint, East * 50f),
        };
        var entry = world.AddMission(CarType.Truck, [start], checks, ends);

        for (var i = 0; i < 20; i++)
        {
            world.Missions.NewMission("Truck", false, 0);
            Assert.Equal("far", ActiveName(checks));
            // The entry is reused in each round, so NewMission has to reset Distance to the first
            // leg; otherwise the second round would begin at 650.
            Assert.Equal(200f, entry.Distance);
            world.Missions.CheckedPoint(checks[1].missionPoint);
            Assert.Equal("E far", ActiveName(ends));
            // 200 to the check point plus 250 from there to the end point.
            Assert.Equal(450f, entry.Distance);
        }
    }

    [Fact]
    public void WithNoCandidateFarEnoughTheDrawGivesUpWithAnErrorAndPlacesNothing()
    {
        var world = new MissionWorld();
        var start = world.StartPoint("S", Vector3.Zero);
        var check = world.Point("C", CarType.Bus, MissionPointType.CheckPoint, East * 150f);
        world.AddMission(CarType.Bus, [start], [check], []);
        world.Missions.NewMission("Bus", false, 0);

        Assert.Null(world.Car);
        Assert.False(check.gameObject.activeSelf);
        Assert.Contains(world.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("check point"));
        // 20 steps are enough for the controls to appear after a successful start, so their
        // absence here means that the start was abandoned.
        world.Step(20);
        Assert.False(world.Controls.activeSelf);

        // The same rule holds for the end point of a running mission.
        var far = world.Point("C far", CarType.Bus, MissionPointType.CheckPoint, East * 250f);
        // 300 units from the start but only 50 from the check point at 250, so the second leg has
        // no valid candidate.
        var near = world.Point("E near", CarType.Bus, MissionPointType.EndPoint, East * 300f);
        world.Missions.mission[0].checkPoint = [far];
        world.Missions.mission[0].endPoint = [near];
        world.Missions.NewMission("Bus", false, 0);
        world.Missions.CheckedPoint(far.missionPoint);
        Assert.False(near.gameObject.activeSelf);
        // The failed draw adds nothing: the route keeps its first leg of 250.
        Assert.Equal(250f, world.Missions.currentMission!.Distance);
        Assert.Contains(world.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("end point"));
    }

    [Fact]
    public void ATypeWithoutAnEntrySwitchesEveryPointOffPlacesNoNewVehicleAndStillHidesTheMenu()
    {
        var world = new MissionWorld();
        var start = world.StartPoint("S", Vector3.Zero);
        var check = world.Point("C", CarType.Taxi, MissionPointType.CheckPoint, East * 250f, MissionWorld.Figures(1));
        world.AddMission(CarType.Taxi, [start], [check], []);
        world.Menu.SetActive(true);
        world.Missions.NewMission("Taxi", false, 0);
        // The waiting passenger is there before the next call, so the later count of 0 shows that
        // switching the points off also clears their figures.
        Assert.Equal(1, world.FigureCount());
        var taxi = world.Car;

        world.Missions.NewMission("Police", false, 1);
        world.Step(20);

        Assert.Same(taxi, world.Car);
        Assert.False(start.gameObject.activeSelf);
        Assert.False(check.gameObject.activeSelf);
        Assert.Equal(0, world.FigureCount());
        Assert.False(world.Menu.activeSelf);
        // The type must be the exact member name. Unlike a known type without an entry, which is
        // accepted quietly, unknown text throws.
        Assert.Throws<FormatException>(() => world.Missions.NewMission("taxi", false, 0));
    }

    [Fact]
    public void ALevelBelowEveryUnlockStillDrawsTheFirstRow()
    {
        var world = new MissionWorld();
        world.AddMissionType(CarType.Police, 3, 1f);
        world.AddMissionType(CarType.Fire, 5, 1f);
        DB.SetInt(Keys.Level, 1);
        // Level 1 reaches neither 3 nor 5, and the draw then falls back to the first row instead
        // of returning nothing.
        Assert.Equal(CarType.Police, world.Missions.GetRandomMission());

        DB.SetInt(Keys.Level, 4);
        // The level equals the number in this row, yet the row, added last, must not come up in
        // any of the 20 draws.
        world.AddMissionType(CarType.Truck, 4, 1f);
        for (var i = 0; i < 20; i++)
        {
            Assert.NotEqual(CarType.Truck, world.Missions.GetRandomMission());
        }
    }

    [Fact]
    public void TheCountUpCrossesSeveralLevelMarksAndThenOffersTheDoubling()
    {
        // The gain is 1000 × 2 = 2000, so the total runs from 600 to 2600 and passes the marks at
        // 625 and 2500. SetExp raises one level per call, so level 3 is reached only because the
        // count-up calls it over many frames.
        var world = Completed(exp: 600, distance: 1000f, rate: 2f);

        world.Missions.MissionCompleted();
        Assert.True(world.Host.RunUntil(() => world.X2Button.activeSelf, 3f));

        // The last frame may go past the target by less than one frame's step (1000 EXP/s × 0.02 s).
        Assert.InRange(LevelSystem.GetExp(), 2600, 2619);
        Assert.Equal(3, LevelSystem.GetLevel());
        Assert.Equal(5625, DB.GetInt(Keys.NextLevelExp, 0));
        Assert.False(world.NoThanksButton.activeSelf);
        // 101 steps are 2.02 s: the refusal button appears later than the doubling button, not
        // together with it.
        world.Step(101);
        Assert.True(world.NoThanksButton.activeSelf);
    }

    /// <summary>
    /// The count-up spreads a gain over about two seconds, so 10 EXP at 240 frames per second is
    /// about 0.02 per frame. A float near 1,000,000 moves in steps of 0.0625, so adding such a
    /// share to the running total would change nothing, and cutting to a whole number each frame
    /// would lose it as well.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f / 240f)]
    [InlineData(1f, 1f / 60f)]
    [InlineData(343f, 1f / 500f)]
    public void ASmallAwardFinishesItsCountUpAtAnyFrameRate(float distance, float frameTime)
    {
        var world = Completed(exp: 1_000_000, distance: distance, rate: 1f);
        world.Missions.MissionCompleted();

        Assert.True(world.Host.RunUntil(() => world.X2Button.activeSelf, 2.5f, frameTime));
        Assert.True(LevelSystem.GetExp() >= world.Missions.targetExp);
    }

    [Fact]
    public void DecliningReturnsToTheMenuAtOnceAndAddsAtMostOneFrameStep()
    {
        var world = Completed(exp: 1000, distance: 550f, rate: 0.5f, contractId: 1);
        world.Missions.MissionCompleted();
        Assert.True(world.Host.RunUntil(() => world.X2Button.activeSelf, 3f));
        var total = LevelSystem.GetExp();

        world.Missions.Mission2x(false);
        world.Step();

        // The closing run ends on its first frame: 171.5 EXP per second for one 0.02 s frame.
        Assert.InRange(LevelSystem.GetExp() - total, 0, 3);
        world.Step(15);
        Assert.True(world.Menu.activeSelf);
        Assert.False(world.Completed.activeSelf);
        // Two more seconds in the menu must add nothing, which shows that the closing run has
        // really stopped.
        world.Step(100);
        Assert.InRange(LevelSystem.GetExp() - total, 0, 3);
    }

    [Fact]
    public void AWatchedVideoCountsTheSameGainUpAgainAndClosesThePanel()
    {
        var world = Completed(exp: 1000, distance: 550f, rate: 0.5f, contractId: 1);
        world.Missions.MissionCompleted();
        Assert.True(world.Host.RunUntil(() => world.X2Button.activeSelf, 3f));
        var first = LevelSystem.GetExp();
        // The target is 1000 + 343, and the last frame may pass it by less than its step of 3.43.
        Assert.InRange(first, 1343, 1346);

        world.Missions.Mission2x(true);
        // The second count starts from the total actually reached, overshoot included, and adds
        // the gain of 343 to that; a start from 1343 could take points back.
        Assert.Equal(first, world.Missions.lastExp);
        Assert.Equal(first + 343, world.Missions.targetExp);
        Assert.True(world.Host.RunUntil(() => world.Menu.activeSelf, 3f));
        Assert.True(LevelSystem.GetExp() >= first + 343);
        world.Step(15);
        Assert.False(world.Completed.activeSelf);
    }

    [Fact]
    public void AnAwardOfNothingEndsAtOnceAndNeverCountsTheTotalDown()
    {
        var world = Completed(exp: 5000, distance: 500f, rate: 1f);
        // With only a Bus row left, the Taxi mission finds no rate, so the target stays at 0, far
        // below the total of 5000. The count-up must treat that as finished and not move towards
        // it.
        world.Missions.missionTypes = [new MissionManager.MissionSetting { carType = CarType.Bus, expMultipler = 1f }];

        world.Missions.MissionCompleted();
        world.Step();

        Assert.Equal(0, world.Missions.targetExp);
        Assert.Equal(5000, LevelSystem.GetExp());
        Assert.True(world.X2Button.activeSelf || world.Host.RunUntil(() => world.X2Button.activeSelf, 0.1f));
    }

    /// <summary>
    /// Puts a taxi mission in place as if its route had been driven, without placing any points.
    /// The mission is not yet completed: the caller still has to call MissionCompleted.
    /// </summary>
    private static MissionWorld Completed(int exp, float distance, float rate, int contractId = 0)
    {
        var world = new MissionWorld();
        world.AddMissionType(CarType.Taxi, 1, rate);
        DB.SetInt(Keys.Exp, exp);
        world.Missions.currentMission = new Mission { missionType = CarType.Taxi, Distance = distance, contractId = contractId };
        return world;
    }

    /// <summary>
    /// Returns the name of the point that is switched on, or an empty string when none is.
    /// </summary>
    private static string ActiveName(CheckPoint[] points)
    {
        var name = "";
        foreach (var p in points)
        {
            if (p.gameObject.activeSelf)
            {
                // Fails on a second active point, so each use of this helper also checks that no
                // more than one is on.
                Assert.Equal("", name);
                name = p.gameObject.name;
            }
        }
        return name;
    }
}
