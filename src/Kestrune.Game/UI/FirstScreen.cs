using Kestrune.Engine.Input;
using Kestrune.Engine.UI;

namespace Kestrune.Game.UI;

/// <summary>
/// The title screen: a click on it or any key continues, once, to registration or the menu. While the city behind
/// it is still being built, the prompt says so and a click is kept until the city is ready.
/// </summary>
public sealed class FirstScreen : Behaviour
{
    public const string LoadingPrompt = "Loading the city\u2026";

    // Window keys (full screen, screenshot) are not a wish to go on.
    private static readonly Key[] ContinueKeys = Array.FindAll(Enum.GetValues<Key>(), k => k is not (Key.None or Key.F10 or Key.F11));

    public WorldLoad world = WorldLoad.Built;
    public Text? prompt;
    public string readyPrompt = "";

    private bool tapped;
    private bool heldTap;

    public void Tap()
    {
        if (tapped)
        {
            return;
        }
        if (!world.IsReady)
        {
            heldTap = true;
            return;
        }
        tapped = true;
        heldTap = false;
        UIManager.Instance.TapToContinue();
        UIManager.Instance.PanelClose(gameObject);
    }

    protected override void OnEnable()
    {
        tapped = false;
        heldTap = false;
        ShowPrompt();
    }

    protected override void Update()
    {
        ShowPrompt();
        if (heldTap && world.IsReady)
        {
            Tap();
            return;
        }
        for (var i = 0; i < ContinueKeys.Length; i++)
        {
            if (GameInput.GetKeyDown(ContinueKeys[i]))
            {
                Tap();
                return;
            }
        }
    }

    private void ShowPrompt()
    {
        var text = world.IsReady ? readyPrompt : LoadingPrompt;
        if (prompt is not null && text.Length > 0 && prompt.text != text)
        {
            prompt.text = text;
        }
    }
}
