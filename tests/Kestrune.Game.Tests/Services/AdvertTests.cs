/*
 * Checks what rewarded videos and interstitials do to a finished mission, with a scripted provider
 * deciding whether an advert is ready and how it ends. The constructor spawns both wrappers, which
 * tests then reach through Instance. Reward tests call CompleteMission first, ask for a video
 * through ShowAds for the double-EXP offer or ShowAdsForMission for a slot, and compare EXP, menu
 * and slot count. The interstitial test instead counts loads as game time passes.
 */
using Kestrune.Engine.Services;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;
using Kestrune.Game.Services;
using Kestrune.Game.Tests.Missions;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Tests.Services;

/// <summary>The two advert wrappers over the scripted advert network, in a scene with a completed mission.</summary>
public sealed class AdvertTests
{
    /// <summary>
    /// Used as the mission's distance; with an EXP multiplier of 1 it is also the least that
    /// doubling must add.
    /// </summary>
    private const int Gain = 400;

    private readonly MissionWorld world = new();
    private readonly ScriptedAdvertProvider adverts;
    private readonly Slot slot = new();
    /// <summary>
    /// EXP once the mission's own reward is in, the baseline that Doubled compares with.
    /// </summary>
    private int total;

    public AdvertTests()
    {
        // The cast relies on the headless host supplying the scripted provider; any other would
        // make every test here fail at construction.
        adverts = (ScriptedAdvertProvider)world.Host.Services.Adverts;
        world.Host.Spawn<AdmobAds>();
        world.Host.Spawn<VideoAds>();
        // This frame lets the wrappers start: the tests of RewardedInit and InterstitialInit read
        // them without stepping again.
        world.Step();
    }

    private sealed class Slot : IAdvertSlot
    {
        /// <summary>
        /// A count, not a flag, so that a slot rewarded twice would be noticed.
        /// </summary>
        public int Shown { get; private set; }

        public void ShowedAd() => Shown++;
    }

    /// <summary>A completed mission whose count-up has ended, with the double-EXP offer up.</summary>
    private void CompleteMission()
    {
        world.AddMissionType(CarType.Taxi, 1, 1f);
        DB.SetInt(Keys.Exp, 1000);
        // The current mission is set directly, so no start point, checkpoint or vehicle trip is
        // needed to complete it.
        world.Missions.currentMission = new Mission { missionType = CarType.Taxi, Distance = Gain };
        world.Missions.MissionCompleted();
        Assert.True(world.Host.RunUntil(() => world.X2Button.activeSelf, 3f));
        // Read only after the offer button is up, so the mission's ordinary reward is not mistaken
        // for the doubled one.
        total = LevelSystem.GetExp();
    }

    private bool Doubled => LevelSystem.GetExp() >= total + Gain;

    /// <summary>
    /// For the offer, every result ends at the menu and only Finished adds EXP. For a slot, neither
    /// menu nor EXP changes, and only Finished reaches the slot.
    /// </summary>
    [Theory]
    [InlineData(false, RewardedResult.Finished, true, true, 0)]
    [InlineData(false, RewardedResult.Skipped, false, true, 0)]
    [InlineData(false, RewardedResult.Failed, false, true, 0)]
    [InlineData(true, RewardedResult.Finished, false, false, 1)]
    [InlineData(true, RewardedResult.Skipped, false, false, 0)]
    [InlineData(true, RewardedResult.Failed, false, false, 0)]
    public void A_finished_video_rewards_what_asked_for_it_and_anything_else_declines_only_the_offer(
        bool forSlot, RewardedResult result, bool doubled, bool toMenu, int slotStarts)
    {
        CompleteMission();
        adverts.SetRewardedReady(AdvertSettings.DefaultPlacement, true);
        // With null the video stays open until FinishRewarded, which lets the test see that the
        // menu is still closed ten frames into it.
        adverts.NextRewardedResult = null;

        if (forSlot)
        {
            VideoAds.Instance.ShowAdsForMission(slot);
        }
        else
        {
            VideoAds.Instance.ShowAds();
        }
        Assert.Equal([AdvertSettings.DefaultPlacement], adverts.RewardedShows);
        world.Step(10);
        Assert.False(world.Menu.activeSelf);
        adverts.FinishRewarded(result);
        world.Host.RunFor(3f);

        Assert.Equal(doubled, Doubled);
        Assert.Equal(toMenu, world.Menu.activeSelf);
        Assert.Equal(slotStarts, slot.Shown);
    }

    [Fact]
    public void With_no_video_ready_the_offer_is_declined_at_once_and_a_slot_does_nothing()
    {
        CompleteMission();

        // The slot request must leave the offer standing, so the menu is still closed a second
        // later.
        VideoAds.Instance.ShowAdsForMission(slot);
        world.Host.RunFor(1f);
        Assert.False(world.Menu.activeSelf);

        VideoAds.Instance.ShowAds();
        // Declining removes the vehicle and asks for the menu in the same call.
        Assert.Null(world.Car);
        Assert.True(world.Host.RunUntil(() => world.Menu.activeSelf, 1f));

        Assert.Empty(adverts.RewardedShows);
        Assert.Equal(0, slot.Shown);
        Assert.False(Doubled);
    }

    [Fact]
    public void After_a_slot_video_a_double_exp_request_rewards_the_mission_and_not_the_slot()
    {
        CompleteMission();
        adverts.SetRewardedReady(AdvertSettings.DefaultPlacement, true);
        VideoAds.Instance.ShowAdsForMission(slot);
        // No result is held back here, so the video has ended and rewarded the slot before the
        // call returns.
        Assert.Equal(1, slot.Shown);

        VideoAds.Instance.ShowAds();
        world.Host.RunFor(3f);

        // Still 1: the second video's reward went to the mission, so the earlier slot was not
        // remembered.
        Assert.Equal(1, slot.Shown);
        Assert.True(Doubled);
    }

    [Fact]
    public void The_video_service_is_started_with_the_android_game_id_and_its_callbacks_are_logged()
    {
        Assert.Equal((AdvertSettings.PlaceholderGameId, true), adverts.RewardedInit);

        // Readiness of another placement must not be logged, so this is checked before the default
        // one becomes ready.
        adverts.SetRewardedReady("other", true);
        Assert.DoesNotContain("reklamHazır", world.Host.Log.Messages);
        adverts.SetRewardedReady(AdvertSettings.DefaultPlacement, true);
        adverts.RaiseRewardedError("no fill");
        adverts.NextRewardedResult = RewardedResult.Skipped;
        VideoAds.Instance.ShowAdsForMission(slot);

        Assert.Contains("reklamHazır", world.Host.Log.Messages);
        Assert.Contains("Reklam Hatano fill", world.Host.Log.Errors);
        Assert.Contains("ReklamBaşladı =" + AdvertSettings.DefaultPlacement, world.Host.Log.Messages);
    }

    [Fact]
    public void A_shown_interstitial_is_followed_by_a_load_five_game_seconds_later_and_a_failed_load_by_none()
    {
        Assert.Equal((AdvertSettings.PlaceholderAppId, AdvertSettings.PlaceholderInterstitialUnitId, true), adverts.InterstitialInit);
        // This load comes from start-up, so the counts below run on from 1.
        Assert.Equal(1, adverts.InterstitialLoads);

        // The first load failed: showing does nothing and nothing asks again.
        AdmobAds.Instance.AdShow();
        world.Host.RunFor(10f);
        Assert.Equal((0, 1), (adverts.InterstitialShows, adverts.InterstitialLoads));

        adverts.InterstitialLoadSucceeds = true;
        AdmobAds.Instance.LoadAd();
        // Load two succeeds and showing uses it up, so nothing is loaded until the delayed reload.
        AdmobAds.Instance.AdShow();
        Assert.Equal(1, adverts.InterstitialShows);
        Assert.False(adverts.IsInterstitialLoaded);

        // Game time: the reload waits out a pause.
        world.Game.Pause();
        // Ten paused seconds would cover the five-second wait twice over if it ran on real time.
        world.Host.RunFor(10f);
        world.Game.Resume();
        // 4.9 seconds is just short of the wait and the further 0.2 brings it to 5.1, so the third
        // load must fall between the two checks.
        world.Host.RunFor(4.9f);
        Assert.Equal(2, adverts.InterstitialLoads);
        world.Host.RunFor(0.2f);
        Assert.Equal(3, adverts.InterstitialLoads);
        Assert.True(adverts.IsInterstitialLoaded);
    }
}
