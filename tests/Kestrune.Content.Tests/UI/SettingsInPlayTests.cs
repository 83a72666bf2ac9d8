/*
 * Changes volumes and key bindings from the pause menu of a running game and checks that each
 * change reaches the stored settings, the live mixer or bindings, and the page's own display. Both
 * tests start from Paused, which gets a player into the first slot's mission and presses Esc. Both
 * also lean on the order in which Esc steps back: it cancels listening for a key, then closes the
 * settings, then resumes the game.
 */
using Kestrune.Engine.Audio;
using Kestrune.Engine.Input;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.Settings;
using Kestrune.Game.UI;

namespace Kestrune.Content.Tests.UI;

/// <summary>The settings reached from the pause menu, and the keys rebound on their page.</summary>
public sealed class SettingsInPlayTests
{
    private static MenuGame Paused()
    {
        var game = new MenuGame();
        DB.SetString(Keys.Name, "Deniz");
        game.Press(Key.Enter);
        game.Click(game.FindAll<ButtonReferance>()[0].button!);
        game.Press(Key.Escape);
        Assert.Equal("InputPanel, PausePanel", game.Shown());
        return game;
    }

    private static void Click(MenuGame game, string name) => game.Click(game.Panel(name).GetComponent<Button>()!);

    /// <summary>
    /// Looks for the button inside a named parent, because the volume bars each have a child called
    /// Minus.
    /// </summary>
    private static void Click(MenuGame game, string parent, string child) =>
        game.Click(game.Panel(parent).transform.Find(child)!.GetComponent<Button>()!);

    [Fact]
    public void A_volume_changed_in_play_is_stored_applied_and_shown_again_and_the_game_goes_on()
    {
        var game = Paused();
        Click(game, "PauseSettings");
        Click(game, "TabSound");
        Assert.True(game.Panel("SoundPage").activeSelf);
        Assert.False(game.Panel("ControlsPage").activeSelf);

        Click(game, "Master volumeBar", "Minus");
        Click(game, "Effects volumeBar", "Minus");
        Click(game, "Done");

        Assert.Equal("InputPanel, PausePanel", game.Shown());
        // One click on Minus takes a volume from 1 to 0.9. The master volume is read from the
        // preferences and the effects volume from DB, where a missing value would read as 1 and
        // fail.
        Assert.Equal(0.9f, PlayerSettings.MasterVolume.Read(game.Host.Services.Preferences), 3);
        Assert.Equal(0.9f, DB.GetFloat(Keys.SfxVolume, 1f), 3);
        var mixer = AudioEngine.For(game.Host.Loop).Mixer;
        Assert.True(mixer.GetFloat(AudioMixer.VolumeName, out var volume));
        // The master volume of 0.9 reaches the mixer as -4 under VolumeName, a separate parameter
        // from MasterName, which carries the pause's mute.
        Assert.Equal(-4f, volume, 3);
        // The pause's mute is untouched by the player's volume.
        Assert.True(mixer.GetFloat(AudioMixer.MasterName, out var master));
        Assert.Equal(-80f, master);

        Click(game, "PauseSettings");
        Click(game, "TabSound");
        // The reopened page must show the stored value, not a full bar.
        Assert.Equal(0.9f, game.Panel("Master volumeBar").GetComponent<MySlider>()!.Value, 3);
        // The first Esc closes the settings and the second resumes, which lifts the mute from -80
        // back to 0.
        game.Press(Key.Escape);
        game.Press(Key.Escape);
        Assert.Equal("InputPanel", game.Shown());
        Assert.Equal(1f, Time.timeScale);
        Assert.True(mixer.GetFloat(AudioMixer.MasterName, out master));
        Assert.Equal(0f, master);
    }

    [Fact]
    public void A_key_is_rebound_on_the_keys_page_a_conflict_is_refused_and_esc_cancels_listening_first()
    {
        var game = Paused();
        Click(game, "PauseControls");
        Assert.True(game.Panel("KeysPage").activeSelf);
        var remapper = game.Find<KeyRemapper>();
        var bindings = game.Host.Services.Controls;

        Click(game, "GasKey");
        Assert.True(remapper.Listening);
        game.Host.Input.PressPhysical("S");
        // The remapper sees the key only when a frame runs, so each press is followed by a step.
        game.Host.Step(MenuGame.Frame);
        Assert.Equal("S is already used for Brake. Choose another, or Esc to cancel.", remapper.status!.text);
        Assert.Equal(["W", "Up"], bindings.KeysFor(InputAction.Gas));

        game.Host.Input.PressPhysical("I");
        game.Host.Step(MenuGame.Frame);
        Assert.False(remapper.Listening);
        // The new key replaces both old ones, W and Up, instead of joining them.
        Assert.Equal(["I"], bindings.KeysFor(InputAction.Gas));
        // The texts are indexed by the action's number, so their order must follow the InputAction
        // enum.
        Assert.Equal("I", remapper.keyTexts[(int)InputAction.Gas].text);
        // The driving screen's key hint names the new key from the next frame.
        game.Host.Step(MenuGame.Frame);
        Assert.StartsWith("I A S D drive", game.Panel("KeyHint").GetComponentInChildren<Text>()!.text);

        // Esc while listening cancels the listening only; the next Esc closes the settings.
        Click(game, "HornPad");
        game.Press(Key.Escape);
        Assert.False(remapper.Listening);
        Assert.Equal("X", bindings.PadFor(InputAction.Horn));
        Assert.Equal("InputPanel, PausePanel, SettingsPanel", game.Shown());
        game.Press(Key.Escape);
        Assert.Equal("InputPanel, PausePanel", game.Shown());

        Click(game, "PauseControls");
        Click(game, "ResetControls");
        // Reset brings back both default keys, not just one in place of I.
        Assert.Equal(["W", "Up"], bindings.KeysFor(InputAction.Gas));
    }
}
