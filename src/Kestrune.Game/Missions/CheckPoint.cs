using System.Numerics;
using Kestrune.Game.Core;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Missions;

/// <summary>
/// A place where a mission stops for a short scene: a passenger boards, a figure walks to a spot, or a fire is
/// put out. It freezes the controls while the scene plays and then tells the mission manager.
/// </summary>
public sealed class CheckPoint : Behaviour
{
    // Where the water jet sits on the vehicle, in world axes whatever the vehicle's heading.
    private static readonly Vector3 WaterOffset = new(0f, 3.76f, -0.9f);

    private const int FireTemplate = 0;
    private const int FireFigureTemplate = 1;
    private const int WaterTemplate = 2;

    public CarType missionType;
    public MissionPointType pointType;
    public MissionPoint missionPoint = null!;

    /// <summary>Figure and effect templates; which scene takes which index is fixed per mission type.</summary>
    public Template[] characters = [];

    /// <summary>The spot of the scene: where a waiting figure stands, where an arriving one walks, where the jet aims.</summary>
    public Transform point = null!;

    /// <summary>
    /// How far to the side of the vehicle a leaving figure appears, on the side that faces the spot; at 0 it appears
    /// at the vehicle's own position, inside the body.
    /// </summary>
    public float exitOffset;

    private Character? character;
    private GameObject? fire;
    private ParticleSystems? firePaticle;
    private GameObject? water;
    private bool status;

    /// <summary>Every checkpoint waits switched off until a mission needs it.</summary>
    protected override void Awake() => gameObject.SetActive(false);

    protected override void OnEnable()
    {
        missionPoint.checkPoint = this;
        missionPoint.gameObject.SetActive(true);
        if (pointType != MissionPointType.CheckPoint)
        {
            return;
        }
        switch (missionType)
        {
            case CarType.Taxi:
            case CarType.Bus:
            case CarType.Ambulance:
            case CarType.Police:
                var index = RandomTemplate();
                MissionManager.Instance.randomIndex = index;
                var figure = Instantiate(characters[index], point.position, point.rotation);
                character = figure.GetComponent<Character>();
                // Face the zone but stay upright, whatever the height of the zone's centre.
                var zone = missionPoint.transform.position;
                figure.transform.LookAt(new Vector3(zone.X, figure.transform.position.Y, zone.Z));
                break;
            case CarType.Fire:
                fire = Instantiate(characters[FireTemplate], point.position, point.rotation);
                firePaticle = fire.GetComponentInChildren<ParticleSystems>();
                break;
        }
    }

    protected override void OnDisable()
    {
        missionPoint.gameObject.SetActive(false);
        // Switched off mid-scene (a new mission switches every point off): nothing of this scene may linger,
        // and a stale running flag would end the next scene before it began.
        status = false;
        ClearScene();
    }

    /// <summary>The vehicle has stopped in the zone: play this checkpoint's scene.</summary>
    public void Ontrigger()
    {
        if (pointType == MissionPointType.EndPoint)
        {
            PlayEndMission();
        }
        else if (pointType == MissionPointType.CheckPoint)
        {
            PlayCheckPoint();
        }
        status = true;
    }

    protected override void Update()
    {
        if (!status)
        {
            return;
        }
        if (character.IsAlive() && character.ok)
        {
            status = false;
            if (pointType == MissionPointType.EndPoint)
            {
                CompletedEndPoint();
            }
            else if (pointType == MissionPointType.CheckPoint)
            {
                CompletedCheckPoint();
            }
        }
        if (fire.IsAlive())
        {
            if (!firePaticle!.SmoothStop)
            {
                CompletedCheckPoint();
                status = false;
            }
            else if (water.IsAlive())
            {
                water.transform.LookAt(point);
            }
        }
    }

    private void PlayCheckPoint()
    {
        missionPoint.gameObject.SetActive(false);
        IMissionScreens.Instance.OnMissionAnimation();
        NavigationManager.Instance.Pause = true;
        GameManagerBase.Instance.InputPaused = true;
        status = true;
        switch (missionType)
        {
            case CarType.Taxi: TaxiCheck(); break;
            case CarType.Bus: BusCheck(); break;
            case CarType.Ambulance: AmbulanceCheck(); break;
            case CarType.Fire: FireCheck(); break;
            case CarType.Police: PoliceCheck(); break;
            case CarType.Tractor: TractorCheck(); break;
            case CarType.Truck: TruckCheck(); break;
        }
    }

    private void PlayEndMission()
    {
        missionPoint.gameObject.SetActive(false);
        IMissionScreens.Instance.OnMissionAnimation();
        GameManagerBase.Instance.InputPaused = true;
        NavigationManager.Instance.Pause = true;
        switch (missionType)
        {
            case CarType.Taxi: TaxiFinish(); break;
            case CarType.Bus: BusFinish(); break;
            case CarType.Ambulance: AmbulanceFinish(); break;
            case CarType.Fire: FireFinish(); break;
            case CarType.Police: PoliceFinish(); break;
            case CarType.Tractor: TractorFinish(); break;
            case CarType.Truck: TruckFinish(); break;
        }
    }

    private void TaxiCheck() => Board();

    private void BusCheck() => Board();

    private void AmbulanceCheck() => Board();

    private void PoliceCheck() => Board();

    private void TractorCheck() => LeaveVehicle(RandomTemplate());

    private void TruckCheck() => LeaveVehicle(RandomTemplate());

    private void FireCheck()
    {
        firePaticle!.SmoothStop = true;
        var car = Car();
        water = Instantiate(characters[WaterTemplate], car.position + WaterOffset, car.rotation);
        water.transform.SetParent(car);
    }

    private void TaxiFinish() => LeaveVehicle(MissionManager.Instance.randomIndex);

    private void BusFinish() => LeaveVehicle(RandomTemplate());

    private void AmbulanceFinish() => LeaveVehicle(MissionManager.Instance.randomIndex);

    private void FireFinish() => LeaveVehicle(FireFigureTemplate);

    private void PoliceFinish() => LeaveVehicle(RandomTemplate());

    private void TractorFinish() => LeaveVehicle(RandomTemplate());

    private void TruckFinish() => LeaveVehicle(RandomTemplate());

    /// <summary>The waiting figure walks to the vehicle and is done when it touches or reaches it.</summary>
    private void Board()
    {
        character!.collisionActive = true;
        character.Target = Car();
    }

    /// <summary>A figure appears at the vehicle's door and walks to the spot.</summary>
    private void LeaveVehicle(int template)
    {
        var car = Car();
        var right = car.right;
        var side = Vector3.Dot(point.position - car.position, right) >= 0f ? 1f : -1f;
        var figure = Instantiate(characters[template], car.position + right * (side * exitOffset), car.rotation);
        character = figure.GetComponent<Character>()!;
        character.Target = point;
        character.ok = false;
        character.collisionActive = false;
    }

    private void CompletedCheckPoint()
    {
        gameObject.SetActive(false);
        IMissionScreens.Instance.OnMissionAnimationFinish();
        NavigationManager.Instance.Pause = false;
        GameManagerBase.Instance.InputPaused = false;
        MissionManager.Instance.CheckedPoint(missionPoint);
        status = false;
        ClearScene();
    }

    private void CompletedEndPoint()
    {
        Destroy(character!.gameObject);
        gameObject.SetActive(false);
        MissionManager.Instance.MissionCompleted();
        GameManagerBase.Instance.InputPaused = false;
        NavigationManager.Instance.Pause = false;
        status = false;
    }

    private void ClearScene()
    {
        if (character.IsAlive())
        {
            Destroy(character.gameObject);
        }
        Destroy(fire);
        Destroy(water);
        fire = null;
        firePaticle = null;
        water = null;
    }

    /// <summary>Of n templates only the first n − 1 can be drawn; with one, that one.</summary>
    private int RandomTemplate() => Rand.Range(0, characters.Length - 1);

    private static Transform Car() => GameManagerBase.Instance.currentCar!.transform;
}
