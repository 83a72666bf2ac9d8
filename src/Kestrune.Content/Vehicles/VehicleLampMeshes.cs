using System.Collections.Concurrent;
using System.Numerics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Game.Traffic;
using Kestrune.Game.Vehicles;

namespace Kestrune.Content.Vehicles;

/// <summary>
/// The lamps that switch: brake lamps over the tail lights and amber indicators at the corners, small unlit
/// quads just proud of the body, shown by <see cref="VehicleLamps"/> only while lit.
/// </summary>
internal static class VehicleLampMeshes
{
    public static readonly Color BrakeRed = new(1f, 0.12f, 0.08f);
    public static readonly Color Amber = new(1f, 0.62f, 0.1f);

    private const float Proud = 0.07f;

    private static readonly ConcurrentDictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);

    // Each lamp carries its own colour in its vertices; the material only makes it unlit.
    private static readonly Material Lit = new(Color.White, "Vehicle Lamp") { Emissive = true };

    /// <summary>Brake lamps for a body of this width and length, lights at height <paramref name="y"/>; optionally indicators too.</summary>
    public static VehicleLamps Add(GameObject root, float width, float length, float y, bool indicators)
    {
        var lamps = root.AddComponent<VehicleLamps>();
        lamps.brake = Lamp(root, "Brake Lamps", Brake(width, length, y));
        if (indicators)
        {
            lamps.left = Lamp(root, "Indicators Left", Indicator(-1, width, length, y));
            lamps.right = Lamp(root, "Indicators Right", Indicator(1, width, length, y));
        }
        return lamps;
    }

    private static MeshRenderer Lamp(GameObject root, string name, Mesh mesh)
    {
        var obj = new GameObject(name);
        obj.transform.SetParent(root.transform, false);
        obj.AddComponent<MeshFilter>().mesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.material = Lit;
        renderer.enabled = false;
        return renderer;
    }

    private static Mesh Brake(float width, float length, float y) => Meshes.GetOrAdd($"Brake {width:0.00}x{length:0.00}@{y:0.00}", name =>
    {
        var b = new MeshBuilder();
        var z = -length * 0.5f - Proud;
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * (width * 0.5f - 0.3f);
            Back(b, x, y, z, 0.4f, 0.18f, BrakeRed);
        }
        return b.Build(name);
    });

    private static Mesh Indicator(int side, float width, float length, float y) => Meshes.GetOrAdd($"Indicator {side} {width:0.00}x{length:0.00}@{y:0.00}", name =>
    {
        var b = new MeshBuilder();
        var x = side * (width * 0.5f - 0.1f);
        Back(b, x, y + 0.02f, -length * 0.5f - Proud - 0.005f, 0.2f, 0.16f, Amber);
        Front(b, x, y, length * 0.5f + Proud, 0.2f, 0.16f, Amber);
        return b.Build(name);
    });

    // Quads facing out of the back (−z) and the front (+z), wound as the box faces are.
    private static void Back(MeshBuilder b, float x, float y, float z, float w, float h, Color c) =>
        b.AddQuad(new Vector3(x + w * 0.5f, y - h * 0.5f, z), new Vector3(x - w * 0.5f, y - h * 0.5f, z),
            new Vector3(x - w * 0.5f, y + h * 0.5f, z), new Vector3(x + w * 0.5f, y + h * 0.5f, z), c);

    private static void Front(MeshBuilder b, float x, float y, float z, float w, float h, Color c) =>
        b.AddQuad(new Vector3(x - w * 0.5f, y - h * 0.5f, z), new Vector3(x + w * 0.5f, y - h * 0.5f, z),
            new Vector3(x + w * 0.5f, y + h * 0.5f, z), new Vector3(x - w * 0.5f, y + h * 0.5f, z), c);
}
