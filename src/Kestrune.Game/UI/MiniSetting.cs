using Kestrune.Engine.Rendering;
using Kestrune.Engine.Services;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.Settings;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.UI;

/// <summary>
/// The settings panel: steering scheme, side of the controls, sensitivity and three volumes. Loads the store when
/// shown; stores all six settings and broadcasts the change when hidden, or at once when a scheme or side is chosen.
/// </summary>
public sealed class MiniSetting : Behaviour
{
    public Color selecetedColor = Color.White;
    public Color deSelecetedColor = Color.Gray;
    public Text? leftText;
    public Text? rightText;
    public Sprite? selectedsprite;
    public Sprite? deSelectedsprite;
    public Image? steeringWheelButton;
    public Image? arrowButton;
    public Image? tiltButton;
    private ControlType controlType = Defaults.ControlType;
    private ControlDirection controlDirection = Defaults.ControlDirection;
    public MySlider? controlSensivity;
    public MySlider? sfxVolume;
    public MySlider? ambianceSound;
    public MySlider? carVolume;

    /// <summary>The overall volume, kept under its own key beside the three.</summary>
    public MySlider? masterVolume;

    /// <summary>A scheme button: "Tilt", "SteeringWheel" or "Arrow"; an unknown name changes nothing.</summary>
    public void ControlTypeButton(string type)
    {
        if (!TryParse<ControlType>(type, out var chosen))
        {
            return;
        }
        controlType = chosen;
        DB.SetString(Keys.ControlType, chosen.ToString());
        Store();
        Load();
    }

    /// <summary>A side button: "Left" or "Right"; an unknown name changes nothing.</summary>
    public void LeftRightButton(string type)
    {
        if (!TryParse<ControlDirection>(type, out var chosen))
        {
            return;
        }
        controlDirection = chosen;
        DB.SetString(Keys.ControlDirection, chosen.ToString());
        Store();
        Load();
    }

    protected override void OnEnable() => Load();

    protected override void OnDisable() => Store();

    private void Load()
    {
        LoadBar(controlSensivity, Keys.ControlSensivity, Defaults.ControlSensivity);
        LoadBar(sfxVolume, Keys.SfxVolume, Defaults.Volume);
        LoadBar(ambianceSound, Keys.AmbianceSound, Defaults.Volume);
        LoadBar(carVolume, Keys.CarVolume, Defaults.Volume);
        if (masterVolume is not null)
        {
            masterVolume.Value = PlayerSettings.MasterVolume.Read(Platform.Preferences);
        }

        // A stored name that is no member keeps the scheme and side shown before.
        if (TryParse<ControlType>(DB.GetString(Keys.ControlType, Defaults.ControlType.ToString()), out var type))
        {
            controlType = type;
        }
        switch (controlType)
        {
            case ControlType.Tilt:
                Mark(true, false, false);
                break;
            case ControlType.SteeringWheel:
                Mark(false, true, false);
                break;
            case ControlType.Arrow:
                Mark(false, false, true);
                break;
        }

        if (TryParse<ControlDirection>(DB.GetString(Keys.ControlDirection, Defaults.ControlDirection.ToString()), out var side))
        {
            controlDirection = side;
        }
        var right = controlDirection == ControlDirection.Right;
        if (rightText is not null)
        {
            rightText.color = right ? selecetedColor : deSelecetedColor;
        }
        if (leftText is not null)
        {
            leftText.color = right ? deSelecetedColor : selecetedColor;
        }
    }

    private void Store()
    {
        StoreBar(controlSensivity, Keys.ControlSensivity);
        StoreBar(sfxVolume, Keys.SfxVolume);
        StoreBar(ambianceSound, Keys.AmbianceSound);
        StoreBar(carVolume, Keys.CarVolume);
        if (masterVolume is not null)
        {
            PlayerSettings.MasterVolume.Write(Platform.Preferences, masterVolume.Value);
        }
        DB.SetString(Keys.ControlType, controlType.ToString());
        DB.SetString(Keys.ControlDirection, controlDirection.ToString());
        // The scene may be going away around a hidden panel; without a manager there is no one to tell.
        if (GameManagerBase.Instance.IsAlive())
        {
            GameManagerBase.Instance.OnChangeSetting();
        }
    }

    private void Mark(bool tilt, bool wheel, bool arrow)
    {
        Look(tiltButton, tilt);
        Look(steeringWheelButton, wheel);
        Look(arrowButton, arrow);
    }

    private void Look(Image? button, bool selected)
    {
        if (button is not null)
        {
            button.sprite = selected ? selectedsprite : deSelectedsprite;
        }
    }

    private static void LoadBar(MySlider? bar, string key, float defaultValue)
    {
        if (bar is not null)
        {
            bar.Value = StoredValues.Unit(DB.GetFloat(key, defaultValue), defaultValue);
        }
    }

    private static void StoreBar(MySlider? bar, string key)
    {
        if (bar is not null)
        {
            DB.SetFloat(key, bar.Value);
        }
    }
}
