/*
 * Checks the level and EXP display shown after a mission: its texts, slider, level-up announcement
 * and the delayed decline button beside the double-reward offer. The constructor takes the bar
 * from a MissionWorld and attaches the texts and slider it writes to. Tests put EXP values in DB
 * or set the mission's target, then step the world or run it for a stretch of time and read the
 * result. The level-up test depends on order: CountUpBegins comes first, then the EXP change, then
 * a step with the bar active.
 */
using Kestrune.Engine.Audio;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;
using Kestrune.Game.Tests.Missions;
using Kestrune.Game.UI;

namespace Kestrune.Game.Tests.UI;

public sealed class LevelBarTests
{
    private readonly MissionWorld world = new();
    private readonly LevelBar bar;

    public LevelBarTests()
    {
        bar = world.Bar;
        bar.LevelText = new GameObject("Level").AddComponent<Text>();
        bar.expText = new GameObject("Exp").AddComponent<Text>();
        var slider = new GameObject("Slider");
        bar.slider = slider.AddComponent<Slider>();
        world.Host.Add(slider);
    }

    /// <summary>
    /// The gain is target minus EXP: 1350 - 1200 gives "1200 + 150". At or past the target nothing
    /// is left to come, so the bare EXP stands without a zero or negative part.
    /// </summary>
    [Theory]
    [InlineData(1200, 1350, "1200 + 150")]
    [InlineData(1350, 1350, "1350")]
    [InlineData(1400, 1350, "1400")]
    public void The_bar_shows_the_level_line_and_the_gain_still_to_come(int exp, int target, string shown)
    {
        DB.SetInt(Keys.Level, 2);
        DB.SetInt(Keys.Exp, exp);
        DB.SetInt(Keys.PreviousExp, 625);
        DB.SetInt(Keys.NextLevelExp, 2500);
        world.Missions.targetExp = target;

        world.Step();

        Assert.Equal("Driver's lıcense level 2", bar.LevelText!.text);
        Assert.Equal(shown, bar.expText!.text);
        // The fill is the share of the current level's span, not of the total: for 1200 it is 575
        // / 1875, about 0.307.
        Assert.Equal((exp - 625f) / (2500f - 625f), bar.slider!.value, 4);
    }

    [Fact]
    public void A_level_reached_in_the_count_up_is_announced_even_before_the_panel_shows_and_cleared_for_the_next_mission()
    {
        var levelUp = new GameObject("LevelUp");
        bar.levelUp = levelUp;
        bar.levelUpText = levelUp.AddComponent<Text>();
        world.Host.Add(levelUp);
        var chimes = 0;
        // The sound is handed over as a delegate, so counting its calls counts how often the bar
        // asks for the chime.
        bar.levelUpSound = () =>
        {
            chimes++;
            return new AudioClip("Chime", new float[8], 1, 22050);
        };
        bar.gameObject.SetActive(false);
        // 600 lies below the 625 mark of level 2 and the later 640 above it, so exactly one level
        // is gained.
        DB.SetInt(Keys.Exp, 600);
        bar.CountUpBegins();
        world.Step();
        Assert.Equal(0, chimes);

        // The first step of the count-up passes the mark while the panel is still on its way.
        LevelSystem.SetExp(640);
        // The level was gained while the bar was inactive. It must have been remembered, since the
        // text and the chime are expected on the first step after activation.
        bar.gameObject.SetActive(true);
        world.Step();
        Assert.True(bar.LevelledUp);
        Assert.StartsWith("Level up! You are now level 2", bar.levelUpText.text);
        Assert.Equal(1, chimes);

        // The next mission starts quiet, and a count-up that raises nothing stays so.
        bar.CountUpBegins();
        world.Step(3);
        Assert.False(bar.LevelledUp);
    }

    /// <summary>
    /// A type is named when its unlock level equals the new level, not when it is merely at or
    /// below it: level 3 lists Bus and Fire but not Taxi. Fire is set up twice at 3 and appears
    /// once. With no match, as at 9, the separator is dropped too.
    /// </summary>
    [Theory]
    [InlineData(2, "Level up! You are now level 2 · Bus unlocked")]
    [InlineData(3, "Level up! You are now level 3 · Bus, Fire unlocked")]
    [InlineData(9, "Level up! You are now level 9")]
    public void The_level_up_line_names_what_the_level_opens_once_each(int level, string line)
    {
        MissionManager.MissionSetting[] types =
        [
            new() { carType = Enums.CarType.Taxi, unlockLevel = 1 },
            new() { carType = Enums.CarType.Bus, unlockLevel = 2 },
            new() { carType = Enums.CarType.Bus, unlockLevel = 3 },
            new() { carType = Enums.CarType.Fire, unlockLevel = 3 },
            new() { carType = Enums.CarType.Fire, unlockLevel = 3 },
        ];

        Assert.Equal(line, LevelBar.LevelUpLine(level, types));
    }

    [Fact]
    public void A_settled_bar_keeps_its_texts_instead_of_rebuilding_them()
    {
        world.Missions.targetExp = 900;
        world.Step();
        var level = bar.LevelText!.text;
        var exp = bar.expText!.text;

        world.Step(3);

        // Same compares references, so an equal text built anew would fail; a settled bar must not
        // create strings on later steps.
        Assert.Same(level, bar.LevelText.text);
        Assert.Same(exp, bar.expText.text);
    }

    [Fact]
    public void Taking_the_offer_within_two_seconds_keeps_the_decline_hidden()
    {
        bar.ExpLoadedOk();
        Assert.True(world.X2Button.activeSelf);
        world.Host.RunFor(1.5f);
        // Cancelled at 1.5 seconds, before the button is due at 2; the run then goes on to 3.5 so
        // that a surviving timer would show.
        bar.NoThanksCancelInvoke();
        world.Host.RunFor(2f);

        Assert.False(world.NoThanksButton.activeSelf);
    }

    [Fact]
    public void Two_offers_a_second_apart_show_the_decline_two_seconds_after_the_first()
    {
        bar.ExpLoadedOk();
        world.Host.RunFor(1f);
        bar.ExpLoadedOk();
        // Total time is now 1.96 seconds, then 2.02 after the next run. Had the second offer
        // restarted the wait, the button would not appear until 3 seconds.
        world.Host.RunFor(0.96f);
        Assert.False(world.NoThanksButton.activeSelf);
        world.Host.RunFor(0.06f);

        Assert.True(world.NoThanksButton.activeSelf);
    }
}
