/*
 * Checks the mission board: slots that offer a vehicle type, wait after being started and then
 * draw a new one, and the tabs and folding of the panel around them. BoardFixture supplies the
 * slots, a fake advert service, a settable clock in Now and a preference store. A slot keeps its
 * state under DB keys ending in its id, so tests can prepare a slot through those keys before
 * Show, or read them back afterwards. Time passes by moving Now and then stepping the world, which
 * makes the slot look at the clock again.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine.Services;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.UI;
using static Kestrune.Game.Core.Enums;
using static Kestrune.Game.UI.MissionPanel;

namespace Kestrune.Game.Tests.UI;

public sealed class MissionBoardTests : IDisposable
{
    private readonly BoardFixture board = new();
    /// <summary>
    /// Some tests change the culture of the thread, which outlives the test instance; the value is
    /// kept here so that Dispose can put it back.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        board.Dispose();
    }

    /// <summary>
    /// At level 2 Taxi and Bus are open. The draw may pick either, so the test accepts both but
    /// requires the name, picture and stored type to agree with what was picked.
    /// </summary>
    [Fact]
    public void On_a_fresh_store_every_shown_slot_draws_an_unlocked_type_and_stores_it()
    {
        DB.SetInt(Keys.Level, 2);
        var slots = new[] { board.Slot(0), board.Slot(1), board.Slot(2, 1), board.Slot(7, 2) };

        foreach (var slot in slots)
        {
            board.Show(slot);
        }

        foreach (var slot in slots)
        {
            Assert.True(BoardFixture.Ready(slot));
            Assert.Contains(slot.carType, new[] { CarType.Taxi, CarType.Bus });
            Assert.Equal(slot.carType.ToString(), slot.carName!.text);
            Assert.Equal(slot.carType.ToString().ToLowerInvariant(), slot.carImage!.sprite!.name);
            // A fallback of 0 makes a missing status fail, since 1 is the value for a ready slot.
            Assert.Equal(1, DB.GetInt("MissionStatus" + slot.id, 0));
            Assert.Equal(slot.carType.ToString(), DB.GetString("MissionType" + slot.id, ""));
        }
    }

    /// <summary>
    /// The second argument of Slot sets the wait: tiers 0, 1 and 2 take 120, 90 and 60 minutes.
    /// Half an hour later 90, 60 and 30 are left.
    /// </summary>
    [Theory]
    [InlineData(0, 120, "Wait For Mission 01:30:00")]
    [InlineData(1, 90, "Wait For Mission 01:00:00")]
    [InlineData(2, 60, "Wait For Mission 00:30:00")]
    public void A_started_slot_waits_by_its_tier_and_then_draws_again(int contractId, int minutes, string halfAnHourOn)
    {
        var slot = board.Slot(3, contractId);
        board.Show(slot);

        slot.NewMission();
        board.World.Step();

        Assert.False(BoardFixture.Ready(slot));
        Assert.Equal(0, DB.GetInt("MissionStatus3", 1));
        Assert.Equal(TimeData.ToText(board.Now.AddMinutes(minutes)), DB.GetString("NextMission3", ""));
        // An ordinary slot shows the interstitial, and the mission start closes the menu.
        Assert.Equal(1, board.Adverts.InterstitialShows);

        board.Now = board.Now.AddMinutes(30);
        board.World.Step();
        Assert.Equal(halfAnHourOn, slot.timeText!.text);

        // Computed from the starting time again, because Now has already moved on by half an hour.
        // With half a second to go the text is cut down to 00:00:00, yet the slot must still be
        // waiting.
        board.Now = new DateTime(2026, 3, 14, 10, 0, 0, DateTimeKind.Utc).AddMinutes(minutes).AddSeconds(-0.5);
        board.World.Step();
        Assert.Equal("Wait For Mission 00:00:00", slot.timeText.text);
        Assert.False(slot.Missionstatus);

        // Exactly at the refill time the slot is ready; the boundary belongs to the ready side.
        board.Now = board.Now.AddSeconds(0.5);
        board.World.Step();
        Assert.True(BoardFixture.Ready(slot));
        Assert.Equal(1, DB.GetInt("MissionStatus3", 0));
    }

    [Fact]
    public void The_countdown_builds_its_text_only_when_the_shown_second_changes()
    {
        // Starting on a half second puts the steps between whole seconds. The first text is
        // 01:59:59 rather than 02:00:00, as the saved refill time carries no fraction: 59.5
        // seconds are left in the last minute, then 59.2, then 58.4.
        board.Now = board.Now.AddSeconds(0.5);
        var slot = board.Slot(4);
        board.Show(slot);
        slot.NewMission();
        board.World.Step();
        var first = slot.timeText!.text;
        Assert.Equal("Wait For Mission 01:59:59", first);

        board.Now = board.Now.AddSeconds(0.3);
        board.World.Step();
        // Checks the reference, so rebuilding an equal text within the same second would fail.
        Assert.Same(first, slot.timeText.text);

        board.Now = board.Now.AddSeconds(0.8);
        board.World.Step();
        Assert.Equal("Wait For Mission 01:59:58", slot.timeText.text);
    }

    [Fact]
    public void After_a_restart_a_ready_slot_keeps_its_type_and_a_waiting_one_its_countdown()
    {
        // Both fixtures use this one store, which stands for the saved data; the first is disposed
        // before the second opens it.
        var store = new MemoryPreferences();
        using (var before = new BoardFixture(store))
        {
            DB.SetInt(Keys.Level, 3);
            var ready = before.Slot(5);
            var waiting = before.Slot(6, 2);
            before.Show(ready);
            before.Show(waiting);
            // The draw at level 3 could have given another type, so the ambulance is forced, in
            // the slot as well as in the store.
            ready.carType = CarType.Ambulance;
            DB.SetString("MissionType5", "Ambulance");
            waiting.NewMission();
            before.World.Step();
        }

        // Level 1 draws only taxis: an ambulance can come only from the store.
        using var after = new BoardFixture(store) { Now = new DateTime(2026, 3, 14, 10, 20, 0, DateTimeKind.Utc) };
        DB.SetInt(Keys.Level, 1);
        var slot5 = after.Slot(5);
        var slot6 = after.Slot(6, 2);
        after.Show(slot5);
        after.Show(slot6);

        Assert.True(BoardFixture.Ready(slot5));
        Assert.Equal(CarType.Ambulance, slot5.carType);
        Assert.Equal("Ambulance", slot5.carName!.text);
        Assert.False(slot6.Missionstatus);
        // Tier 2 waits 60 minutes and the second fixture's clock is 20 minutes on, which leaves
        // 40.
        Assert.Equal("Wait For Mission 00:40:00", slot6.timeText!.text);
    }

    /// <summary>
    /// With the slot's tab in front, one of the two indicators shows, depending on whether a video
    /// is ready. With another tab in front both are off, whatever the video's state.
    /// </summary>
    [Theory]
    [InlineData(PanelActive.panel, PanelActive.panel, true, true, false)]
    [InlineData(PanelActive.panel, PanelActive.panel, false, false, true)]
    [InlineData(PanelActive.panel1, PanelActive.panel, true, false, false)]
    [InlineData(PanelActive.panel2, PanelActive.panel1, false, false, false)]
    public void An_advert_slot_shows_its_indicator_only_while_its_tab_is_in_front(PanelActive front, PanelActive tab, bool video, bool readyShown, bool notReadyShown)
    {
        board.Adverts.SetRewardedReady(AdvertSettings.DefaultPlacement, video);
        board.Board.panelActive = front;
        var slot = board.Slot(2, 0, tab, advert: true);

        board.Show(slot);
        board.World.Step();

        Assert.Equal(readyShown, slot.adReady!.activeSelf);
        Assert.Equal(notReadyShown, slot.adNotReady!.activeSelf);
    }

    [Theory]
    [InlineData(RewardedResult.Finished, true)]
    [InlineData(RewardedResult.Skipped, false)]
    public void An_advert_slot_starts_its_mission_only_after_a_video_watched_to_the_end(RewardedResult result, bool started)
    {
        board.Adverts.SetRewardedReady(AdvertSettings.DefaultPlacement, true);
        var slot = board.Slot(8, 2, PanelActive.panel, advert: true);
        board.Show(slot);
        // With no result prepared the video stays open, so the test can see that asking for it
        // does not yet start the mission. FinishRewarded then ends it.
        board.Adverts.NextRewardedResult = null;

        slot.NewMission();
        Assert.True(slot.Missionstatus);
        board.Adverts.FinishRewarded(result);
        board.World.Step();

        // Missionstatus is true while a slot is ready, so a started mission reads false. A skipped
        // video leaves the slot ready and writes no refill time.
        Assert.Equal(!started, slot.Missionstatus);
        Assert.Equal(0, board.Adverts.InterstitialShows);
        Assert.Equal(started ? TimeData.ToText(board.Now.AddMinutes(60)) : "", DB.GetString("NextMission8", ""));
    }

    [Fact]
    public void A_refill_time_that_no_longer_parses_counts_as_now_so_the_slot_is_not_stuck()
    {
        // Saved by an earlier version as 14.03.2026 11:00:00, which has no 14th month where the month comes first.
        DB.SetString("NextMission1", board.Now.AddHours(1).ToString("G", new CultureInfo("de-DE")));
        // Status 0 marks the slot as waiting, so that the refill text is read at all.
        DB.SetInt("MissionStatus1", 0);
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        var slot = board.Slot(1);

        board.Show(slot);

        Assert.True(BoardFixture.Ready(slot));
        // The unreadable text is replaced by the current time in the present format, so the next
        // read succeeds.
        Assert.Equal(TimeData.ToText(board.Now), DB.GetString("NextMission1", ""));
    }

    [Theory]
    [MemberData(nameof(Core.StoreAndTimeTests.CulturePairs), MemberType = typeof(Core.StoreAndTimeTests))]
    public void An_old_refill_text_read_in_another_culture_never_locks_the_slot_past_the_longest_wait(string writer, string reader)
    {
        // Written by an earlier version in its culture's own text, an hour ahead: "3/4/2026 11:00:00 AM" under
        // en-US, which de-DE reads as the 3rd of April.
        board.Now = new DateTime(2026, 3, 4, 10, 0, 0, DateTimeKind.Utc);
        var refill = board.Now.AddHours(1);
        DB.SetString("NextMission1", refill.ToString("G", new CultureInfo(writer)));
        DB.SetInt("MissionStatus1", 0);
        CultureInfo.CurrentCulture = new CultureInfo(reader);
        var slot = board.Slot(1);

        board.Show(slot);
        // With the same culture the hour must be read exactly. Between two cultures day and month
        // may swap, so the test demands just an upper limit on the wait.
        if (writer == reader)
        {
            Assert.Equal("Wait For Mission 01:00:00", slot.timeText!.text);
        }
        // A minute and a second beyond the longest refill, so that rounding cannot decide the
        // result.
        board.Now = board.Now.AddMinutes(ButtonReferance.LongestRefillMinutes + 1).AddSeconds(1);
        board.World.Step();

        Assert.True(BoardFixture.Ready(slot), $"still waiting: {slot.timeText!.text}");
    }

    /// <summary>
    /// "taxi" fails the exact-case match, so the slot stays Bus in name and picture. "Boat" is a
    /// known type without a picture: the name changes while the bus sprite stays.
    /// </summary>
    [Theory]
    [InlineData("taxi", CarType.Bus, "Bus", "bus")]
    [InlineData("Boat", CarType.Bus, "Boat", "bus")]
    public void A_stored_type_keeps_the_previous_one_when_unknown_and_the_previous_picture_when_unpictured(string stored, CarType previous, string name, string picture)
    {
        DB.SetInt("MissionStatus4", 1);
        DB.SetString("MissionType4", stored);
        var slot = board.Slot(4);
        slot.carType = previous;
        slot.carImage!.sprite = slot.bus;

        board.Show(slot);

        Assert.Equal(name, slot.carName!.text);
        Assert.Equal(picture, slot.carImage.sprite!.name);
    }

    [Theory]
    [InlineData("panel", -100f, -200f, 180f, 0f, 0f)]
    [InlineData("panel1", -10f, -200f, 0f, 180f, 0f)]
    [InlineData("panel2", -10f, -20f, 0f, 0f, 180f)]
    public void The_front_tab_moves_the_cards_by_halves_and_turns_its_arrow(string tab, float card1, float card2, float arrow, float arrow1, float arrow2)
    {
        var rects = Enumerable.Range(0, 6).Select(i => RectTransform.Create("r" + i)).ToArray();
        var panel = board.Board;
        (panel.Panel1, panel.Panel2) = (rects[0], rects[1]);
        (panel.panelStatusImage, panel.panel1StatusImage, panel.panel2StatusImage) = (rects[2], rects[3], rects[4]);
        (panel.panel1Open, panel.panel1Close) = (new Vector3(0f, -100f, 5f), new Vector3(0f, -10f, 5f));
        (panel.panel2Open, panel.panel2Close) = (new Vector3(0f, -200f, 5f), new Vector3(0f, -20f, 5f));

        panel.SetPanel(tab);
        // The capital letter makes this an unknown tab name. It must be ignored, so the tab chosen
        // just before stays in front.
        panel.SetPanel("Panel1");
        board.World.Step();
        // The cards start at 0 and cover half of the remaining way per step, so one step lands on
        // half the target.
        Assert.Equal(card1 / 2f, panel.Panel1.anchoredPosition.Y, 3);
        board.World.Step(30);

        // A card takes its closed offset once its own tab or a later one is in front: panel1
        // closes the first card, panel2 closes both, and panel leaves both open.
        Assert.Equal(card1, panel.Panel1.anchoredPosition.Y, 3);
        Assert.Equal(card2, panel.Panel2.anchoredPosition.Y, 3);
        Assert.Equal(arrow, Turn(panel.panelStatusImage), 2);
        Assert.Equal(arrow1, Turn(panel.panel1StatusImage), 2);
        Assert.Equal(arrow2, Turn(panel.panel2StatusImage), 2);
    }

    [Fact]
    public void Folding_the_board_twice_returns_to_the_open_height_by_halves()
    {
        var body = RectTransform.Create("Body");
        body.sizeDelta = new Vector2(800f, 400f);
        var panel = board.Board;
        (panel.missionPanel, panel.closeHeight, panel.openHeight, panel.panelOpen) = (body, 64f, 400f, true);

        panel.SetMainPanel();
        board.World.Step();
        // Each step halves the distance to 64: (400 + 64) / 2 = 232, then (232 + 64) / 2 = 148.
        Assert.Equal(232f, body.sizeDelta.Y, 3);
        Assert.Equal(800f, body.sizeDelta.X);
        board.World.Step();
        Assert.Equal(148f, body.sizeDelta.Y, 3);

        // Reversed halfway at 148, the board must head back to 400. Forty halvings of the
        // remaining 252 leave far less than the two decimals compared.
        panel.SetMainPanel();
        board.World.Step(40);
        Assert.Equal(400f, body.sizeDelta.Y, 2);
    }

    /// <summary>
    /// Brings an angle into the range from 0 up to 360, as the remainder keeps the sign in C#: -180
    /// becomes 180 and 360 becomes 0, so equal turns compare equal.
    /// </summary>
    private static float Turn(RectTransform? r) => ((r!.localEulerAngles.Z % 360f) + 360f) % 360f;
}
