using Kestrune.Engine.Rendering;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;

namespace Kestrune.Game.UI;

/// <summary>A settings button that flips one on/off setting, shows its state, and tells the game the settings changed.</summary>
public sealed class SettingToggle : Behaviour
{
    public Text? stateText;
    public string onText = "On";
    public string offText = "Off";

    /// <summary>The button's face: the accent while on, so the state shows by more than its word.</summary>
    public Image? face;
    public Color onColour = Color.White;
    public Color offColour = Color.Gray;

    /// <summary>Reads and writes the setting; set where the button is built.</summary>
    public Func<bool> read = () => false;
    public Action<bool> write = _ => { };

    public bool Value => read();

    public void Toggle()
    {
        write(!read());
        Show();
        if (GameManagerBase.Instance.IsAlive())
        {
            GameManagerBase.Instance.OnChangeSetting();
        }
    }

    protected override void OnEnable() => Show();

    private void Show()
    {
        var on = read();
        if (stateText is not null)
        {
            stateText.text = on ? onText : offText;
        }
        if (face is not null)
        {
            face.color = on ? onColour : offColour;
        }
    }
}
