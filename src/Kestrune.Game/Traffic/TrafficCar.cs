using Kestrune.Engine.Audio;
using Kestrune.Engine.Physics;
using Kestrune.Game.Vehicles;

namespace Kestrune.Game.Traffic;

/// <summary>An AI vehicle of the city traffic: follows its path, queues, waits at red lights and leaves the traffic after long waits.</summary>
/// <remarks>
/// The heavier work is thinned out by two phase counters the spawner hands out: the sound culling and the
/// held-up logic run on every second frame tick (and, far from the viewer, the steering with them), the trigger rules on
/// one trigger-stay call in five.
/// </remarks>
public sealed class TrafficCar : Behaviour
{
    public const string BodyTag = "TrafficCar";
    public const string PlayerTag = "Car";
    public const string DetectionTag = "TrafficCarTrigger";
    public const string LightTag = "TrafficLight";
    public const string CentreTag = "LightCenter";
    public const string TrainTag = "Train";

    /// <summary>A child holding the detection box, which the vehicle turns along the bend ahead.</summary>
    public const string SensorName = "Sensor";

    private const float ReachDistance = 0.5f;
    private const float AudibleDistance = 100f;

    /// <summary>Within this distance of the viewer a vehicle steers every frame tick.</summary>
    private const float SteerDetailDistance = 100f;

    /// <summary>Past this distance from the viewer a wheel's turning is too small to see, so it is not worked out.</summary>
    private const float SpinVisibleDistance = 60f;

    /// <summary>Where the player hears from: the camera rig sets it, so traffic need not know the camera.</summary>
    public static Transform? listener;
    private const float StartDelay = 0.1f;
    private const float CentreGrace = 3f;
    private const float DeleteDelay = 0.01f;

    /// <summary>Clear lane a vehicle wants past a crossing beyond its own length before it enters.</summary>
    private const float ExitMargin = 1.5f;

    /// <summary>The detection box looks at the path sample this many ahead of the one steered at: a few units round a bend.</summary>
    private const int SensorLead = 4;

    /// <summary>The detection box turns at most this far from straight ahead, in degrees.</summary>
    private const float SensorReach = 50f;

    // The cosine of that reach and the half-angle sine and cosine of the turn at the limit.
    private static readonly float SensorReachCos = MathF.Cos(SensorReach * MathUtil.Deg2Rad);
    private static readonly float SensorReachHalfSin = MathF.Sin(SensorReach * 0.5f * MathUtil.Deg2Rad);
    private static readonly float SensorReachHalfCos = MathF.Cos(SensorReach * 0.5f * MathUtil.Deg2Rad);

    /// <summary>Length assumed for a vehicle without a body collider.</summary>
    private const float DefaultLength = 4.5f;
    private static readonly Vector3 BelowTheCity = new(0f, -100f, 0f);

    public PathSystem? pathSystem;
    public Transform[] FRwheels = [];
    public Transform[] BRwheels = [];

    /// <summary>Turning factor per second.</summary>
    public float rotSpeed;

    /// <summary>Index of the target sample on the path.</summary>
    public int pathId = 1;

    /// <summary>Acceleration: the speed rises by four times this per second per second.</summary>
    public float velocity;

    public float speed;
    public float Maxspeed = 5f;

    /// <summary>The vehicle may drive; false while held up.</summary>
    public bool move = true;

    /// <summary>Stop timer: seconds spent held up.</summary>
    public float destroy;

    public bool istriggered;
    public Collider? istriggeredObj;

    /// <summary>The detection box of another vehicle in which this vehicle's body stands.</summary>
    public Collider? nontriggeredObj;

    /// <summary>Stopped by a red light; freezes the stop timer.</summary>
    public bool trafficlight;

    /// <summary>In a crossing's centre zone, where light zones are ignored.</summary>
    public bool lightCenter;

    public AudioSource? horn;
    public float minPith;
    public float maxPith;
    public AudioSource? idleSound;
    public AudioSource? alarmSound;

    /// <summary>Held by a train zone; exempts the vehicle from the long-wait removal.</summary>
    public bool terrain;

    public int modPyhsics;
    public int modUpdate;
    public bool start;

    // Held-up time of the ticks that skip the periodic block, so the stop timer counts every second held up.
    private float heldBetweenBlocks;

    private float length = -1f;
    private Transform? sensor;

    // How far the viewer stands, squared, read once a frame tick: the sounds, wheels and lamps all cull by it.
    private float viewerDistanceSq;

    // A frame tick's time whose steering was left to the next tick.
    private float skippedSteer;

    // The sound sources were left switched on at the last check (they are built on).
    private bool soundsOn = true;

    // Colliders found not to be the vehicle's own, as of a hierarchy version (IsOwn); fields, not an array, so a
    // check reads nothing but the vehicle.
    private Collider? foreignA;
    private Collider? foreignB;
    private Collider? foreignC;
    private int foreignHierarchy = -1;

    // Made once, so scheduling does not allocate per vehicle.
    private readonly Action startCall;
    private readonly Action resetLightsCall;

    public TrafficCar()
    {
        startCall = StartInvoke;
        resetLightsCall = Invoke;
    }

    /// <summary>Set once the vehicle has been sent below the city to be deleted; such a vehicle is gone for the traffic.</summary>
    public bool HasLeft { get; private set; }

    /// <summary>Standing at a crossing's edge because the lane it would leave by is full; its stop timer runs.</summary>
    public bool WaitingForRoom { get; private set; }

    /// <summary>Not driving: held up by the rules, or waiting for room past a crossing.</summary>
    public bool Held => !move || WaitingForRoom;

    protected override void Start()
    {
        sensor = transform.Find(SensorName);
        if (!pathSystem.IsAlive())
        {
            return;
        }
        if (alarmSound.IsAlive())
        {
            alarmSound.Play();
            var lights = GetComponentInChildren<AlarmSignal>();
            if (lights is not null)
            {
                lights.start = true;
            }
        }
        Invoke(startCall, StartDelay);
    }

    public void StartInvoke() => start = true;

    /// <summary>Run 3 s after leaving a centre zone: the light zones count again.</summary>
    public void Invoke()
    {
        trafficlight = false;
        lightCenter = false;
    }

    /// <summary>Moves the vehicle below the city at once and deletes it shortly after; a second call does nothing.</summary>
    /// <remarks>
    /// It is switched off on the spot, which takes its bodies and triggers out of the physics: vehicles waiting
    /// for deletion would otherwise pile up below the city, every one overlapping every other.
    /// </remarks>
    public void DestroyThisObject()
    {
        if (HasLeft)
        {
            return;
        }
        HasLeft = true;
        transform.position = BelowTheCity;
        gameObject.SetActive(false);
        Destroy(gameObject, DeleteDelay);
    }

    protected override void Update()
    {
        if (!start || HasLeft)
        {
            return;
        }
        viewerDistanceSq = MeasureViewerDistanceSq();
        var dt = Time.deltaTime;
        var steerDt = dt + skippedSteer;
        skippedSteer = 0f;
        if (modUpdate % 5 == 0)
        {
            if (!Periodic(dt))
            {
                return;
            }
            modUpdate++;
        }
        else
        {
            modUpdate = 0;
            if (Held && !trafficlight)
            {
                heldBetweenBlocks += dt;
            }
            if (SteersOnPeriodicTicksOnly(dt))
            {
                skippedSteer = steerDt;
                return;
            }
        }
        if (!pathSystem.IsAlive())
        {
            return;
        }
        FollowPath(pathSystem, steerDt);
        WheelSet(dt);
    }

    /// <summary>
    /// Far from the viewer a vehicle steers on every second tick, over both ticks' time: it still moves every physics
    /// tick, and nothing that far away shows a heading that changes 30 times a second rather than 60. Only slow enough
    /// that two ticks' travel stays well inside the reach of a path point, so no point is passed unseen.
    /// </summary>
    private bool SteersOnPeriodicTicksOnly(float dt) =>
        !NearViewer(SteerDetailDistance) && speed * dt < ReachDistance * 0.25f;

    /// <summary>Sound culling and the held-up logic; false when the rest of the tick is skipped.</summary>
    private bool Periodic(float dt)
    {
        var audible = IsAudible();
        // Out of earshot and already silenced, the sources are not touched at all.
        if (audible || soundsOn)
        {
            soundsOn = audible;
            if (idleSound.IsAlive())
            {
                idleSound.pitch = minPith + speed / Maxspeed * maxPith;
                idleSound.enabled = audible;
            }
            if (alarmSound.IsAlive())
            {
                alarmSound.enabled = audible;
            }
            if (horn.IsAlive())
            {
                horn.enabled = audible;
            }
        }
        var skipped = heldBetweenBlocks;
        heldBetweenBlocks = 0f;
        if (!Held)
        {
            AimSensor();
            return true;
        }
        if (!trafficlight)
        {
            destroy += dt + skipped;
        }
        // A draw is made only where it can change the outcome: a wait below a range's low end is below all of it.
        if (horn.IsAlive() && horn.enabled && !horn.isPlaying && destroy > 1f && destroy > Rand.Range(1, 15))
        {
            horn.Play();
        }
        if (istriggered && destroy > 7f && destroy > Rand.Range(7, 10))
        {
            LeaveTraffic();
        }
        if (destroy > 90f && destroy > Rand.Range(90, 120))
        {
            // A train zone keeps the vehicle in the traffic however long it waits.
            if (terrain)
            {
                return false;
            }
            LeaveTraffic();
        }
        else
        {
            speed = MathUtil.Lerp(speed, 0f, 0.1f);
        }
        return !HasLeft;
    }

    /// <summary>
    /// Turns the detection box towards the path a little ahead, so a vehicle standing round a bend is seen before it is
    /// hit. In a crossing it looks straight ahead, as it always has, so it does not stop for traffic beside its turn.
    /// </summary>
    private void AimSensor()
    {
        if (!sensor.IsAlive() || !pathSystem.IsAlive())
        {
            return;
        }
        var turn = Quaternion.Identity;
        if (!lightCenter)
        {
            var ahead = ToLocal(pathSystem.GetPoint(pathId + SensorLead)) - sensor.localPosition;
            turn = YawTowards(ahead.X, ahead.Z);
        }
        // A turn within the dead band of the last is not written, so the box stays put on a straight road.
        var change = turn - sensor.localRotation;
        if (change.LengthSquared() >= 0.25f * SteerDeadBand * SteerDeadBand || turn == Quaternion.Identity)
        {
            sensor.localRotation = turn;
        }
    }

    /// <summary>A world point in the vehicle's own space.</summary>
    /// <remarks>Under plain grouping parents and at unit scale that is the offset turned back by the world rotation, kept
    /// by the transform, with no walk up the parents.</remarks>
    private Vector3 ToLocal(Vector3 world)
    {
        var t = transform;
        var parent = t.parent;
        if (t.localScale == Vector3.One && (parent is null || (parent.rotation == Quaternion.Identity && parent.lossyScale == Vector3.One)))
        {
            return Vector3.Transform(world - t.position, Quaternion.Conjugate(t.rotation));
        }
        return t.InverseTransformPoint(world);
    }

    /// <summary>The turn about y that faces (x, z) from straight ahead (+z), held within the sensor's reach.</summary>
    /// <remarks>Built from the direction's cosine by the half-angle identities: no angle is worked out.</remarks>
    internal static Quaternion YawTowards(float x, float z)
    {
        var length = MathF.Sqrt(x * x + z * z);
        if (length == 0f)
        {
            return Quaternion.Identity;
        }
        var cos = Math.Clamp(z / length, -1f, 1f);
        if (cos < SensorReachCos)
        {
            return new Quaternion(0f, float.IsNegative(x) ? -SensorReachHalfSin : SensorReachHalfSin, 0f, SensorReachHalfCos);
        }
        var halfSin = MathF.Sqrt(0.5f * (1f - cos));
        return new Quaternion(0f, float.IsNegative(x) ? -halfSin : halfSin, 0f, MathF.Sqrt(0.5f * (1f + cos)));
    }

    private bool IsAudible() => NearViewer(AudibleDistance);

    private void FollowPath(PathSystem path, float dt)
    {
        var t = transform;
        var position = t.position;
        var target = path.GetPoint(pathId);
        if (Vector3.DistanceSquared(target, position) < ReachDistance * ReachDistance)
        {
            // MaxStep() is the same point as sample 0; the index passes through it before wrapping.
            pathId = pathId == path.MaxStep() ? 0 : pathId + 1;
            target = path.GetPoint(pathId);
        }
        if (Held)
        {
            return;
        }
        var rotation = t.rotation;
        var toTarget = target - position;
        if (!Faces(rotation, toTarget))
        {
            var wanted = QuaternionUtil.LookRotation(toTarget, Vector3.UnitY);
            t.rotation = QuaternionUtil.Lerp(rotation, wanted, rotSpeed * dt);
        }
        speed = MathUtil.MoveTowards(speed, Maxspeed, 4f * velocity * dt);
        destroy = 0f;
        heldBetweenBlocks = 0f;
        istriggered = false;
    }

    /// <summary>
    /// Already heading at the target within <see cref="SteerDeadBand"/>: on a straight road the turn is left alone, so an
    /// unchanged heading does not move the vehicle's whole hierarchy for a turn too small to see.
    /// </summary>
    private static bool Faces(Quaternion rotation, Vector3 toTarget)
    {
        var lengthSq = toTarget.LengthSquared();
        if (lengthSq < 1e-12f)
        {
            return false;
        }
        // The forward axis (z) of the rotation, written out.
        float x = rotation.X, y = rotation.Y, z = rotation.Z, w = rotation.W;
        var forward = new Vector3(2f * (x * z + w * y), 2f * (y * z - w * x), 1f - 2f * (x * x + y * y));
        return Vector3.DistanceSquared(forward, toTarget / MathF.Sqrt(lengthSq)) < SteerDeadBand * SteerDeadBand;
    }

    /// <summary>Headings closer than this (radians, about 0.06°) count as the same: 5 mm off at 5 m.</summary>
    private const float SteerDeadBand = 1e-3f;

    /// <summary>Spins the wheel meshes for show, only where the viewer is near enough to see them turn.</summary>
    private void WheelSet(float dt)
    {
        if (speed == 0f || !NearViewer(SpinVisibleDistance))
        {
            return;
        }
        // One turn for every wheel: they all roll by the same angle.
        var turn = QuaternionUtil.Euler(speed * 100f * dt, 0f, 0f);
        Spin(BRwheels, turn);
        Spin(FRwheels, turn);
    }

    private static void Spin(Transform[] wheels, Quaternion turn)
    {
        foreach (var wheel in wheels)
        {
            if (wheel.IsAlive())
            {
                wheel.localRotation = Quaternion.Normalize(wheel.localRotation * turn);
            }
        }
    }

    /// <summary>Within this distance of the viewer at the last frame tick; always, without a viewer.</summary>
    internal bool NearViewer(float distance) => viewerDistanceSq <= distance * distance;

    private float MeasureViewerDistanceSq()
    {
        var rig = listener;
        return rig.IsAlive() ? Vector3.DistanceSquared(rig.position, transform.position) : 0f;
    }

    // The only place the vehicle moves; a kinematic body turns this into velocity for the physics step.
    protected override void FixedUpdate()
    {
        if (HasLeft || speed == 0f)
        {
            return;
        }
        var t = transform;
        var step = t.forward * (speed * Time.deltaTime);
        var parent = t.parent;
        // Under plain grouping objects (the spawner's) the step is the same in the parent's space: no walk up the
        // parents to map the new position back.
        if (parent is not null && parent.rotation == Quaternion.Identity && parent.lossyScale == Vector3.One)
        {
            t.localPosition += step;
        }
        else
        {
            t.position += step;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (IsOwn(other))
        {
            return;
        }
        if (modPyhsics % 5 == 0)
        {
            modPyhsics = 0;
            ApplyStayRules(other);
        }
        modPyhsics++;
    }

    private void ApplyStayRules(Collider other)
    {
        var obj = other.gameObject;
        if (obj.CompareTag(CentreTag))
        {
            // Only a vehicle that can leave the crossing enters it: one stopped inside would hold up the cross traffic.
            WaitingForRoom = !lightCenter && pathSystem.IsAlive() && !CrossingExit.HasRoom(pathSystem, transform.position, pathId, other, Length() + ExitMargin);
            lightCenter = !WaitingForRoom;
        }
        if (obj.CompareTag(LightTag) && !lightCenter)
        {
            move = false;
            trafficlight = true;
        }
        if (IsDetectionBox(other))
        {
            istriggeredObj = other;
            istriggered = true;
        }
        if (obj.CompareTag(TrainTag))
        {
            terrain = true;
            move = false;
        }
        if (IsVehicleBody(other))
        {
            move = false;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsOwn(other))
        {
            return;
        }
        var obj = other.gameObject;
        if (obj.CompareTag(CentreTag))
        {
            trafficlight = false;
            WaitingForRoom = false;
            Invoke(resetLightsCall, CentreGrace);
        }
        if (obj.CompareTag(LightTag))
        {
            move = true;
            trafficlight = false;
        }
        if (obj.CompareTag(TrainTag))
        {
            terrain = false;
            move = true;
        }
        if (IsVehicleBody(other))
        {
            if (!trafficlight)
            {
                move = true;
            }
            if (lightCenter)
            {
                move = true;
            }
        }
        if (IsDetectionBox(other))
        {
            istriggeredObj = null;
            istriggered = false;
        }
    }

    /// <summary>The length of the vehicle's body, read once.</summary>
    private float Length()
    {
        if (length < 0f)
        {
            var body = GetComponentInChildren<TrafficCarMeshCollider>()?.GetComponent<BoxCollider>();
            length = body is null ? DefaultLength : body.size.Z * body.transform.lossyScale.Z;
        }
        return length;
    }

    // A collider hanging under the vehicle on a body of its own (its own parts ride on its one body and never pair with
    // its box) must not hold the vehicle up. Asked on every stay call: the few colliders found not to be its own are remembered while no object anywhere
    // changes parent, so a call then reads neither the other collider nor its parents.
    private bool IsOwn(Collider other)
    {
        var hierarchy = Transform.hierarchyVersion;
        if (hierarchy != foreignHierarchy)
        {
            foreignA = foreignB = foreignC = null;
            foreignHierarchy = hierarchy;
        }
        if (ReferenceEquals(other, foreignA) || ReferenceEquals(other, foreignB) || ReferenceEquals(other, foreignC))
        {
            return false;
        }
        if (other.transform.IsChildOf(transform))
        {
            return true;
        }
        // The newest first: a box rarely holds more than three others at once.
        foreignC = foreignB;
        foreignB = foreignA;
        foreignA = other;
        return false;
    }

    private static bool IsDetectionBox(Collider other) =>
        other.isTrigger && other.shapeKind == ShapeKind.Box && other.gameObject.CompareTag(DetectionTag);

    private static bool IsVehicleBody(Collider other)
    {
        var obj = other.gameObject;
        return !other.isTrigger && (obj.CompareTag(BodyTag) || obj.CompareTag(PlayerTag));
    }

    /// <summary>Leaves the traffic: goes below the city, releases the vehicle it stood in front of, and leaves its spawner's list.</summary>
    private void LeaveTraffic()
    {
        if (HasLeft)
        {
            return;
        }
        DestroyThisObject();
        var blocker = nontriggeredObj.IsAlive() ? nontriggeredObj.attachedRigidbody : null;
        if (blocker.IsAlive())
        {
            var held = blocker.GetComponent<TrafficCar>();
            if (held is not null)
            {
                held.move = true;
            }
        }
        var spawner = pathSystem.IsAlive() ? pathSystem.transform.parent?.GetComponent<PathParent>() : null;
        spawner?.Forget(gameObject);
    }
}
