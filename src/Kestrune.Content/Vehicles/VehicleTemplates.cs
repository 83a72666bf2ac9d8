/*
 * Registers a buildable template for each player vehicle, road and air, and holds the tuning
 * behind the road ones. Register walks the two type lists: a road type goes through Spec, whose
 * CarSpec is captured for CarBuilder, while a helicopter type is handed straight to
 * HelicopterBuilder. Torque turns two pull figures into the power curve that each spec carries.
 * The sound group is looked up once, before either loop, and passed to both builders. A new road
 * type needs an entry in RoadTypes and an arm in Spec, which throws for a type it does not list.
 */
using System.Numerics;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Content.Vehicles;

/// <summary>The player's vehicle templates, one per type under "Cars/" + the type's name, and their tuning.</summary>
/// <remarks>
/// Top speeds are in world units per second. Heavy vehicles are slow to pull away and long to stop; the taxi and the
/// police car are quick. Every vehicle brakes with its back wheels only, so the brake torques are what the rear
/// tyres can hold, not more.
/// </remarks>
public static class VehicleTemplates
{
    /// <summary>
    /// Joined with the enum member's name to make the resource path, so CarType.Taxi is registered
    /// as "Cars/Taxi"; renaming a member of the enum changes its path too.
    /// </summary>
    public const string PathPrefix = "Cars/";

    /// <summary>
    /// Each entry must have an arm in Spec: Register asks for the spec as it reaches the type, so
    /// one without an arm throws ArgumentOutOfRangeException there and leaves the later road types
    /// and the helicopters unregistered. The command line's MissionTypes names the same seven types
    /// in a list of its own, which does not follow a change made here.
    /// </summary>
    public static readonly CarType[] RoadTypes =
        [CarType.Taxi, CarType.Bus, CarType.Ambulance, CarType.Fire, CarType.Police, CarType.Tractor, CarType.Truck];

    /// <summary>
    /// These have no CarSpec, and moving one into RoadTypes would make Spec throw;
    /// HelicopterBuilder gets the bare type instead.
    /// </summary>
    public static readonly CarType[] HelicopterTypes =
        [CarType.Helicopter, CarType.HelicopterAmbulance, CarType.HelicopterPolice, CarType.HelicopterFire];

    /// <summary>Registers every template; their sounds go to the loop's "Car" mixer group.</summary>
    public static void Register(GameLoop loop)
    {
        // Fetched once and captured by each build delegate below, so a vehicle built later still
        // uses the group found at registration.
        var group = AudioEngine.For(loop).Mixer.Car;
        foreach (var type in RoadTypes)
        {
            // Worked out here rather than inside the delegate, so a type without tuning fails at
            // registration. Its centre of mass follows from the axles: the truck's at 2.9, -1.6
            // and -2.9 average to about -0.53, so moving an axle shifts the balance as well. For
            // the taxi, Torque(1, 0.55) makes a key of 1 at 0 and a key of 0.55 at 1, whose third
            // figure is -(1 - 0.55) * 1.2 = -0.54.
            var spec = Spec(type);
            // The loop body declares spec afresh on each pass, so each delegate keeps its own
            // vehicle's tuning. The builds of one template share that spec, and though its
            // properties are init-only, Axles is an array: a builder that wrote to its elements
            // would change later builds.
            loop.Resources.Register(new Template(PathPrefix + type, () => CarBuilder.Build(spec, group)));
        }
        foreach (var type in HelicopterTypes)
        {
            // The foreach variable is new on each pass, so the delegate holds this type and not
            // the last in the list.
            loop.Resources.Register(new Template(PathPrefix + type, () => HelicopterBuilder.Build(type, group)));
        }
    }

    /// <summary>The tuning and look of one road type.</summary>
    internal static CarSpec Spec(CarType type) => type switch
    {
        CarType.Taxi => new CarSpec
        {
            Type = type,
            Mass = 1300f,
            CenterHeight = 0.45f,
            ChassisCenter = new Vector3(0f, 0.95f, 0f),
            ChassisSize = new Vector3(1.8f, 1.0f, 4.5f),
            Axles = [new AxleSpec(1.4f, 1.56f, 0.34f, 0.24f, true), new AxleSpec(-1.35f, 1.56f, 0.34f, 0.24f, false)],
            MaxHp = 560f,
            BrakeTorque = 1700f,
            MaxSpeed = 28f,
            PowerCurve = Torque(1f, 0.55f),
            Height = 1.6f,
            Length = 4.5f,
            Body = VehicleBodies.Taxi,
        },
        CarType.Police => new CarSpec
        {
            Type = type,
            Mass = 1450f,
            CenterHeight = 0.45f,
            ChassisCenter = new Vector3(0f, 0.95f, 0f),
            ChassisSize = new Vector3(1.82f, 1.0f, 4.7f),
            Axles = [new AxleSpec(1.5f, 1.58f, 0.35f, 0.25f, true), new AxleSpec(-1.4f, 1.58f, 0.35f, 0.25f, false)],
            MaxHp = 720f,
            BrakeTorque = 1900f,
            MaxSpeed = 32f,
            PowerCurve = Torque(1f, 0.6f),
            Siren = true,
            LightBar = new Vector3(0f, 1.6f, -0.2f),
            LampSpacing = 0.36f,
            Height = 1.6f,
            Length = 4.7f,
            Body = VehicleBodies.Police,
        },
        CarType.Ambulance => new CarSpec
        {
            Type = type,
            Mass = 2800f,
            CenterHeight = 0.55f,
            ChassisCenter = new Vector3(0f, 1.5f, 0f),
            ChassisSize = new Vector3(2f, 2f, 5.6f),
            Axles = [new AxleSpec(1.9f, 1.72f, 0.38f, 0.26f, true), new AxleSpec(-1.8f, 1.72f, 0.38f, 0.28f, false)],
            MaxHp = 1050f,
            BrakeTorque = 3300f,
            MaxSpeed = 25f,
            PowerCurve = Torque(1f, 0.55f),
            MinPitch = 0.7f,
            MaxPitch = 1.7f,
            Siren = true,
            LightBar = new Vector3(0f, 2.68f, 0.9f),
            Height = 2.5f,
            Length = 5.6f,
            Body = VehicleBodies.Ambulance,
        },
        CarType.Fire => new CarSpec
        {
            Type = type,
            Mass = 9000f,
            CenterHeight = 0.7f,
            ChassisCenter = new Vector3(0f, 1.5f, 0f),
            ChassisSize = new Vector3(2.45f, 1.8f, 8.5f),
            Axles = [new AxleSpec(2.7f, 2.05f, 0.5f, 0.34f, true), new AxleSpec(-2.4f, 2.05f, 0.5f, 0.4f, false)],
            SpringHz = 1.15f,
            MaxHp = 2300f,
            BrakeTorque = 11000f,
            MaxSpeed = 20f,
            MaxSteeringAngle = 35f,
            PowerCurve = Torque(1f, 0.6f),
            MinPitch = 0.55f,
            MaxPitch = 1.35f,
            Siren = true,
            LightBar = new Vector3(0f, 2.98f, 3.3f),
            LampSpacing = 0.5f,
            Height = 3f,
            Length = 8.5f,
            Body = VehicleBodies.Fire,
        },
        CarType.Bus => new CarSpec
        {
            Type = type,
            Mass = 11000f,
            CenterHeight = 0.8f,
            ChassisCenter = new Vector3(0f, 1.85f, 0f),
            ChassisSize = new Vector3(2.5f, 2.5f, 11f),
            Axles = [new AxleSpec(3.6f, 2.1f, 0.5f, 0.34f, true), new AxleSpec(-3.0f, 2.1f, 0.5f, 0.42f, false)],
            SpringHz = 1.1f,
            MaxHp = 2600f,
            BrakeTorque = 13000f,
            MaxSpeed = 18f,
            MaxSteeringAngle = 35f,
            PowerCurve = Torque(1f, 0.6f),
            MinPitch = 0.5f,
            MaxPitch = 1.3f,
            Height = 3.1f,
            Length = 11f,
            Body = VehicleBodies.Bus,
        },
        CarType.Tractor => new CarSpec
        {
            Type = type,
            Mass = 4000f,
            CenterHeight = 0.65f,
            ChassisCenter = new Vector3(0f, 1.2f, 0.3f),
            ChassisSize = new Vector3(1.0f, 0.9f, 3.4f),
            Axles = [new AxleSpec(1.35f, 1.4f, 0.45f, 0.28f, true), new AxleSpec(-0.9f, 1.6f, 0.8f, 0.45f, false)],
            SuspensionTravel = 0.2f,
            SpringHz = 1.5f,
            MaxHp = 1900f,
            BrakeTorque = 6500f,
            MaxSpeed = 11f,
            PowerCurve = Torque(1f, 0.7f),
            MinPitch = 0.6f,
            MaxPitch = 1.4f,
            Height = 2.7f,
            Length = 3.8f,
            Body = VehicleBodies.Tractor,
        },
        CarType.Truck => new CarSpec
        {
            Type = type,
            Mass = 8000f,
            CenterHeight = 0.75f,
            ChassisCenter = new Vector3(0f, 1.95f, 0f),
            ChassisSize = new Vector3(2.45f, 2.6f, 8f),
            Axles =
            [
                new AxleSpec(2.9f, 2.0f, 0.5f, 0.34f, true),
                new AxleSpec(-1.6f, 2.0f, 0.5f, 0.4f, false),
                new AxleSpec(-2.9f, 2.0f, 0.5f, 0.4f, false),
            ],
            SpringHz = 1.15f,
            MaxHp = 1050f,
            BrakeTorque = 5000f,
            MaxSpeed = 22f,
            MaxSteeringAngle = 35f,
            PowerCurve = Torque(1f, 0.6f),
            MinPitch = 0.55f,
            MaxPitch = 1.4f,
            Height = 3.7f,
            Length = 8f,
            Body = VehicleBodies.Truck,
        },
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a road vehicle."),
    };

    // Full pull from rest, easing off towards the top speed.
    private static FloatCurve Torque(float atRest, float atTop) =>
        new(new CurveKey(0f, atRest, 0f, 0f), new CurveKey(1f, atTop, -(atRest - atTop) * 1.2f, 0f));
}
