/*
 * Drives the settings panel as a player would and checks its bars, buttons and labels against the
 * preference store, the mixer and the input controller. The constructor builds the panel inactive
 * inside a mission world, a test then writes any stored values, and Show makes the panel load
 * them. Button calls and Hide push values back to the store, from where the sound manager and
 * input controller pick them up.
 */
using Kestrune.Engine.Audio;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.Tests.Missions;
using Kestrune.Game.UI;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Tests.UI;

public sealed class SettingsPanelTests
{
    private static readonly Color Chosen = Color.Yellow;
    private static readonly Color Other = Color.Gray;

    private readonly MissionWorld world = new();
    private readonly MiniSetting panel;
    private readonly Sprite selected = new(SpriteShape.Rectangle, "selected");
    private readonly Sprite deselected = new(SpriteShape.Rectangle, "deselected");

    public SettingsPanelTests()
    {
        // The tests read decibels back from this mixer, so it must be in place before any setting
        // is applied.
        world.Game.soundManager.Master = AudioMixer.CreateDefault();
        var obj = new GameObject("Settings");
        panel = obj.AddComponent<MiniSetting>();
        (panel.selecetedColor, panel.deSelecetedColor) = (Chosen, Other);
        (panel.selectedsprite, panel.deSelectedsprite) = (selected, deselected);
        panel.leftText = Part(obj).AddComponent<Text>();
        panel.rightText = Part(obj).AddComponent<Text>();
        panel.tiltButton = Part(obj).AddComponent<Image>();
        panel.steeringWheelButton = Part(obj).AddComponent<Image>();
        panel.arrowButton = Part(obj).AddComponent<Image>();
        panel.controlSensivity = Bar(obj);
        panel.sfxVolume = Bar(obj);
        panel.ambianceSound = Bar(obj);
        panel.carVolume = Bar(obj);
        // Inactive before it joins the host, so that its first activation is the Show call, after
        // the test has prepared the store.
        obj.SetActive(false);
        world.Host.Add(obj);
    }

    private static GameObject Part(GameObject parent)
    {
        var child = new GameObject("Part");
        child.transform.SetParent(parent.transform, false);
        return child;
    }

    /// <summary>
    /// Ten segments make each one worth 0.1 of the bar's value.
    /// </summary>
    private static MySlider Bar(GameObject parent)
    {
        var bar = Part(parent).AddComponent<MySlider>();
        bar.steps = new GameObject[10];
        for (var i = 0; i < 10; i++)
        {
            bar.steps[i] = Part(bar.gameObject);
        }
        return bar;
    }

    /// <summary>
    /// Counts each segment's own flag, which stays as it was while the panel above it is hidden.
    /// </summary>
    private static int Lit(MySlider bar) => bar.steps.Count(s => s.activeSelf);

    private void Show() => panel.gameObject.SetActive(true);

    private void Hide() => panel.gameObject.SetActive(false);

    [Fact]
    public void A_fresh_store_shows_half_sensitivity_full_volumes_the_wheel_and_the_right_side()
    {
        Show();

        // With nothing stored, sensitivity starts at 5 of 10 segments and the three volumes at 10.
        Assert.Equal([5, 10, 10, 10], new[] { panel.controlSensivity!, panel.sfxVolume!, panel.ambianceSound!, panel.carVolume! }.Select(Lit));
        Assert.Equal([deselected, selected, deselected], new[] { panel.tiltButton!.sprite, panel.steeringWheelButton!.sprite, panel.arrowButton!.sprite });
        Assert.Equal(Chosen, panel.rightText!.color);
        Assert.Equal(Other, panel.leftText!.color);
    }

    [Fact]
    public void Every_segment_count_survives_hiding_and_showing_and_reaches_the_mixer()
    {
        Show();
        // The bar starts full, so k = 0 steps it down ten times; each later k needs a single step
        // up. Both directions are covered.
        for (var k = 0; k <= 10; k++)
        {
            while (Lit(panel.sfxVolume!) > k)
            {
                panel.sfxVolume!.ValueDown();
            }
            while (Lit(panel.sfxVolume!) < k)
            {
                panel.sfxVolume!.ValueUp();
            }
            Hide();
            // The default of -1 tells a missing key from a stored 0. The comparison is exact, so a
            // value that gathered rounding errors from repeated steps of 0.1 would fail.
            Assert.Equal(k / 10f, DB.GetFloat(Keys.SfxVolume, -1f));
            Assert.True(world.Game.soundManager.Master!.GetFloat("Sfx", out var db));
            // For k = 3 this is 40 * 0.3 - 40 = -28 dB.
            Assert.Equal(SoundSetting.ToDecibels(k / 10f), db, 3);

            Show();
            Assert.Equal(k, Lit(panel.sfxVolume!));
            Assert.Equal(k / 10f, panel.sfxVolume!.Value);
        }
    }

    /// <summary>
    /// Too large and infinite values read as full, negative ones as empty. NaN has no nearest end
    /// and reads as full.
    /// </summary>
    [Theory]
    [InlineData(1e30f, 10, 0f)]
    [InlineData(float.PositiveInfinity, 10, 0f)]
    [InlineData(-3f, 0, -80f)]
    [InlineData(float.NaN, 10, 0f)]
    public void A_stored_value_out_of_range_reads_as_the_nearest_end_in_the_bars_and_the_mixer(float stored, int lit, float decibels)
    {
        foreach (var key in new[] { Keys.SfxVolume, Keys.CarVolume, Keys.AmbianceSound, Keys.ControlSensivity })
        {
            DB.SetFloat(key, stored);
        }
        // Makes the sound manager read the raw stored values before the panel is shown.
        world.Game.soundManager.OnChangeSetting();
        Show();

        Assert.Equal([lit, lit, lit], new[] { panel.sfxVolume!, panel.ambianceSound!, panel.carVolume! }.Select(Lit));
        // Sensitivity only has to give a legal segment count; it is not held to the row's expected
        // number.
        Assert.InRange(Lit(panel.controlSensivity!), 0, 10);
        Assert.True(world.Game.soundManager.Master!.GetFloat("Car", out var db));
        Assert.Equal(decibels, db, 3);
        panel.carVolume!.ValueDown();
        // One press must move one segment from the limited value: 10 becomes 9. Stepping down from
        // a raw 1e30 would leave the bar full.
        Assert.Equal(lit == 0 ? 0 : lit - 1, Lit(panel.carVolume));
    }

    [Fact]
    public void Plus_on_a_full_bar_and_minus_on_an_empty_one_change_nothing()
    {
        // Only the car volume is stored; the effects bar is full by default.
        DB.SetFloat(Keys.CarVolume, 0f);
        Show();

        panel.sfxVolume!.ValueUp();
        panel.carVolume!.ValueDown();

        Assert.Equal(10, Lit(panel.sfxVolume));
        Assert.Equal(0, Lit(panel.carVolume));
        Assert.Equal(0f, panel.carVolume.Value);
    }

    [Fact]
    public void Choosing_tilt_stores_it_and_broadcasts_before_the_panel_is_hidden()
    {
        Show();
        // Leaves an unsaved slider change, 10 segments down to 9, for the button call to carry
        // along.
        panel.sfxVolume!.ValueDown();

        panel.ControlTypeButton("Tilt");

        Assert.Equal("Tilt", DB.GetString(Keys.ControlType, ""));
        Assert.Equal(ControlType.Tilt, world.Input.controlType);
        // The default is 1, so 0.9 can only come from the store: choosing a control type saves the
        // sliders too, with the panel still open.
        Assert.Equal(0.9f, DB.GetFloat(Keys.SfxVolume, 1f));
        Assert.Equal(selected, panel.tiltButton!.sprite);
        Assert.Equal(deselected, panel.steeringWheelButton!.sprite);
        Assert.True(panel.gameObject.activeSelf);
    }

    [Fact]
    public void Choosing_a_side_recolours_the_labels_and_stores_it()
    {
        Show();

        panel.LeftRightButton("Left");

        Assert.Equal("Left", DB.GetString(Keys.ControlDirection, ""));
        Assert.Equal(Chosen, panel.leftText!.color);
        Assert.Equal(Other, panel.rightText!.color);
    }

    [Fact]
    public void Unknown_names_change_nothing_and_a_stored_keyboard_scheme_leaves_the_buttons_alone()
    {
        Show();
        panel.ControlTypeButton("Joystick");
        panel.LeftRightButton("Up");
        // The fallback equals the expected value, so a missing key passes as well; what must not
        // appear is "Joystick".
        Assert.Equal("SteeringWheel", DB.GetString(Keys.ControlType, "SteeringWheel"));
        Hide();
        // Here the fallback is empty, so "Right" must really have been stored by the time the
        // panel is hidden.
        Assert.Equal("Right", DB.GetString(Keys.ControlDirection, ""));

        DB.SetString(Keys.ControlType, "Pc");
        // Cleared so that any sprite the panel assigns on showing would be noticed. "Pc" matches
        // none of the three buttons.
        panel.tiltButton!.sprite = panel.steeringWheelButton!.sprite = panel.arrowButton!.sprite = null;
        Show();

        Assert.Null(panel.tiltButton.sprite);
        Assert.Null(panel.steeringWheelButton.sprite);
        Assert.Null(panel.arrowButton.sprite);
    }
}
