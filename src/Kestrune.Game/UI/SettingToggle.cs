using Kestrune.Engine.UI;
using Kestrune.Game.Core;

namespace Kestrune.Game.UI;

/// <summary>A settings button that flips one on/off setting, shows its state, and tells the game the settings changed.</summary>
public sealed class SettingToggle : Behaviour
{
    public Text? stateText;
    public string onText = "On";
    public string offText = "Off";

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
        if (stateText is not null)
        {
            stateText.text = read() ? onText : offText;
        }
    }
}
