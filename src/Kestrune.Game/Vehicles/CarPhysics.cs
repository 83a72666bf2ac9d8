using Kestrune.Engine.Audio;
using Kestrune.Engine.Physics;
using Kestrune.Game.Core;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Vehicles;

/// <summary>The driving model of every wheeled vehicle: input to steer angles and torques, wheel meshes, sounds, water.</summary>
/// <remarks>
/// Runs in the frame tick; the physics sees the values left at its end. Drive, reverse and braking act through the
/// back wheels; the last write of each tick leaves the front wheels with zero motor torque, so they steer and roll.
/// Nothing here allocates once the vehicle is enabled.
/// </remarks>
public sealed class CarPhysics : Behaviour
{
    public const string WaterTag = "Water";

    private const float ReverseDelay = 0.5f;
    private const float StandstillForwardSpeed = 0.2f;
    private const float ReverseSpeedShare = 0.15f;

    public CarType carType;
    public bool isTrailer;
    public FloatCurve powerCurve = FloatCurve.Constant(1f);
    public float maxHp;
    public float brakeTorque;

    /// <summary>Top speed in world units per second.</summary>
    public float maxSpeed;

    /// <summary>Negates the steer angles, for models whose wheels are mounted the other way round.</summary>
    public bool verticalAxsis;

    public float maxSteeringAngle = 45f;
    public AudioClip? idlesound;
    public AudioClip? hornSound;
    public float minPitch;
    public float maxPitch;
    public AudioClip? loopSound;
    public AudioClip? skidSound;
    public CameraPoint? cameraPoint;
    public InputController? input;
    public WheelCollider[] frontWheels = [];
    public WheelCollider[] backWheels = [];
    public Transform[] frontWheelsMesh = [];
    public Transform[] backWheelsMesh = [];
    public AudioMixerGroup? mixerGroup;
    public AudioSource? loopAudio;
    public AudioSource? hornAudio;
    public AudioSource? idlesoundAudio;
    public AudioSource? skidSoundAudio;

    /// <summary>Size of the body's velocity at the last frame tick, in any direction.</summary>
    public float speed;

    /// <summary>The driver is braking a vehicle that still rolls forward; the brake lamps show it.</summary>
    public bool Braking { get; private set; }

    /// <summary><see cref="speed"/> as a share of <see cref="maxSpeed"/>; not an engine speed.</summary>
    public float rpm;

    /// <summary>Seconds spent braking at a standstill; past half a second the vehicle reverses.</summary>
    public float reverse;

    /// <summary>Braking at a standstill has turned into reversing: the brake now drives the vehicle backwards.</summary>
    public bool InReverse => reverse > ReverseDelay;

    private Rigidbody? rigi;
    private VehicleReferance? reference;

    protected override void Awake()
    {
        rigi = GetComponent<Rigidbody>();
        reference = GetComponent<VehicleReferance>();
    }

    protected override void OnEnable() => CarEnter();

    public void CarEnter()
    {
        WheelsBreake(0f);
        if (loopSound is not null)
        {
            loopAudio = StartLoop(loopAudio, loopSound, 1f);
            var alarm = GetComponent<AlarmSignal>();
            if (alarm.IsAlive())
            {
                alarm.start = true;
            }
        }
        if (idlesound is not null)
        {
            idlesoundAudio = StartLoop(idlesoundAudio, idlesound, 1f);
        }
        if (skidSound is not null)
        {
            skidSoundAudio = StartLoop(skidSoundAudio, skidSound, 0f);
        }
        if (hornSound is not null && !hornAudio.IsAlive())
        {
            hornAudio = AddSource(hornSound, loop: false);
        }
    }

    protected override void Update()
    {
        if (isTrailer)
        {
            SetMesh();
            Trailer();
            return;
        }
        if (!input.IsAlive())
        {
            input = reference.IsAlive() ? reference.input : null;
            return;
        }
        if (input.Pause)
        {
            WheelsBreake(2f * brakeTorque);
            WheelsTorque(0f);
            return;
        }
        Drive(input);
    }

    private void Drive(InputController controls)
    {
        // Restarting the clip on every tick while the button is held would buzz at the frame rate:
        // it sounds from its start and again each time it has run out.
        if (controls.Horn && hornAudio.IsAlive() && !hornAudio.isPlaying)
        {
            hornAudio.Play();
        }
        WheelsAngle(controls.Horizontal);
        var v = controls.Vertical;
        Braking = false;
        if (v > 0f)
        {
            WheelsTorque(v);
            WheelsBreake(0f);
            reverse = 0f;
            SetCameraReverse(false);
        }
        else if (v < 0f)
        {
            var forwardSpeed = rigi.IsAlive() ? transform.InverseTransformDirection(rigi.velocity).Z : 0f;
            if (forwardSpeed <= StandstillForwardSpeed)
            {
                reverse += Time.deltaTime;
                if (reverse > ReverseDelay)
                {
                    WheelsTorque(v, false);
                    SetCameraReverse(true);
                    WheelsBreake(0f);
                }
            }
            else
            {
                WheelsBreake(v);
                WheelsTorque(0f);
                Braking = true;
                reverse = 0f;
                SetCameraReverse(false);
            }
        }
        else
        {
            WheelsBreake(0f);
            WheelsTorque(0f);
        }
        speed = rigi.IsAlive() ? rigi.velocity.Length() : 0f;
        rpm = maxSpeed > 0f ? speed / maxSpeed : 0f;
        CarSound(rpm);
        SetMesh();
    }

    /// <summary>Back wheels brake; the front wheels' motor torque is set to the same amount (they get no brake torque).</summary>
    public void WheelsBreake(float amaunt)
    {
        var a = MathF.Abs(amaunt);
        for (var i = 0; i < backWheels.Length; i++)
        {
            backWheels[i].brakeTorque = a * brakeTorque;
        }
        for (var i = 0; i < frontWheels.Length; i++)
        {
            frontWheels[i].motorTorque = a * brakeTorque;
        }
    }

    /// <summary>Forward drive, cut off above the top speed.</summary>
    public void WheelsTorque(float vertical)
    {
        if (speed > maxSpeed)
        {
            speed = maxSpeed;
            SetMotorTorque(0f);
            return;
        }
        SetMotorTorque(maxHp * vertical * 2f * powerCurve.Evaluate(rpm));
    }

    /// <summary>Reverse drive, cut off above a share of the top speed.</summary>
    public void WheelsTorque(float vertical, bool forward)
    {
        if (forward)
        {
            return;
        }
        SetMotorTorque(speed > ReverseSpeedShare * maxSpeed ? 0f : maxHp * vertical * 2f * powerCurve.Evaluate(rpm));
    }

    /// <summary>Not clamped: a tilt beyond ±1 steers beyond the full-lock angle.</summary>
    public void WheelsAngle(float angle)
    {
        var degrees = maxSteeringAngle * angle;
        if (verticalAxsis)
        {
            degrees = -degrees;
        }
        for (var i = 0; i < frontWheels.Length; i++)
        {
            frontWheels[i].steerAngle = degrees;
        }
    }

    public void SetMesh()
    {
        for (var i = 0; i < backWheelsMesh.Length; i++)
        {
            PlaceMesh(backWheels[i], backWheelsMesh[i]);
        }
        for (var i = 0; i < frontWheelsMesh.Length; i++)
        {
            PlaceMesh(frontWheels[i], frontWheelsMesh[i]);
        }
    }

    /// <summary>Free rolling: a token reverse torque and no brake.</summary>
    public void Trailer()
    {
        for (var i = 0; i < backWheels.Length; i++)
        {
            backWheels[i].motorTorque = -0.01f;
            backWheels[i].brakeTorque = 0f;
        }
        for (var i = 0; i < frontWheels.Length; i++)
        {
            frontWheels[i].motorTorque = -0.01f;
            frontWheels[i].brakeTorque = 0f;
        }
    }

    public void CarSound(float value)
    {
        if (idlesoundAudio.IsAlive())
        {
            var pitch = minPitch + (maxPitch - minPitch) * value;
            idlesoundAudio.pitch = MathF.Max(minPitch, MathF.Min(maxPitch, pitch));
        }
        if (skidSoundAudio.IsAlive())
        {
            // Signed and unbounded; the source keeps its volume within 0..1.
            skidSoundAudio.volume = GetSkidValue();
        }
    }

    /// <summary>Sideways slip summed over the grounded wheels, divided by all wheels; signed, not clamped.</summary>
    public float GetSkidValue()
    {
        var total = backWheels.Length + frontWheels.Length;
        if (total == 0)
        {
            return 0f;
        }
        var sum = 0f;
        for (var i = 0; i < backWheels.Length; i++)
        {
            if (backWheels[i].GetGroundHit(out var hit))
            {
                sum += hit.sidewaysSlip;
            }
        }
        for (var i = 0; i < frontWheels.Length; i++)
        {
            if (frontWheels[i].GetGroundHit(out var hit))
            {
                sum += hit.sidewaysSlip;
            }
        }
        return sum / total;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(WaterTag))
        {
            return;
        }
        if (rigi.IsAlive())
        {
            rigi.isKinematic = true;
        }
        GameManagerBase.Instance.RestartCar();
    }

    private void SetMotorTorque(float torque)
    {
        for (var i = 0; i < backWheels.Length; i++)
        {
            backWheels[i].motorTorque = torque;
        }
        for (var i = 0; i < frontWheels.Length; i++)
        {
            frontWheels[i].motorTorque = torque;
        }
    }

    private void SetCameraReverse(bool value)
    {
        if (cameraPoint.IsAlive())
        {
            cameraPoint.reverse = value;
        }
    }

    private static void PlaceMesh(WheelCollider wheel, Transform mesh)
    {
        wheel.GetWorldPose(out var position, out var rotation);
        mesh.SetPositionAndRotation(position, rotation);
    }

    // The source is made at the first enable and reused at later ones, so re-enabling never stacks copies.
    private AudioSource StartLoop(AudioSource? source, AudioClip clip, float volume)
    {
        if (!source.IsAlive())
        {
            source = AddSource(clip, loop: true);
        }
        source.volume = volume;
        source.Play();
        return source;
    }

    private AudioSource AddSource(AudioClip clip, bool loop)
    {
        var source = gameObject.AddComponent<AudioSource>();
        source.outputAudioMixerGroup = mixerGroup;
        source.clip = clip;
        source.loop = loop;
        return source;
    }
}
