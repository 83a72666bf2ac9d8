using System.Numerics;
using Kestrune.Content.Scene;
using Kestrune.Content.Vehicles;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Core;
using Kestrune.Game.Vehicles;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Content.Tests.Vehicles;

/// <summary>A big flat test ground with the real scene managers and templates; drives one vehicle at a time.</summary>
internal sealed class ProvingGround
{
    public const float Frame = 1f / 60f;

    /// <param name="city">The real city's streets, kerbs and props instead of the flat ground.</param>
    public ProvingGround(bool city = false)
    {
        Host.Preferences.SetString(Keys.ControlType, nameof(ControlType.Pc));
        Systems = SystemsBuilder.Build(Host.Loop);
        VehicleTemplates.Register(Host.Loop);
        if (city)
        {
            var model = Kestrune.Content.City.CityBuilder.Assemble();
            Plan = model.Plan;
            Host.Add(model.Root);
        }
        else
        {
            var ground = new GameObject("Ground");
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(4000f, 1f, 4000f);
            Host.Add(ground);
        }
        Host.Step(Frame);
    }

    /// <summary>The city's plan, when the ground is the real city.</summary>
    internal Kestrune.Content.City.CityPlan? Plan { get; }

    public HeadlessHost Host { get; } = new();

    public SceneSystems Systems { get; }

    public InputController Input => Systems.Input;

    public GameObject Car => Systems.GameManager.currentCar!;

    public CarPhysics Physics => Car.GetComponent<CarPhysics>()!;

    public Rigidbody Body => Car.GetComponent<Rigidbody>()!;

    /// <summary>Forward speed along the vehicle's heading.</summary>
    public float Forward => Car.transform.InverseTransformDirection(Body.velocity).Z;

    public Vector3 Position => Car.transform.position;

    public float Heading => MathF.Atan2(Car.transform.forward.X, Car.transform.forward.Z) * MathUtil.Rad2Deg;

    public bool Upright => Car.transform.up.Y > 0.7f;

    /// <summary>Nose up, in degrees.</summary>
    public float Pitch => MathF.Asin(Math.Clamp(Car.transform.forward.Y, -1f, 1f)) * MathUtil.Rad2Deg;

    /// <summary>A static solid on the ground, such as a wall or a post.</summary>
    public void AddSolid(Vector3 centre, Vector3 size)
    {
        var solid = new GameObject("Solid");
        solid.transform.position = centre;
        solid.AddComponent<BoxCollider>().size = size;
        Host.Add(solid);
    }

    public void Place(CarType type, Vector3? position = null, Quaternion? rotation = null)
    {
        Systems.GameManager.EnableCar(type.ToString(), position ?? Vector3.Zero, rotation ?? Quaternion.Identity);
        Run(1.5f);
    }

    public void Run(float seconds) => Host.RunFor(seconds, Frame);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => Host.RunUntil(condition, maxSeconds, Frame);

    /// <summary>Full gas until the speed stops rising; the top speed seen and the time to reach the given speed.</summary>
    public (float Top, float TimeTo) FullGas(float mark, float maxSeconds = 60f)
    {
        Input.GasDown();
        var top = 0f;
        var timeTo = float.NaN;
        var lastGain = 0f;
        for (var t = 0f; t < maxSeconds; t += Frame)
        {
            Host.Step(Frame);
            var v = Body.velocity.Length();
            if (float.IsNaN(timeTo) && v >= mark)
            {
                timeTo = t + Frame;
            }
            if (v > top + 0.01f)
            {
                top = v;
                lastGain = t;
            }
            if (t - lastGain > 4f)
            {
                break;
            }
        }
        return (top, timeTo);
    }

    /// <summary>Holds a speed with the pedals, as a steady driver would.</summary>
    public void Cruise(float speed, float seconds, Action? eachFrame = null)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            if (Forward < speed)
            {
                Input.GasDown();
            }
            else
            {
                Input.GasUp();
            }
            Host.Step(Frame);
            eachFrame?.Invoke();
        }
    }

    /// <summary>Brakes to a stop; the distance covered, or NaN when it did not stop in time.</summary>
    public float BrakeToStop(Action? eachFrame = null, float maxSeconds = 30f)
    {
        var start = Position;
        Input.BrakeDown();
        // The brake turns into reverse once the vehicle stands, so stop measuring at the standstill.
        var stopped = RunUntil(() =>
        {
            eachFrame?.Invoke();
            return Forward <= 0.2f;
        }, maxSeconds);
        Input.BrakeUp();
        return stopped ? Vector3.Distance(start, Position) : float.NaN;
    }
}
