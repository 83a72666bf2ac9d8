using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;
using Kestrune.Game.Services;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.UI;

/// <summary>
/// One mission-board slot: ready with a drawn mission type, or waiting for its stored refill time. The refill
/// time is an absolute date-time in the store, so it keeps running while the game is closed.
/// </summary>
public sealed class ButtonReferance : Behaviour, IAdvertSlot, IMissionSlot
{
    public bool adMission;
    public GameObject? adReady;
    public GameObject? adNotReady;
    public MissionPanel.PanelActive panelActive;
    public MissionPanel? missionPanel;
    public CarType carType;
    public int id;
    public int contractId;
    public Button? button;
    public Text? carName;
    public GameObject? timePanel;
    public Text? timeText;
    public Image? carImage;
    public Sprite? taxi;
    public Sprite? bus;
    public Sprite? ambulance;
    public Sprite? fire;
    public Sprite? police;
    public Sprite? tractor;
    public Sprite? truck;
    public bool Missionstatus;

    private readonly SlotKeys keys = new();
    private string nextBeforeStart = "";
    private readonly Countdown countdown = new("Wait For Mission ");

    /// <summary>The longest wait of any tier: no refill time is ever set further ahead.</summary>
    public const int LongestRefillMinutes = 120;

    /// <summary>Minutes until a started slot may draw again, by tier; other tiers store no refill time.</summary>
    public static int RefillMinutes(int contractId) => contractId switch
    {
        0 => LongestRefillMinutes,
        1 => 90,
        2 => 60,
        _ => -1,
    };

    protected override void OnEnable()
    {
        keys.For(id);
        if (DB.GetInt(keys.Status, 0) != 0)
        {
            Missionstatus = true;
            // A name that is no member keeps the previous type.
            if (TryParse<CarType>(DB.GetString(keys.Type, nameof(CarType.Taxi)), out var stored))
            {
                carType = stored;
            }
        }
        else if (Remaining() <= TimeSpan.Zero && !Missionstatus)
        {
            Refill();
        }
        SetButton(carType, Missionstatus);
    }

    protected override void Update()
    {
        keys.For(id);
        var remaining = Remaining();
        if (remaining > TimeSpan.Zero)
        {
            if (timeText is not null)
            {
                timeText.text = countdown.Text(remaining);
            }
        }
        else if (!Missionstatus)
        {
            Refill();
        }
        if (adMission)
        {
            UpdateAdIndicators();
        }
    }

    /// <summary>The slot's button: an advert slot asks for a video first; an ordinary one starts with an interstitial.</summary>
    public void NewMission()
    {
        if (adMission)
        {
            // The mission starts later through ShowedAd, and only for a video watched to the end.
            if (VideoAds.Instance.IsAlive())
            {
                VideoAds.Instance.ShowAdsForMission(this);
            }
            return;
        }
        MissionManager.Instance.NewMission(carType.ToString(), true, contractId);
        StartSlot();
    }

    /// <summary>The advert slot's video was watched to the end: start without an interstitial.</summary>
    public void ShowedAd()
    {
        MissionManager.Instance.NewMission(carType.ToString(), false, contractId);
        StartSlot();
    }

    /// <summary>The mission started here was abandoned: ready again with the same type and the refill time it had.</summary>
    public void ReturnMission()
    {
        keys.For(id);
        if (nextBeforeStart.Length > 0)
        {
            DB.SetString(keys.Next, nextBeforeStart);
        }
        else
        {
            TimeData.SaveTime(keys.Next, TimeData.GetTime());
        }
        Missionstatus = true;
        DB.SetInt(keys.Status, 1);
        DB.SetString(keys.Type, carType.ToString());
        SetButton(carType, true);
    }

    private void StartSlot()
    {
        keys.For(id);
        nextBeforeStart = DB.GetString(keys.Next, "");
        MissionManager.Instance.startedSlot = this;
        Missionstatus = false;
        SetButton(carType, false);
        DB.SetInt(keys.Status, 0);
        var minutes = RefillMinutes(contractId);
        if (minutes > 0)
        {
            TimeData.SaveTime(keys.Next, TimeData.GetTime().AddMinutes(minutes));
        }
    }

    private void Refill()
    {
        NewRandomMission();
        Missionstatus = true;
        SetButton(carType, true);
        DB.SetInt(keys.Status, 1);
        DB.SetString(keys.Type, carType.ToString());
    }

    private void NewRandomMission() => carType = MissionManager.Instance.GetRandomMission();

    private void SetButton(CarType type, bool active)
    {
        carType = type;
        if (active)
        {
            timePanel?.SetActive(false);
            if (button is not null)
            {
                button.interactable = true;
            }
            if (carName is not null)
            {
                carName.enabled = true;
                carName.text = type.ToString();
            }
        }
        else
        {
            if (button is not null)
            {
                button.interactable = false;
            }
            timePanel?.SetActive(true);
            if (carName is not null)
            {
                carName.enabled = false;
            }
        }
        var picture = Picture(type);
        if (carImage is not null && picture is not null)
        {
            carImage.sprite = picture;
        }
    }

    private Sprite? Picture(CarType type) => type switch
    {
        CarType.Taxi => taxi,
        CarType.Bus => bus,
        CarType.Ambulance => ambulance,
        CarType.Fire => fire,
        CarType.Police => police,
        CarType.Tractor => tractor,
        CarType.Truck => truck,
        _ => null,
    };

    private void UpdateAdIndicators()
    {
        var inFront = missionPanel is not null && missionPanel.panelActive == panelActive;
        var ready = inFront && VideoAds.Instance.IsAlive() && VideoAds.Instance.AdReady;
        adReady?.SetActive(ready);
        adNotReady?.SetActive(inFront && !ready);
    }

    /// <summary>The stored refill time minus now, read from the store each call.</summary>
    private TimeSpan Remaining() => keys.LoadNext() - TimeData.GetTime();
}
