using Kestrune.Engine.Physics;
using Kestrune.Game.Core;
using Kestrune.Game.Traffic;
using Kestrune.Game.Vehicles;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Camera;

/// <summary>The camera rig: follows the player's vehicle in three views, or tours the traffic when none is placed.</summary>
public sealed class CameraCenter : Behaviour
{
    private static readonly Vector3 FreeCameraPosition = new(0f, 20f, -15f);
    private static readonly Vector3 FreeCameraEuler = new(50f, 0f, 0f);

    public static CameraCenter Instance = null!;

    public CameraType cameraType = CameraType.Animation;
    public Transform? target;
    public CameraPoint? cameraPoint;
    public bool InvokeFreeCam;
    public float PosTime = 5f;
    public float RotTime = 5f;
    public float freePosTime = 1f;
    public float freeRotTime = 1f;
    public Transform camera = null!;
    public PathParent[] pathSystems = [];
    public float freeCamChangeTime = 5f;
    public int random;
    public bool start;

    private readonly CameraClearance clearance = new();

    protected override void Awake()
    {
        Instance = this;
        TrafficCar.listener = transform;
    }

    protected override void Start()
    {
        cameraType = CameraType.Animation;
        SetFreeCameraPose();
        target = null;
        Invoke(InvokeStart, 0.2f);
    }

    private void InvokeStart() => start = true;

    /// <summary>Follows a newly placed vehicle's anchor set in the stored view.</summary>
    public void SetTarget(CameraPoint target)
    {
        cameraPoint = target;
        this.target = target.transform;
        var stored = DB.GetString(Keys.CameraType, nameof(CameraType.Back));
        // An unreadable stored view falls back to the default one.
        cameraType = TryParse<CameraType>(stored, out var view) ? view : CameraType.Back;
        InvokeFreeCam = false;
        Invoke(SetCam, 0.2f);
        CancelInvoke(nameof(Invoke_ChangeTarget));
    }

    /// <summary>The vehicle was removed: back to the free view.</summary>
    public void DisableTarget()
    {
        cameraType = CameraType.Animation;
        SetFreeCameraPose();
        InvokeFreeCam = false;
        target = null;
    }

    /// <summary>The view button: Back → BackTop → Hood → Back, remembered across runs.</summary>
    public void NextCam()
    {
        if (cameraType == CameraType.Animation)
        {
            return;
        }
        cameraType = cameraType switch
        {
            CameraType.Back => CameraType.BackTop,
            CameraType.BackTop => CameraType.Hood,
            _ => CameraType.Back,
        };
        DB.SetString(Keys.CameraType, cameraType.ToString());
        SetCam();
    }

    /// <summary>Gives the camera the local pose of the current view's anchor.</summary>
    public void SetCam()
    {
        var anchor = cameraType switch
        {
            CameraType.Back => cameraPoint?.back,
            CameraType.BackTop => cameraPoint?.backTop,
            CameraType.Hood => cameraPoint?.hood,
            _ => null,
        };
        if (!anchor.IsAlive())
        {
            return;
        }
        camera.localPosition = anchor.localPosition;
        camera.localRotation = anchor.localRotation;
    }

    protected override void FixedUpdate()
    {
        if (!target.IsAlive())
        {
            return;
        }
        var step = Time.fixedDeltaTime;
        if (cameraPoint.IsAlive() && cameraPoint.reverse && cameraPoint.reversePoint.IsAlive())
        {
            Ease(cameraPoint.reversePoint.position, cameraPoint.reversePoint.rotation, PosTime * step, RotTime * step);
        }
        else
        {
            switch (cameraType)
            {
                case CameraType.Back:
                case CameraType.BackTop:
                    Ease(target.position, target.rotation, PosTime * step, RotTime * step);
                    break;
                case CameraType.Hood:
                    transform.SetPositionAndRotation(target.position, target.rotation);
                    break;
                default:
                    Ease(target.position, target.rotation, freePosTime * step, freeRotTime * step);
                    break;
            }
        }
        if (cameraType == CameraType.Animation)
        {
            transform.LookAt(target.position);
        }
    }

    protected override void Update()
    {
        if (!start || cameraType != CameraType.Animation || pathSystems.Length == 0)
        {
            return;
        }
        if (!target.IsAlive())
        {
            random %= pathSystems.Length;
            target = DrawVehicle(pathSystems[random]);
        }
        if (InvokeFreeCam)
        {
            return;
        }
        camera.localPosition = FreeCameraPosition;
        random = (random + 1) % pathSystems.Length;
        var drawn = DrawVehicle(pathSystems[random]);
        if (drawn is not null)
        {
            target = drawn;
        }
        Invoke(Invoke_ChangeTarget, freeCamChangeTime);
        // With nothing to watch yet, the rig stays put and the next cycle tries again.
        if (target.IsAlive())
        {
            transform.position = Vector3.Lerp(transform.position, target.position, 0.9f);
        }
        InvokeFreeCam = true;
    }

    /// <summary>Last in the frame, after the following and the free view's jumps: keeps the camera out of walls.</summary>
    protected override void LateUpdate()
    {
        // The hood view sits on the vehicle itself; the views from behind and above can reach into a wall.
        if (cameraType == CameraType.Hood || !camera.IsAlive())
        {
            return;
        }
        clearance.Apply(transform, camera, GameLoop.Current?.GetFixedStepSystem<PhysicsWorld>(), Time.deltaTime);
    }

    private void Invoke_ChangeTarget()
    {
        if (pathSystems.Length > 0)
        {
            target = DrawVehicle(pathSystems[Rand.Range(0, pathSystems.Length)]);
        }
        InvokeFreeCam = false;
    }

    /// <summary>A uniformly drawn live vehicle of the spawner, or null when it has none or the one drawn is gone.</summary>
    private static Transform? DrawVehicle(PathParent? spawner)
    {
        if (!spawner.IsAlive() || spawner.pathObjRef.Count == 0)
        {
            return null;
        }
        var vehicle = spawner.pathObjRef[Rand.Range(0, spawner.pathObjRef.Count)];
        return vehicle.IsAlive() ? vehicle.transform : null;
    }

    private void Ease(Vector3 position, Quaternion rotation, float positionFactor, float rotationFactor)
    {
        transform.position = VectorUtil.Lerp(transform.position, position, positionFactor);
        transform.rotation = QuaternionUtil.Lerp(transform.rotation, rotation, rotationFactor);
    }

    private void SetFreeCameraPose()
    {
        if (camera.IsAlive())
        {
            camera.localPosition = FreeCameraPosition;
            camera.localRotation = QuaternionUtil.Euler(FreeCameraEuler);
        }
    }
}
