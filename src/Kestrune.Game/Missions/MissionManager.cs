using Kestrune.Game.Core;
using Kestrune.Game.Services;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Missions;

/// <summary>Runs one mission at a time: places the vehicle, draws its points, and counts the EXP award up.</summary>
public sealed class MissionManager : Behaviour, IMissionReward
{
    /// <summary>No leg of a mission is shorter than this, in a straight line.</summary>
    public const float MinimumLeg = 200f;

    /// <summary>One mission type's unlock level and EXP rate.</summary>
    public struct MissionSetting
    {
        public string missionTypeString;
        public CarType carType;
        public int unlockLevel;

        /// <summary>EXP per unit of route length.</summary>
        public float expMultipler;
    }

    public static MissionManager Instance = null!;

    public Mission[] mission = [];
    public Mission? currentMission;
    public GameObject? currentTarget;

    /// <summary>Expected in ascending order of unlock level: the draw takes the first unlocked-count rows.</summary>
    public MissionSetting[] missionTypes = [];

    /// <summary>The board slot the running mission came from, so abandoning it can give the slot back.</summary>
    public IMissionSlot? startedSlot;

    public int targetExp;
    public int lastExp;

    private bool exploaded;
    private bool x2;

    // The count-up's running total with its fraction kept, so every frame's share counts however small the
    // award or short the frame; double, because a float total near a million drops steps below 0.06.
    private double countUp;

    /// <summary>Figure template drawn at the check point, so the same figure leaves the vehicle at the end.</summary>
    public int randomIndex;

    protected override void Awake()
    {
        Instance = this;
        IMissionReward.Instance = this;
    }

    /// <summary>A mission type unlocked at the driver level, for a board slot.</summary>
    public CarType GetRandomMission()
    {
        var count = 0;
        for (var i = 0; i < missionTypes.Length; i++)
        {
            if (missionTypes[i].unlockLevel <= LevelSystem.GetLevel())
            {
                count++;
            }
        }
        return missionTypes[Rand.Range(0, count)].carType;
    }

    public void NewMission(string carTypeString, bool ads, int contractId)
    {
        startedSlot = null;
        if (ads)
        {
            AdmobAds.Instance.AdShow();
        }
        var type = Enums.Parse<CarType>(carTypeString);
        var failed = false;
        for (var m = 0; m < mission.Length; m++)
        {
            var entry = mission[m];
            SetActive(entry.startPoint, false);
            SetActive(entry.endPoint, false);
            SetActive(entry.checkPoint, false);
            if (entry.missionType != type)
            {
                continue;
            }
            var start = entry.startPoint[Rand.Range(0, entry.startPoint.Length - 1)].transform;
            var startPosition = start.position;
            // Drawn before the vehicle is placed, so a table without a far enough check point places nothing.
            var c = DrawFarPoint(entry.checkPoint, startPosition, out var d);
            if (c < 0)
            {
                Debug.LogError($"No {type} check point is {MinimumLeg} units from start point {start.name}; the mission is not started.");
                failed = true;
                continue;
            }
            GameManagerBase.Instance.EnableCar(carTypeString, startPosition, start.rotation);
            var checkPoint = entry.checkPoint[c];
            checkPoint.gameObject.SetActive(true);
            checkPoint.missionPoint.gameObject.SetActive(true);
            currentMission = entry;
            entry.Distance = d;
            entry.contractId = contractId;
        }
        if (!failed)
        {
            IMissionScreens.Instance.MenuPanelPanelClose();
        }
    }

    /// <summary>The check point's scene is over: switch on an end point far enough on and move navigation on.</summary>
    public void CheckedPoint(MissionPoint checkPoint)
    {
        var entry = currentMission!;
        var e = DrawFarPoint(entry.endPoint, checkPoint.transform.position, out var d);
        if (e < 0)
        {
            Debug.LogError($"No {entry.missionType} end point is {MinimumLeg} units from check point {checkPoint.name}; the mission cannot go on.");
            return;
        }
        entry.Distance += d;
        NavigationManager.Instance.ChangeTarget();
        entry.endPoint[e].gameObject.SetActive(true);
    }

    /// <summary>The end point's scene is over: open the completed panel and count the award up.</summary>
    public void MissionCompleted()
    {
        IMissionScreens.Instance.CompletedPanelOpen();
        for (var i = 0; i < missionTypes.Length; i++)
        {
            ComputeGain(missionTypes[i]);
            lastExp = LevelSystem.GetExp();
        }
        BeginCountUp(false);
        // Twice, as the game has always done it: the second call finds no vehicle and does nothing, so it stays.
        GameManagerBase.Instance.DisableCar();
        GameManagerBase.Instance.DisableCar();
    }

    /// <summary>The doubling video's outcome: true counts the same gain up again, false declines.</summary>
    public void Mission2x(bool reward)
    {
        if (reward)
        {
            for (var i = 0; i < missionTypes.Length; i++)
            {
                ComputeGain(missionTypes[i]);
            }
            lastExp = LevelSystem.GetExp();
        }
        else
        {
            NoThanks();
        }
        BeginCountUp(true);
    }

    /// <summary>
    /// The player gave the running mission up: every point is switched off (their scenes cleared), the vehicle
    /// put away, the driving screen replaced by the menu, and the slot it came from is ready again. No EXP.
    /// </summary>
    public void AbandonMission()
    {
        if (currentMission is null || !GameManagerBase.Instance.currentCar.IsAlive())
        {
            return;
        }
        for (var m = 0; m < mission.Length; m++)
        {
            SetActive(mission[m].startPoint, false);
            SetActive(mission[m].endPoint, false);
            SetActive(mission[m].checkPoint, false);
        }
        currentMission = null;
        exploaded = false;
        var manager = GameManagerBase.Instance;
        manager.DisableCar();
        // A scene in progress had stopped the input and the guidance.
        manager.InputPaused = false;
        if (NavigationManager.Instance.IsAlive())
        {
            NavigationManager.Instance.MissionStart();
        }
        // A slot that was removed meanwhile counts as none.
        if (startedSlot is not null && (startedSlot is not EngineObject slot || slot.IsAlive()))
        {
            startedSlot.ReturnMission();
        }
        startedSlot = null;
        IMissionScreens.Instance.AbandonedMission();
    }

    public void NoThanks()
    {
        GameManagerBase.Instance.DisableCar();
        IMissionScreens.Instance.MenuPanelPanelOpen();
    }

    protected override void Update()
    {
        if (!exploaded)
        {
            return;
        }
        var step = (targetExp - lastExp) * 0.5f;
        if (step <= 0f)
        {
            // Nothing to award: end at once and keep the total, rather than count it down.
            countUp = LevelSystem.GetExp();
        }
        else
        {
            countUp += (double)Time.deltaTime * step;
        }
        if (countUp >= targetExp || step <= 0f)
        {
            exploaded = false;
            if (x2)
            {
                PanelClose();
            }
            else
            {
                IMissionScreens.Instance.ExploadedOk();
            }
        }
        LevelSystem.SetExp((float)Math.Truncate(countUp));
    }

    private void PanelClose()
    {
        IMissionScreens.Instance.MenuPanelPanelOpen();
        IMissionScreens.Instance.CompletedPanelClose();
    }

    private void BeginCountUp(bool second)
    {
        exploaded = true;
        x2 = second;
        countUp = LevelSystem.GetExp();
    }

    private void ComputeGain(in MissionSetting row)
    {
        var entry = currentMission;
        if (entry is null || row.carType != entry.missionType)
        {
            return;
        }
        var gain = entry.contractId switch
        {
            0 => (int)(entry.Distance * row.expMultipler),
            1 => (int)(entry.Distance * row.expMultipler * 1.25f),
            2 => (int)(entry.Distance * row.expMultipler * 1.5f),
            _ => -1,
        };
        if (gain >= 0)
        {
            targetExp = LevelSystem.GetExp() + gain;
        }
    }

    /// <summary>
    /// Draws uniformly among the drawable points (all but the last of the array) at least <see cref="MinimumLeg"/>
    /// from <paramref name="from"/>; -1 when there is none. Same odds as drawing until one is far enough, but it ends.
    /// </summary>
    private static int DrawFarPoint(CheckPoint[] points, Vector3 from, out float distance)
    {
        var drawable = Math.Max(points.Length - 1, Math.Min(points.Length, 1));
        var far = 0;
        for (var i = 0; i < drawable; i++)
        {
            if (Vector3.Distance(from, points[i].transform.position) >= MinimumLeg)
            {
                far++;
            }
        }
        distance = 0f;
        if (far == 0)
        {
            return -1;
        }
        var pick = Rand.Range(0, far);
        for (var i = 0; i < drawable; i++)
        {
            var d = Vector3.Distance(from, points[i].transform.position);
            if (d >= MinimumLeg && pick-- == 0)
            {
                distance = d;
                return i;
            }
        }
        return -1;
    }

    private static void SetActive(MissionPoint[] points, bool value)
    {
        for (var i = 0; i < points.Length; i++)
        {
            points[i].gameObject.SetActive(value);
        }
    }

    private static void SetActive(CheckPoint[] points, bool value)
    {
        for (var i = 0; i < points.Length; i++)
        {
            points[i].gameObject.SetActive(value);
        }
    }
}
