using Kestrune.Engine.UI;

namespace Kestrune.Game.UI;

/// <summary>The settings panel's pages, one shown at a time, with a tab for each; the chosen tab is outlined.</summary>
public sealed class SettingsPages : Behaviour
{
    public enum Page
    {
        Controls = 0,
        Keys = 1,
        Sound = 2,
        Graphics = 3,
        Game = 4,
    }

    public GameObject[] pages = [];
    public Image[] tabs = [];

    /// <summary>An outline per tab, shown on the chosen one: the choice reads by shape, not by shade alone.</summary>
    public GameObject[] tabMarks = [];
    public Sprite? chosenTab;
    public Sprite? otherTab;

    /// <summary>Asked first on Back; true when it took the step itself (a key being listened for, say).</summary>
    public Func<bool>? backHandler;

    public Page current;

    /// <summary>A key or pad input is being listened for: the game's own keys stand aside meanwhile.</summary>
    public bool capturing;

    public void Show(Page page)
    {
        current = page;
        for (var i = 0; i < pages.Length; i++)
        {
            pages[i].SetActive(i == (int)page);
        }
        for (var i = 0; i < tabs.Length; i++)
        {
            tabs[i].sprite = i == (int)page ? chosenTab : otherTab;
        }
        for (var i = 0; i < tabMarks.Length; i++)
        {
            tabMarks[i].SetActive(i == (int)page);
        }
    }

    public void ShowControls() => Show(Page.Controls);

    /// <summary>A step back inside the panel; false when there is none and the panel itself should close.</summary>
    public bool Back() => backHandler is not null && backHandler();
}
