/*
 * Checks where adverts meet the mission flow, using a scripted provider that counts loads and
 * shows and returns a chosen result. Interstitials go through AdmobAds when a mission starts;
 * rewarded videos go through VideoAds after the award has been counted up, and their result
 * decides whether the gain is added once more. The constructor must spawn both components first,
 * because the tests reach them through their static Instance.
 */
using System.Numerics;
using Kestrune.Engine.Services;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;
using Kestrune.Game.Services;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Tests.Missions;

public sealed class MissionAdvertTests
{
    private readonly MissionWorld world = new();
    private readonly ScriptedAdvertProvider adverts;

    public MissionAdvertTests()
    {
        adverts = (ScriptedAdvertProvider)world.Host.Services.Adverts;
        world.Host.Spawn<AdmobAds>();
        world.Host.Spawn<VideoAds>();
        world.Step();
    }

    [Fact]
    public void AnOrdinaryStartShowsTheLoadedInterstitialAndLoadsTheNextFiveSecondsLater()
    {
        var start = world.StartPoint("S", Vector3.Zero);
        var check = world.Point("C", CarType.Truck, MissionPointType.CheckPoint, Vector3.UnitX * 250f);
        world.AddMission(CarType.Truck, [start], [check], []);
        adverts.InterstitialLoadSucceeds = true;
        AdmobAds.Instance.LoadAd();
        // Counted after the first load, so the asserts below measure only the load that follows
        // the show.
        var loads = adverts.InterstitialLoads;

        // With false as its second argument NewMission leaves the loaded advert alone; with true
        // it shows it.
        world.Missions.NewMission("Truck", false, 0);
        Assert.Equal(0, adverts.InterstitialShows);
        world.Missions.NewMission("Truck", true, 0);
        Assert.Equal(1, adverts.InterstitialShows);
        Assert.NotNull(world.Car);

        // 240 steps are 4.8 s, just before the five-second mark, and 20 more make 5.2 s, just past
        // it.
        world.Step(240);
        Assert.Equal(loads, adverts.InterstitialLoads);
        world.Step(20);
        Assert.Equal(loads + 1, adverts.InterstitialLoads);
        Assert.True(adverts.IsInterstitialLoaded);
    }

    /// <summary>
    /// When no video is ready, none is shown, so the Finished result in the first row is never
    /// delivered and the player counts as having declined.
    /// </summary>
    [Theory]
    [InlineData(false, RewardedResult.Finished, true)]
    [InlineData(true, RewardedResult.Finished, false)]
    [InlineData(true, RewardedResult.Skipped, true)]
    [InlineData(true, RewardedResult.Failed, true)]
    public void OnlyAVideoWatchedToTheEndDoublesTheAwardAndEverythingElseGoesToTheMenu(bool ready, RewardedResult result, bool declined)
    {
        world.AddMissionType(CarType.Taxi, 1, 1f);
        DB.SetInt(Keys.Exp, 1000);
        world.Missions.currentMission = new Mission { missionType = CarType.Taxi, Distance = 400f };
        world.Missions.MissionCompleted();
        Assert.True(world.Host.RunUntil(() => world.X2Button.activeSelf, 3f));
        // Read after the first count-up, so any overshoot of its last frame is already in the
        // baseline.
        var total = LevelSystem.GetExp();
        adverts.SetRewardedReady(AdvertSettings.DefaultPlacement, ready);
        adverts.NextRewardedResult = result;

        VideoAds.Instance.ShowAds();
        Assert.Equal(ready ? 1 : 0, adverts.RewardedShows.Count);
        Assert.True(world.Host.RunUntil(() => world.Menu.activeSelf, 3f));

        // Doubling adds at least the 400 gained (400 units at rate 1); declining adds no more than
        // a frame's step, well below that.
        Assert.Equal(declined, LevelSystem.GetExp() < total + 400);
    }
}
