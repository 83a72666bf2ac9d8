using System.Collections;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Services;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;
using Kestrune.Game.Vehicles;

namespace Kestrune.Game.UI;

/// <summary>Shows and hides the panels: one click, then the change 0.25 s of real time later, also while paused.</summary>
public sealed class UIManager : Behaviour, IMissionScreens
{
    private const float PanelDelay = 0.25f;

    public static UIManager Instance = null!;

    public AudioClip? clickSound;
    public AudioMixerGroup? mixerGroup;
    public GameObject? RegisterPanel;
    public GameObject? CompeletedPanel;
    public GameObject? MenuPanel;
    public GameObject? InputPanel;
    public GameObject? RateUsPanel;
    public LevelBar? missionCompleted;
    public InputPanel? inputPanel;

    private AudioSource? clickSource;

    protected override void Awake()
    {
        Instance = this;
        IMissionScreens.Instance = this;
        if (clickSound is not null)
        {
            // The click plays on the default output, so the settings' volumes do not reach it.
            clickSource = gameObject.AddComponent<AudioSource>();
            clickSource.clip = clickSound;
            clickSource.Stop();
        }
    }

    public void PanelOpen(GameObject panel) => StartCoroutine(PanelOpenInvoke(panel));

    public void PanelClose(GameObject panel) => StartCoroutine(PanelCloseInvoke(panel));

    public void DestroyPanel(GameObject panel) => Destroy(panel);

    public void CompletedPanelOpen()
    {
        missionCompleted?.CountUpBegins();
        StartCoroutine(PanelOpenInvoke(CompeletedPanel));
        StartCoroutine(PanelCloseInvoke(InputPanel));
    }

    public void CompletedPanelClose() => StartCoroutine(PanelCloseInvoke(CompeletedPanel));

    public void MenuPanelPanelOpen()
    {
        StartCoroutine(PanelOpenInvoke(MenuPanel));
        CheckRateUs();
    }

    public void MenuPanelPanelClose()
    {
        StartCoroutine(PanelCloseInvoke(MenuPanel));
        StartCoroutine(PanelOpenInvoke(InputPanel));
    }

    /// <summary>A mission given up: the driving screen goes and the menu comes back, as after a finished one.</summary>
    public void AbandonedMission()
    {
        StartCoroutine(PanelCloseInvoke(InputPanel));
        MenuPanelPanelOpen();
    }

    public void ExploadedOk() => missionCompleted?.ExpLoadedOk();

    /// <summary>The first screen's tap: registration while no name was ever stored, else the menu.</summary>
    public void TapToContinue()
    {
        Click();
        var name = DB.GetString(Keys.Name, "*");
        StartCoroutine(PanelOpenInvoke(name == "*" ? RegisterPanel : MenuPanel));
    }

    public void CheckRateUs()
    {
        var level = DB.GetInt(Keys.Level, 0);
        var rateLevel = DB.GetInt(Keys.RateLevel, Defaults.RateLevel);
        var rated = DB.GetInt(Keys.RateUs, 0);
        if (level > rateLevel && rated == 0)
        {
            RateUsPanel?.SetActive(true);
        }
    }

    /// <summary>The prompt's accept button: never ask again, and open the game's store page if one is configured.</summary>
    public void RateUs()
    {
        DB.SetInt(Keys.RateUs, 1);
        // The opener refuses anything but an http or https address, whatever the settings file holds.
        var services = Platform.Services;
        if (services.Settings.StorePageUrl.Length > 0)
        {
            services.UrlOpener.Open(services.Settings.StorePageUrl);
        }
    }

    /// <summary>Each dismissal moves the prompt one level past the last threshold.</summary>
    public void RateUsClose() => DB.SetInt(Keys.RateLevel, DB.GetInt(Keys.RateLevel, Defaults.RateLevel) + 1);

    public void OnChangeSetting() => inputPanel?.OnChangeSetting();

    public void OnMissionAnimation() => InputPanel?.SetActive(false);

    public void OnMissionAnimationFinish() => InputPanel?.SetActive(true);

    private IEnumerator PanelOpenInvoke(GameObject? panel) => PanelChange(panel, true);

    private IEnumerator PanelCloseInvoke(GameObject? panel) => PanelChange(panel, false);

    private IEnumerator PanelChange(GameObject? panel, bool active)
    {
        Click();
        yield return new WaitForSecondsRealtime(PanelDelay);
        panel?.SetActive(active);
    }

    /// <summary>A click still sounding is not restarted, so two changes asked together give one click.</summary>
    private void Click()
    {
        if (clickSource is not null && !clickSource.isPlaying)
        {
            clickSource.Play();
        }
    }
}
