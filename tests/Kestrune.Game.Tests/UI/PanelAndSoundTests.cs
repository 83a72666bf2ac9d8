/*
 * Runs the menu panels, click sound, rate-us prompt and volume mapping as live components in a
 * headless host. The panel tests build a UIManager through MakeManager, call one of its button
 * handlers, and read activeSelf, running the host first where the change is delayed. Stored
 * settings go through the static DB, so each key is written before the call that reads it.
 */
using Kestrune.Engine.Audio;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Core;
using Kestrune.Game.UI;

namespace Kestrune.Game.Tests.UI;

public sealed class PanelAndSoundTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Every field is filled before the manager's object joins the host, so nothing is missing once
    /// the host starts running it.
    /// </summary>
    private UIManager MakeManager(out GameObject menu, out GameObject register, out GameObject input)
    {
        menu = host.Add(new GameObject("Menu"));
        register = host.Add(new GameObject("Register"));
        input = host.Add(new GameObject("Input"));
        menu.SetActive(false);
        register.SetActive(false);
        var obj = new GameObject("UI");
        var manager = obj.AddComponent<UIManager>();
        // 2205 mono samples at 22050 Hz make a clip of 0.1 s.
        manager.clickSound = new AudioClip("click", new float[2205], 1, 22050);
        manager.MenuPanel = menu;
        manager.RegisterPanel = register;
        manager.InputPanel = input;
        manager.RateUsPanel = host.Add(new GameObject("RateUs"));
        manager.RateUsPanel.SetActive(false);
        host.Add(obj);
        return manager;
    }

    [Fact]
    public void PanelsChangeAfterAQuarterSecondOfRealTimeAlsoWhilePaused()
    {
        var manager = MakeManager(out var menu, out _, out var input);
        // Hidden by hand, so that finding it active at the end proves that closing the menu
        // brought it back.
        input.SetActive(false);
        // With scaled time stopped, the delay can only run out if it is counted in real time.
        Time.timeScale = 0f;

        manager.MenuPanelPanelOpen();
        // 0.2 s is short of the quarter second; the next 0.1 s makes 0.3 s and passes it.
        host.RunFor(0.2f);
        Assert.False(menu.activeSelf);
        host.RunFor(0.1f);
        Assert.True(menu.activeSelf);

        manager.MenuPanelPanelClose();
        host.RunFor(0.3f);
        Assert.False(menu.activeSelf);
        Assert.True(input.activeSelf);
    }

    [Fact]
    public void TwoChangesAskedTogetherGiveOneClick()
    {
        var manager = MakeManager(out _, out _, out _);
        var click = manager.GetComponent<AudioSource>()!;

        manager.MenuPanelPanelClose();
        Assert.True(click.isPlaying);
        // Puts the playhead in the middle of the clip. A second Play would send it back to 0, and
        // no host step runs that could move it otherwise.
        click.time = 0.05f;
        manager.CompletedPanelOpen();

        Assert.Equal(0.05f, click.time, 3);
    }

    /// <summary>
    /// With store false the name is never written, so "*" only fills the parameter.
    /// </summary>
    [Theory]
    [InlineData("*", false, "Register")]
    [InlineData("", true, "Menu")]
    [InlineData("Ayşe", true, "Menu")]
    public void TheFirstTapRegistersOnlyWhileNoNameWasEverStored(string name, bool store, string expected)
    {
        var manager = MakeManager(out var menu, out var register, out _);
        if (store)
        {
            DB.SetString(Keys.Name, name);
        }

        manager.TapToContinue();
        host.RunFor(0.3f);

        Assert.Equal(expected, menu.activeSelf ? "Menu" : register.activeSelf ? "Register" : "none");
    }

    [Fact]
    public void RateUsShowsPastTheThresholdAndEachDismissalMovesItOneLevel()
    {
        var manager = MakeManager(out _, out _, out _);
        DB.SetInt(Keys.Level, 5);

        manager.MenuPanelPanelOpen();
        Assert.True(manager.RateUsPanel!.activeSelf);

        // Hidden directly, so the next check tells only whether MenuPanelPanelOpen showed it
        // again. The dismissal moved the threshold, so level 5 no longer passes but level 6 does.
        manager.RateUsPanel.SetActive(false);
        manager.RateUsClose();
        manager.MenuPanelPanelOpen();
        Assert.False(manager.RateUsPanel.activeSelf);

        DB.SetInt(Keys.Level, 6);
        manager.MenuPanelPanelOpen();
        Assert.True(manager.RateUsPanel.activeSelf);
    }

    /// <summary>
    /// Above zero the rows follow 40 * volume - 40, so 0.9 gives -4. Zero is a case of its own: it
    /// gives -80, not -40.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.9f, -4f)]
    [InlineData(0.5f, -20f)]
    [InlineData(0.1f, -36f)]
    [InlineData(0f, -80f)]
    public void VolumesMapLinearlyToDecibels(float volume, float decibels) =>
        Assert.Equal(decibels, SoundSetting.ToDecibels(volume), 3);

    [Fact]
    public void MuteTouchesOnlyTheMasterLevel()
    {
        var sound = new GameObject("Sound").AddComponent<SoundSetting>();
        sound.Master = AudioMixer.CreateDefault();
        // Stored before the object joins the host, so the level is there when the component
        // starts.
        DB.SetFloat(Keys.SfxVolume, 0.5f);
        host.Add(sound.gameObject);
        host.Step();

        sound.OnMute();
        Assert.True(sound.Master.GetFloat("Master", out var master) && master == -80f);
        sound.OffMute();
        Assert.True(sound.Master.GetFloat("Master", out master) && master == 0f);
        Assert.True(sound.Master.GetFloat("Sfx", out var sfx));
        // 40 * 0.5 - 40 = -20, so the stored effects level outlasts both mute and unmute.
        Assert.Equal(-20f, sfx, 3);
    }
}
