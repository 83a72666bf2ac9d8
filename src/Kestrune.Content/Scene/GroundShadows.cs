using System.Collections.Concurrent;
using System.Numerics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;

namespace Kestrune.Content.Scene;

/// <summary>Soft blob shadows under what stands on the ground; the renderer draws them from the medium preset on.</summary>
internal static class GroundShadows
{
    /// <summary>The dark blue the ground takes in shade, and how much of it the core of a blob gives.</summary>
    public static readonly Color Tint = new(0.3f, 0.34f, 0.5f);
    public const float Strength = 0.62f;

    /// <summary>Just above the ground and the road markings, below anything that stands on them.</summary>
    public const float Lift = 0.05f;

    private static readonly ConcurrentDictionary<(float, float), Mesh> Blobs = new();

    /// <summary>A shared mesh: a blob of the given footprint centred on the origin, its edge blurred by a fifth of its width.</summary>
    public static Mesh Blob(float width, float length) => Blobs.GetOrAdd((width, length), size =>
    {
        var b = new MeshBuilder();
        var soft = MathF.Max(0.15f, MathF.Min(size.Item1, size.Item2) * 0.2f);
        b.AddBlob(new Vector3(0f, Lift, 0f), size.Item1 * 0.5f, size.Item2 * 0.5f, soft, Tint, Strength);
        return b.Build($"Shadow {size.Item1:0.00}x{size.Item2:0.00}");
    });

    /// <summary>Adds a child that lays a shadow of this footprint under the parent's origin and moves with it.</summary>
    public static GameObject Add(GameObject parent, float width, float length, float forward = 0f)
    {
        var shadow = new GameObject("Shadow");
        shadow.transform.SetParent(parent.transform, false);
        shadow.transform.localPosition = new Vector3(0f, 0f, forward);
        shadow.AddComponent<MeshFilter>().mesh = Blob(width, length);
        shadow.AddComponent<MeshRenderer>().material = Material;
        return shadow;
    }

    /// <summary>One material for every shadow: the tint is in the vertices.</summary>
    public static readonly Material Material = new(Color.White, "Shadow") { Shadow = true };
}
