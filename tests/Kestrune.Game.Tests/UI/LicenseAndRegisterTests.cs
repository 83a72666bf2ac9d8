/*
 * Checks the driver's licence card, its rows of locked vehicle types, and the registration panel
 * that stores the player's name and sex. Tests write DB values and mission types first, then add
 * the card to the world, because the card fills itself in as it becomes active and several tests
 * read it without a step. The License helper builds a card with one row per given type. Folding
 * and registration also need steps, since movement, typed input and colours are handled there.
 */
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.Tests.Missions;
using Kestrune.Game.UI;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Tests.UI;

public sealed class LicenseAndRegisterTests
{
    private readonly MissionWorld world = new();

    /// <summary>
    /// Builds the card completely before adding it to the host, so that its hooks find the texts
    /// and rows assigned. Whatever the card should show must be in DB before this is called.
    /// </summary>
    private DriverLicense License(params CarType[] rows)
    {
        var obj = new GameObject("License");
        var license = obj.AddComponent<DriverLicense>();
        license.nameText = obj.AddComponent<Text>();
        license.sexText = new GameObject("Sex").AddComponent<Text>();
        license.levelText = new GameObject("Level").AddComponent<Text>();
        license.lockedCar = new lockCarUI[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = new GameObject("Row" + rows[i]);
            row.transform.SetParent(obj.transform, false);
            license.lockedCar[i] = row.AddComponent<lockCarUI>();
            license.lockedCar[i].carType = rows[i];
            license.lockedCar[i].carUnlockInfo = row.AddComponent<Text>();
            // A recognisable starting text: if it is still there afterwards, no mission setting
            // wrote to the row.
            license.lockedCar[i].carUnlockInfo!.text = "scene text";
        }
        world.Host.Add(obj);
        return license;
    }

    [Fact]
    public void With_nothing_stored_the_licence_shows_name_female_and_level_one()
    {
        var license = License();

        Assert.Equal("name", license.nameText!.text);
        Assert.Equal("Female", license.sexText!.text);
        Assert.Equal("Level 1", license.levelText!.text);
    }

    /// <summary>
    /// Both figures are taken relative to the level's start: 925 - 625 = 300 out of 2500 - 625 =
    /// 1875, a fill of 0.16. In the last row 6000 - 625 would be 5375, so the text is capped at
    /// 1875 along with the bar.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 625, 0f, "0 / 625 EXP to level 2")]
    [InlineData(925, 2, 625, 2500, 0.16f, "300 / 1875 EXP to level 3")]
    // A level that lags behind its EXP shows a full bar, not one past its end.
    [InlineData(6000, 2, 625, 2500, 1f, "1875 / 1875 EXP to level 3")]
    public void The_licence_shows_the_EXP_within_the_level_and_what_the_next_needs(int exp, int level, int previous, int next, float fill, string line)
    {
        // The row with 0 EXP writes nothing, so its level 1 and 625 come from the defaults rather
        // than from the test.
        if (exp > 0)
        {
            DB.SetInt(Keys.Exp, exp);
            DB.SetInt(Keys.Level, level);
            DB.SetInt(Keys.PreviousExp, previous);
            DB.SetInt(Keys.NextLevelExp, next);
        }
        var obj = new GameObject("License");
        var license = obj.AddComponent<DriverLicense>();
        license.expText = obj.AddComponent<Text>();
        var bar = new GameObject("Bar");
        license.expBar = bar.AddComponent<Slider>();
        world.Host.Add(bar);
        world.Host.Add(obj);

        Assert.Equal(line, license.expText.text);
        Assert.Equal(fill, license.expBar.value, 3);
    }

    [Fact]
    public void The_licence_shows_the_stored_name_and_sex()
    {
        DB.SetString(Keys.Name, "Ayşe");
        DB.SetInt(Keys.IsMale, 1);
        DB.SetInt(Keys.Level, 12);

        var license = License();

        Assert.Equal("Ayşe", license.nameText!.text);
        Assert.Equal("Male", license.sexText!.text);
        Assert.Equal("Level 12", license.levelText!.text);
    }

    /// <summary>
    /// The row is hidden from the unlock level itself onward: visible at 2, gone at 3. Its text is
    /// written even when it ends up hidden.
    /// </summary>
    [Theory]
    [InlineData(2, true, "car unlock level 3")]
    [InlineData(3, false, "car unlock level 3")]
    [InlineData(9, false, "car unlock level 3")]
    public void A_row_shows_its_unlock_level_until_that_level_is_reached(int level, bool shown, string text)
    {
        world.AddMissionType(CarType.Taxi, 1, 1f);
        world.AddMissionType(CarType.Ambulance, 3, 1f);
        DB.SetInt(Keys.Level, level);

        var row = License(CarType.Ambulance).lockedCar[0];

        Assert.Equal(shown, row.gameObject.activeSelf);
        Assert.Equal(text, row.carUnlockInfo!.text);
    }

    /// <summary>
    /// The text follows the order of the settings, not their size: Bus gets 6 from 2 then 6, Fire
    /// gets 4 from 6 then 4. Hiding needs just one reached level, so at level 3 the Bus row goes
    /// because of its 2 while its text says 6.
    /// </summary>
    [Fact]
    public void Two_settings_of_one_type_write_the_later_level_and_either_unlock_hides_the_row()
    {
        world.AddMissionType(CarType.Bus, 2, 1f);
        world.AddMissionType(CarType.Bus, 6, 1f);
        world.AddMissionType(CarType.Fire, 6, 1f);
        world.AddMissionType(CarType.Fire, 4, 1f);
        DB.SetInt(Keys.Level, 3);

        var rows = License(CarType.Bus, CarType.Fire, CarType.Police).lockedCar;

        Assert.False(rows[0].gameObject.activeSelf);
        Assert.Equal("car unlock level 6", rows[0].carUnlockInfo!.text);
        Assert.True(rows[1].gameObject.activeSelf);
        Assert.Equal("car unlock level 4", rows[1].carUnlockInfo!.text);
        // A type with no setting keeps its scene text and stays.
        Assert.True(rows[2].gameObject.activeSelf);
        Assert.Equal("scene text", rows[2].carUnlockInfo!.text);
    }

    [Fact]
    public void Rows_still_locked_close_up_under_the_title_and_the_card_fits_them()
    {
        world.AddMissionType(CarType.Bus, 2, 1f);
        world.AddMissionType(CarType.Ambulance, 3, 1f);
        world.AddMissionType(CarType.Fire, 5, 1f);
        DB.SetInt(Keys.Level, 3);
        var obj = new GameObject("Card");
        // Kept inactive while it is put together, because the licence and the stack need their
        // fields before their activation hooks run.
        obj.SetActive(false);
        world.Host.Add(obj);
        var license = obj.AddComponent<DriverLicense>();
        license.lockedCar = new[] { CarType.Bus, CarType.Ambulance, CarType.Fire }.Select(type =>
        {
            var row = RectTransform.Create("Row" + type, RectTransform.Of(obj));
            var ui = row.gameObject.AddComponent<lockCarUI>();
            ui.carType = type;
            return ui;
        }).ToArray();
        var stack = obj.AddComponent<LockedRowStack>();
        (stack.license, stack.top, stack.rowHeight, stack.heightWithoutRows) = (license, 200f, 40f, 250f);
        stack.emptyNote = new GameObject("Note");

        obj.SetActive(true);

        // At level 3 Bus and Ambulance are unlocked, so Fire, third in the array, takes the first
        // place at the top offset of 200. The height is 250 plus one row of 40, which gives 290.
        Assert.Equal(-200f, RectTransform.Of(license.lockedCar[2].gameObject).anchoredPosition.Y);
        Assert.Equal(290f, license.openHeight);
        Assert.False(stack.emptyNote.activeSelf);
    }

    [Fact]
    public void The_card_folds_by_halves_and_turns_its_arrow()
    {
        var license = License();
        var body = RectTransform.Of(license.gameObject);
        body.sizeDelta = new System.Numerics.Vector2(384f, 480f);
        license.missionPanel = body;
        license.missionPanelStatusImage = RectTransform.Create("Arrow");
        (license.closeHeight, license.openHeight, license.panelOpen) = (64f, 480f, true);

        // The card starts open, so the first call folds it. One step covers half of the way from
        // 480 to 64, which gives 272.
        license.SetMainPanel();
        world.Step();

        Assert.Equal(272f, body.sizeDelta.Y, 3);
        // The arrow stands at 0 when folded and at 180 when open; it turns at once rather than by
        // halves, as one step is enough.
        Assert.Equal(0f, license.missionPanelStatusImage.localEulerAngles.Z, 2);
        license.SetMainPanel();
        world.Step();
        Assert.Equal(180f, license.missionPanelStatusImage.localEulerAngles.Z, 2);
    }

    [Fact]
    public void Typed_name_and_the_male_choice_are_stored_and_the_choice_shows_red()
    {
        var obj = new GameObject("Register");
        var panel = obj.AddComponent<RegisterPanel>();
        var field = new GameObject("Field");
        field.transform.SetParent(obj.transform, false);
        panel.inputField = field.AddComponent<InputField>();
        panel.male = new GameObject("Male").AddComponent<Image>();
        panel.female = new GameObject("Female").AddComponent<Image>();
        world.Host.Add(obj);

        // The field must be active before the typing, and the step afterwards delivers the
        // characters to it. The trailing space shows that the name is stored as typed, without
        // trimming.
        panel.inputField.ActivateInputField();
        world.Host.Input.Type("Kerem ");
        world.Step();
        panel.SetMale();
        world.Step();
        panel.SaveCharacter();

        // The fallbacks here differ from the expected values, so a key that was never written
        // fails the check. The same goes for the 1 passed for the sex further down.
        Assert.Equal("Kerem ", DB.GetString(Keys.Name, "*"));
        Assert.Equal(1, DB.GetInt(Keys.IsMale, 0));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), panel.male.color);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), panel.female.color);

        // Choosing again replaces the earlier choice, and saving a second time overwrites the
        // stored 1 with 0.
        panel.SetFemale();
        world.Step();
        panel.SaveCharacter();
        Assert.Equal(0, DB.GetInt(Keys.IsMale, 1));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), panel.female.color);
    }
}
