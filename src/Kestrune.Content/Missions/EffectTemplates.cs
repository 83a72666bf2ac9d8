/*
 * Describes two effects as templates, each pairing a path with a function that builds the object
 * tree. The fire combines flame and smoke emitters with solid flame shapes, and hands the flame
 * emitter and the shapes to a FireFlames component that links them. The water combines a spray
 * emitter with a solid stream, both pointing along the root's +z. Both builders create their
 * emitters through Emitter, which sets what they share, and then fill in the motion, colour and
 * size themselves.
 */
using System.Numerics;
using Kestrune.Content.Vehicles;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Game.Missions;

namespace Kestrune.Content.Missions;

/// <summary>The fire of a burning building and the fire engine's water jet.</summary>
internal static class EffectTemplates
{
    public const string FirePath = "Effects/Fire";
    public const string WaterPath = "Effects/Water";

    /// <summary>Flames, in particles per second; they fade at 3 a second, so the fire takes 10 s to put out.</summary>
    public const float FlameRate = 30f;

    public const float SmokeRate = 15f;

    /// <summary>Length of the jet's visible stream, about the way from the engine's roof to a building's front.</summary>
    public const float JetLength = 8f;

    /// <summary>
    /// These colours serve both the particles and the solid shapes, so the two stay matched when
    /// one is changed.
    /// </summary>
    private static readonly Color FlameCore = new(1f, 0.86f, 0.3f);
    private static readonly Color FlameOuter = new(0.98f, 0.42f, 0.08f);
    private static readonly Color Smoke = new(0.25f, 0.25f, 0.26f, 0.8f);
    private static readonly Color WaterColor = new(0.75f, 0.88f, 1f, 0.9f);

    public static Template Fire() => new(FirePath, BuildFire);

    public static Template Water() => new(WaterPath, BuildWater);

    private static GameObject BuildFire()
    {
        var root = new GameObject("Fire");
        var flames = Emitter(root, "Flames", new Vector3(0f, 0.5f, 0f), FlameRate);
        flames.lifetime = 0.9f;
        flames.velocity = new Vector3(0f, 2.5f, 0f);
        flames.velocitySpread = 0.6f;
        flames.startColor = FlameCore;
        // Fading to zero alpha lets a particle thin out over its life instead of vanishing at full
        // strength.
        flames.endColor = FlameOuter.WithAlpha(0f);
        flames.size = 0.9f;
        var smoke = Emitter(root, "Smoke", new Vector3(0f, 3f, 0f), SmokeRate);
        smoke.lifetime = 3f;
        smoke.velocity = new Vector3(0f, 2f, 0f);
        smoke.velocitySpread = 0.5f;
        // The sideways part bends the column as if in a light wind: over 3 seconds the smoke
        // drifts about 1.35 and climbs about 7.8.
        smoke.acceleration = new Vector3(0.3f, 0.4f, 0f);
        smoke.startColor = Smoke;
        smoke.endColor = Smoke.WithAlpha(0f);
        smoke.size = 1.6f;
        var group = root.AddComponent<ParticleSystems>();
        group.particleSystems = [flames, smoke];

        // Flame shapes that shrink with the flames' emission, so the fade shows without particles too.
        var shapes = new GameObject("Flame Shapes");
        shapes.transform.SetParent(root.transform, false);
        shapes.AddComponent<MeshFilter>().mesh = VehicleBodies.Cached("FireFlames", FlameMesh);
        shapes.AddComponent<MeshRenderer>().material = new Material(Color.White, "Fire") { Emissive = true };
        var fade = root.AddComponent<FireFlames>();
        // The same emitter is in the group above, so a change made to its emission there is also
        // seen by this component.
        fade.emitter = flames;
        fade.shapes = shapes.transform;
        return root;
    }

    private static GameObject BuildWater()
    {
        var root = new GameObject("Water");
        var spray = Emitter(root, "Spray", Vector3.Zero, 60f);
        spray.lifetime = 0.8f;
        // At 12 a second for 0.8 seconds the drops travel about 9.6, a little past the end of the
        // solid stream, so its tip is hidden in spray. A change to JetLength needs a matching
        // change here.
        spray.velocity = new Vector3(0f, 1.5f, 12f);
        spray.velocitySpread = 0.4f;
        spray.acceleration = new Vector3(0f, -9.81f, 0f);
        spray.startColor = WaterColor;
        spray.endColor = WaterColor.WithAlpha(0f);
        spray.size = 0.3f;
        var stream = new GameObject("Stream");
        stream.transform.SetParent(root.transform, false);
        stream.AddComponent<MeshFilter>().mesh = VehicleBodies.Cached("WaterJet", JetMesh);
        stream.AddComponent<MeshRenderer>().material = new Material(Color.White, "Water Jet");
        return root;
    }

    private static ParticleEmitter Emitter(GameObject root, string name, Vector3 localPosition, float rate)
    {
        var obj = new GameObject(name);
        obj.transform.SetParent(root.transform, false);
        obj.transform.localPosition = localPosition;
        var emitter = obj.AddComponent<ParticleEmitter>();
        emitter.emissionRate = rate;
        // Rate times lifetime gives the particles alive at once: 27 for flames, 45 for smoke, 48
        // for spray. Keep that product under this cap, or emission can no longer hold its rate.
        emitter.maxParticles = 96;
        return emitter;
    }

    private static Mesh FlameMesh()
    {
        var b = new MeshBuilder();
        // Tongues of flame: tall thin boxes turned about y, the inner ones yellow, the outer ones orange.
        for (var i = 0; i < 5; i++)
        {
            var angle = i * 72f * MathF.PI / 180f;
            var offset = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 0.7f;
            // The remainder varies the heights around the ring: 1.6, 2.1, 2.6, 1.6, 2.1. Centring
            // each box at half its height puts its base at y = 0, so scaling the shapes keeps them
            // on the ground.
            var height = 1.6f + (i % 3) * 0.5f;
            b.AddBox(offset + new Vector3(0f, height * 0.5f, 0f), new Vector3(0.5f, height, 0.5f), FlameOuter,
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle), bottom: false);
        }
        // At 2.8 the core stands above the tallest outer tongue, so yellow shows at the top.
        b.AddBox(new Vector3(0f, 1.4f, 0f), new Vector3(0.8f, 2.8f, 0.8f), FlameCore, bottom: false);
        return b.Build("FireFlames");
    }

    private static Mesh JetMesh()
    {
        var b = new MeshBuilder();
        // Centred at half its length, the box runs from z = 0 to JetLength, so turning the root
        // swings the jet about its nozzle end.
        b.AddBox(new Vector3(0f, 0f, JetLength * 0.5f), new Vector3(0.22f, 0.22f, JetLength), WaterColor);
        return b.Build("WaterJet");
    }
}
