using Kestrune.Engine.Input;

namespace Kestrune.Game.UI;

/// <summary>The title screen: a click on it or any key continues, once, to registration or the menu.</summary>
public sealed class FirstScreen : Behaviour
{
    // Window keys (full screen, screenshot) are not a wish to go on.
    private static readonly Key[] ContinueKeys = Array.FindAll(Enum.GetValues<Key>(), k => k is not (Key.None or Key.F10 or Key.F11));

    private bool tapped;

    public void Tap()
    {
        if (tapped)
        {
            return;
        }
        tapped = true;
        UIManager.Instance.TapToContinue();
        UIManager.Instance.PanelClose(gameObject);
    }

    protected override void OnEnable() => tapped = false;

    protected override void Update()
    {
        for (var i = 0; i < ContinueKeys.Length; i++)
        {
            if (GameInput.GetKeyDown(ContinueKeys[i]))
            {
                Tap();
                return;
            }
        }
    }
}
