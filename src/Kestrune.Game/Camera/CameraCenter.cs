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

    // Height of the looked-at point over the followed vehicle's origin: above its roof.
    private float pivotHeight = CameraClearance.PivotHeight;

    // How far the camera has gone from its view's pose under the rig (0) to the rig's own pose (1), which is the
    // reverse anchor's while reversing: the anchor is what the camera shows, in every view.
    private float reverseBlend;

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
        pivotHeight = PivotHeightOver(target.transform.root.gameObject);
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
        reverseBlend = 0f;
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
        var anchor = ViewAnchor();
        if (!anchor.IsAlive())
        {
            return;
        }
        camera.localPosition = anchor.localPosition;
        camera.localRotation = anchor.localRotation;
    }

    private Transform? ViewAnchor() => cameraType switch
    {
        CameraType.Back => cameraPoint?.back,
        CameraType.BackTop => cameraPoint?.backTop,
        CameraType.Hood => cameraPoint?.hood,
        _ => null,
    };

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
        if (!camera.IsAlive())
        {
            return;
        }
        BlendTowardsReverse(Time.deltaTime);
        // In the vehicle views the camera is drawn in towards a point over the roof, so it never ends inside the body.
        var vehicleView = cameraType != CameraType.Animation && target.IsAlive();
        var pivot = vehicleView
            ? target!.position + new Vector3(0f, pivotHeight, 0f)
            : transform.position + new Vector3(0f, CameraClearance.PivotHeight, 0f);
        clearance.Apply(pivot, transform, camera, GameLoop.Current?.GetFixedStepSystem<PhysicsWorld>(), Time.deltaTime);
    }

    /// <summary>While reversing the camera eases onto the rig itself, so it stands at the reverse anchor; after, back to its view's pose.</summary>
    private void BlendTowardsReverse(float deltaTime)
    {
        var reversing = cameraType != CameraType.Animation && cameraPoint.IsAlive() && cameraPoint.reverse && cameraPoint.reversePoint.IsAlive();
        var goal = reversing ? 1f : 0f;
        // Settled on the view's pose, the camera is the view's business; settled on the anchor, it stays on it.
        if (reverseBlend == 0f && goal == 0f)
        {
            return;
        }
        var anchor = ViewAnchor();
        if (!anchor.IsAlive())
        {
            reverseBlend = 0f;
            return;
        }
        reverseBlend = MathUtil.Lerp(reverseBlend, goal, PosTime * deltaTime);
        if (MathF.Abs(reverseBlend - goal) < 0.005f)
        {
            reverseBlend = goal;
        }
        camera.localPosition = Vector3.Lerp(anchor.localPosition, Vector3.Zero, reverseBlend);
        camera.localRotation = Quaternion.Slerp(anchor.localRotation, Quaternion.Identity, reverseBlend);
    }

    /// <summary>Just over the vehicle's body box; the usual height for a vehicle without one.</summary>
    private static float PivotHeightOver(GameObject vehicle)
    {
        var box = vehicle.GetComponent<BoxCollider>();
        return box is null || box.isTrigger ? CameraClearance.PivotHeight : box.center.Y + box.size.Y * 0.5f + CameraClearance.RoofClearance;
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
