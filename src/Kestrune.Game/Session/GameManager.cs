using Kestrune.Engine.Physics;
using Kestrune.Engine.Rendering;
using Kestrune.Game.Camera;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;
using Kestrune.Game.UI;
using Kestrune.Game.Vehicles;

namespace Kestrune.Game.Session;

/// <summary>Owns the player's vehicle: places and removes it, restarts it after water, pauses and resumes the game.</summary>
public sealed class GameManager : GameManagerBase
{
    public static new GameManager Instance
    {
        get => (GameManager)GameManagerBase.Instance;
        set => GameManagerBase.Instance = value;
    }

    public CameraCenter camera = null!;
    public SoundSetting soundManager = null!;
    public NavigationManager navigationManager = null!;
    public InputController inputController = null!;
    public GameObject[] Cars = [];

    /// <summary>Says on the driving screen why the vehicle was put back; none in a scene without one.</summary>
    public DrivingNotice? notice;

    public override bool InputPaused
    {
        get => inputController.Pause;
        set => inputController.Pause = value;
    }

    private Vector3 missionStartPoint;
    private Quaternion missionStartRot = Quaternion.Identity;

    protected override void Awake()
    {
        Instance = this;
        // An advert covering the window pauses through here, so the sound is muted too.
        GameLoop.Require().PauseRequest.Handler = this;
        foreach (var car in Cars)
        {
            car.SetActive(false);
        }
    }

    /// <summary>Replaces any current vehicle with a new one of that type at that pose.</summary>
    public override void EnableCar(string carKey, Vector3 pos, Quaternion rot)
    {
        DisableCar();
        var template = Resources.Load("Cars/" + carKey)
            ?? throw new ArgumentException($"No vehicle template for '{carKey}'.", nameof(carKey));
        currentCar = Instantiate(template, pos, rot);
        missionStartPoint = pos;
        missionStartRot = rot;
        var reference = currentCar.GetComponent<VehicleReferance>()
            ?? throw new InvalidOperationException($"Vehicle template '{carKey}' has no VehicleReferance.");
        camera.SetTarget(reference.cameraPoint
            ?? throw new InvalidOperationException($"Vehicle template '{carKey}' has no camera anchors."));
        reference.input = inputController;
        navigationManager.MissionStart();
    }

    public override void DisableCar()
    {
        if (!currentCar.IsAlive())
        {
            currentCar = null;
            return;
        }
        Destroy(currentCar);
        currentCar = null;
        camera.DisableTarget();
        inputController.SetDefaultInput();
    }

    /// <summary>Settings changed: input, the on-screen layout and the volumes re-read them, in that order.</summary>
    public override void OnChangeSetting()
    {
        inputController.OnChangeSetting();
        UIManager.Instance.OnChangeSetting();
        soundManager.OnChangeSetting();
    }

    /// <summary>The vehicle touched water: back to its placing pose, frozen for 0.1 s of game time.</summary>
    public override void RestartCar()
    {
        notice?.Show(DrivingNotice.WaterText);
        var car = currentCar!;
        car.transform.position = missionStartPoint;
        car.transform.rotation = missionStartRot;
        // Put back, not driven back: drawn at the start at once, with no slide from the water.
        car.GetComponent<InterpolatedPose>()?.Snap();
        var body = car.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.isKinematic = true;
        }
        inputController.Pause = true;
        Invoke(IsKinematicInvoke, 0.1f);
        navigationManager.MissionRestart();
    }

    /// <summary>End of the freeze; if the vehicle was removed meanwhile, only the input is released.</summary>
    public void IsKinematicInvoke()
    {
        if (currentCar.IsAlive())
        {
            var body = currentCar.GetComponent<Rigidbody>();
            if (body is not null)
            {
                body.isKinematic = false;
            }
        }
        inputController.Pause = false;
    }

    public void MisssionCompleted() => DisableCar();

    public override void Pause()
    {
        Time.timeScale = 0f;
        soundManager.OnMute();
    }

    public override void Resume()
    {
        Time.timeScale = 1f;
        soundManager.OffMute();
        inputController.SetDefaultInput();
    }
}
