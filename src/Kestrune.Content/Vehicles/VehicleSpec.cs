using System.Numerics;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Rendering;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Content.Vehicles;

/// <summary>One axle: where it sits along the body, its track, its wheels, and whether it steers.</summary>
internal sealed record AxleSpec(float Z, float Track, float Radius, float Width, bool Steers);

/// <summary>Everything that makes one road vehicle: its body, wheels, physics tuning, sounds and look.</summary>
internal sealed record CarSpec
{
    public required CarType Type { get; init; }

    public required float Mass { get; init; }

    /// <summary>Height of the centre of mass; kept low so the vehicle corners at full lock without tipping.</summary>
    public required float CenterHeight { get; init; }

    /// <summary>Every spring carries an equal share, so the centre of mass sits over the middle of the wheels and the
    /// body rests level (a pitched body would creep along on its own springs).</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            var z = 0f;
            foreach (var axle in Axles)
            {
                z += axle.Z;
            }
            return new Vector3(0f, CenterHeight, Axles.Length > 0 ? z / Axles.Length : 0f);
        }
    }

    public required Vector3 ChassisCenter { get; init; }

    public required Vector3 ChassisSize { get; init; }

    /// <summary>Front to back; steered axles are the front wheels, the others the driven back wheels.</summary>
    public required AxleSpec[] Axles { get; init; }

    public float SuspensionTravel { get; init; } = 0.3f;

    /// <summary>Natural frequency of the springs, hertz; the stiffness follows from the sprung mass.</summary>
    public float SpringHz { get; init; } = 1.3f;

    public float DampingRatio { get; init; } = 0.45f;

    /// <summary>Anti-roll bar per axle as a share of the spring stiffness.</summary>
    public float AntiRoll { get; init; } = 0.15f;

    /// <summary>Where the tyre forces act, as a share of the way from the contact up to the centre of mass: the lower,
    /// the more the body leans in a turn and dips under the brakes.</summary>
    public float TyreForceHeight { get; init; } = 0.2f;

    public float Grip { get; init; } = 1f;

    /// <summary>Grip of the back wheels over the front ones. Above 1 the front lets go first, so a vehicle pushed
    /// past its grip runs wide instead of spinning; and the back wheels, the only braked ones, stop it sooner.</summary>
    public float RearGrip { get; init; } = 1.4f;

    public required float MaxHp { get; init; }

    public required float BrakeTorque { get; init; }

    public required float MaxSpeed { get; init; }

    public float MaxSteeringAngle { get; init; } = 40f;

    public required FloatCurve PowerCurve { get; init; }

    public float MinPitch { get; init; } = 0.8f;

    public float MaxPitch { get; init; } = 2f;

    public bool Siren { get; init; }

    /// <summary>Centre of the light bar's two lamps, for the vehicles with a siren.</summary>
    public Vector3 LightBar { get; init; }

    public float LampSpacing { get; init; } = 0.45f;

    /// <summary>Roof height and body length, for the camera anchors.</summary>
    public required float Height { get; init; }

    public required float Length { get; init; }

    public required Func<Mesh> Body { get; init; }

    public Color Tyre { get; init; } = VehicleBodies.Tyre;

    public Color Hub { get; init; } = VehicleBodies.Hub;
}
