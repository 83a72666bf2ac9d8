/*
 * Assembles a helicopter from fixed dimensions, with the type choosing only colours, name and
 * whether it has flashing lamps. Build hangs a fuselage and two separately spinning rotors on a
 * gravity-free rigid body, then adds camera anchors, lamps and a looping hum. It borrows
 * CarBuilder's mesh and lamp helpers and the VehicleBodies cache, so helicopters share rotor
 * meshes while each type has its own fuselage mesh.
 */
using System.Numerics;
using Kestrune.Content.Audio;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Game.Vehicles;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Content.Vehicles;

/// <summary>Builds the helicopters: a floating body with the simple flight, spinning rotors, anchors and a rotor hum.</summary>
internal static class HelicopterBuilder
{
    private const float MainRotorRate = 900f;
    private const float TailRotorRate = 1800f;

    public static GameObject Build(CarType type, AudioMixerGroup? group)
    {
        var (main, trim, lights) = Colours(type);
        var root = new GameObject(type.ToString()) { tag = CarBuilder.CarTag };
        var body = root.AddComponent<Rigidbody>();
        body.mass = 2500f;
        // Without gravity the body stays up by itself, and the damping below bleeds off its drift
        // and spin.
        body.useGravity = false;
        body.enableCcd = true;
        body.linearDamping = 0.4f;
        body.angularDamping = 2f;
        var box = root.AddComponent<BoxCollider>();
        // Covers the cabin and the root of the tail boom, from z = -3.25 to 2.25 and y = 0.4 to
        // 2.6; the boom's rear end and the skids reach beyond it.
        box.center = new Vector3(0f, 1.5f, -0.5f);
        box.size = new Vector3(2.2f, 2.2f, 5.5f);
        root.AddComponent<HelicopterPhysics>();
        root.AddComponent<InterpolatedPose>();
        // The type is part of the key because the colours are baked into the mesh; the rotors look
        // alike on all types and use fixed keys.
        CarBuilder.AddMesh(root, "Fuselage", VehicleBodies.Cached("Helicopter" + type, () => Fuselage(main, trim)));

        var rotor = CarBuilder.AddMesh(root, "MainRotor", VehicleBodies.Cached("MainRotor", MainRotor));
        rotor.transform.localPosition = new Vector3(0f, 2.85f, 0f);
        // Spins about the upright axis, while the tail rotor turns about x, sideways to the body.
        // Each rotor mesh is built around its own origin, so it turns in place at the position set
        // here.
        rotor.AddComponent<HelicopterRotor>().vector = new Vector3(0f, MainRotorRate, 0f);
        var tail = CarBuilder.AddMesh(root, "TailRotor", VehicleBodies.Cached("TailRotor", TailRotor));
        tail.transform.localPosition = new Vector3(0.22f, 2.0f, -6.2f);
        tail.AddComponent<HelicopterRotor>().vector = new Vector3(TailRotorRate, 0f, 0f);

        // A roof height of 3 and a length of 10 stand in for a car's figures. The near view from
        // behind then stands at max(3 + 1.6, 3 * 27.5 / 12), about 6.9 high.
        var point = CameraAnchors.Add(root, 3f, 10f);
        root.AddComponent<VehicleReferance>().cameraPoint = point;
        if (lights)
        {
            // The hull's underside is at 0.55, so the lamps hang from the belly near the nose
            // rather than sitting on the roof.
            CarBuilder.AddLightBar(root, new Vector3(0f, 0.5f, 1.6f), 0.5f);
        }

        var hum = root.AddComponent<AudioSource>();
        hum.clip = SoundBank.EngineHum;
        hum.loop = true;
        // The car engine's clip, slowed to about half speed for a deeper sound.
        hum.pitch = 0.55f;
        hum.volume = 0.8f;
        hum.playOnAwake = true;
        hum.outputAudioMixerGroup = group;
        return root;
    }

    /// <summary>
    /// Any type not listed gets the plain blue livery without lamps.
    /// </summary>
    private static (Color Main, Color Trim, bool Lights) Colours(CarType type) => type switch
    {
        CarType.HelicopterAmbulance => (VehicleBodies.White, VehicleBodies.StripeRed, true),
        CarType.HelicopterPolice => (VehicleBodies.PoliceBlue, VehicleBodies.White, true),
        CarType.HelicopterFire => (VehicleBodies.FireRed, VehicleBodies.White, true),
        _ => (new Color(0.3f, 0.55f, 0.75f), VehicleBodies.White, false),
    };

    private static Mesh Fuselage(Color main, Color trim)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 1.5f, 0f), new Vector3(2f, 1.9f, 3.6f), main);
        b.AddBox(new Vector3(0f, 1.55f, 2.0f), new Vector3(1.7f, 1.2f, 0.8f), VehicleBodies.Glass);
        // Two centimetres wider than the hull, so the band stands proud of the sides instead of
        // flickering in the same plane.
        b.AddBox(new Vector3(0f, 1.1f, 0f), new Vector3(2.02f, 0.25f, 3.4f), trim);
        b.AddBox(new Vector3(0f, 1.9f, -3.6f), new Vector3(0.45f, 0.45f, 4.2f), main);
        b.AddBox(new Vector3(0f, 2.4f, -5.6f), new Vector3(0.12f, 1.2f, 0.8f), trim);
        b.AddBox(new Vector3(0f, 2.62f, 0f), new Vector3(0.5f, 0.35f, 0.8f), VehicleBodies.Trim);
        for (var side = -1; side <= 1; side += 2)
        {
            // The skid's underside is at y = 0.03, just over the ground; the two struts below
            // reach from the skid up into the hull.
            b.AddBox(new Vector3(side * 0.85f, 0.08f, 0.1f), new Vector3(0.1f, 0.1f, 3.4f), VehicleBodies.Trim);
            b.AddBox(new Vector3(side * 0.85f, 0.32f, 0.9f), new Vector3(0.08f, 0.5f, 0.08f), VehicleBodies.Trim);
            b.AddBox(new Vector3(side * 0.85f, 0.32f, -0.7f), new Vector3(0.08f, 0.5f, 0.08f), VehicleBodies.Trim);
        }
        return b.Build("Fuselage");
    }

    /// <summary>
    /// Two crossed bars make four blades, each 4.75 long from the hub.
    /// </summary>
    private static Mesh MainRotor()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(9.5f, 0.05f, 0.3f), VehicleBodies.Trim);
        b.AddBox(Vector3.Zero, new Vector3(0.3f, 0.05f, 9.5f), VehicleBodies.Trim);
        b.AddCylinder(new Vector3(0f, -0.1f, 0f), 0.15f, 0.3f, 8, VehicleBodies.Hub);
        return b.Build("MainRotor");
    }

    /// <summary>
    /// Thin along x, the axis it spins about, so the blades sweep the upright plane beside the fin.
    /// </summary>
    private static Mesh TailRotor()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(0.04f, 1.5f, 0.16f), VehicleBodies.Trim);
        b.AddBox(Vector3.Zero, new Vector3(0.04f, 0.16f, 1.5f), VehicleBodies.Trim);
        return b.Build("TailRotor");
    }
}
