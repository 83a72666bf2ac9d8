using System.Numerics;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Rendering;

namespace Kestrune.Content.Traffic;

/// <summary>The meshes of the traffic, a few boxes each, built once and shared by every vehicle of a kind.</summary>
/// <remarks>
/// Paint meshes are white and take the vehicle's colour from its material, so one mesh serves every colour;
/// trim meshes (glass, lights, skirts) keep their own colours under a white material.
/// </remarks>
internal static class TrafficMeshes
{
    public static readonly Color Glass = new(0.12f, 0.15f, 0.2f);
    public static readonly Color Skirt = new(0.16f, 0.16f, 0.17f);
    public static readonly Color HeadLight = new(1f, 0.96f, 0.82f);
    public static readonly Color TailLight = new(0.75f, 0.08f, 0.06f);
    public static readonly Color Tyre = new(0.09f, 0.09f, 0.1f);
    public static readonly Color StripeRed = new(0.85f, 0.1f, 0.1f);
    public static readonly Color White = new(0.95f, 0.95f, 0.93f);

    private static readonly Lazy<Mesh> carPaint = new(() => Build("Traffic Car Paint", b =>
    {
        b.AddBox(new Vector3(0f, 0.56f, 0f), new Vector3(1.8f, 0.62f, 4.3f), Color.White, bottom: false);
        b.AddBox(new Vector3(0f, 1.13f, -0.25f), new Vector3(1.64f, 0.54f, 2.2f), Color.White, bottom: false);
    }));

    private static readonly Lazy<Mesh> carTrim = new(() => Build("Traffic Car Trim", b => CarTrim(b, false)));
    private static readonly Lazy<Mesh> policeTrim = new(() => Build("Traffic Police Trim", b => CarTrim(b, true)));

    private static readonly Lazy<Mesh> vanPaint = new(() => Build("Traffic Van Paint", b =>
        b.AddBox(new Vector3(0f, 1.22f, 0f), new Vector3(2f, 1.76f, 5f), Color.White, bottom: false)));

    private static readonly Lazy<Mesh> vanTrim = new(() => Build("Traffic Van Trim", b => VanTrim(b, false)));
    private static readonly Lazy<Mesh> ambulanceTrim = new(() => Build("Traffic Ambulance Trim", b => VanTrim(b, true)));

    private static readonly Lazy<Mesh> busPaint = new(() => Build("Traffic Bus Paint", b =>
    {
        b.AddBox(new Vector3(0f, 1.65f, 0f), new Vector3(2.5f, 2.6f, 11f), Color.White, bottom: false);
        b.AddBox(new Vector3(0f, 3.02f, -0.5f), new Vector3(1.6f, 0.14f, 6f), Color.White, bottom: false);
    }));

    private static readonly Lazy<Mesh> busTrim = new(() => Build("Traffic Bus Trim", b =>
    {
        b.AddBox(new Vector3(0f, 2.05f, 0f), new Vector3(2.52f, 0.95f, 11.02f), Glass, bottom: false);
        b.AddBox(new Vector3(0f, 0.45f, 0f), new Vector3(2.54f, 0.22f, 11.06f), Skirt, bottom: false);
        Lights(b, 2.5f, 11f, 0.85f);
    }));

    private static readonly Lazy<Mesh> carAxle = new(() => Axle("Traffic Car Axle", 0.33f, 0.22f, 1.64f));
    private static readonly Lazy<Mesh> vanAxle = new(() => Axle("Traffic Van Axle", 0.37f, 0.24f, 1.82f));
    private static readonly Lazy<Mesh> busAxle = new(() => Axle("Traffic Bus Axle", 0.5f, 0.3f, 2.2f));

    private static readonly Lazy<Mesh> lamp = new(() => Build("Traffic Lamp", b =>
        b.AddBox(Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f), Color.White)));

    private static readonly Lazy<Mesh> sirenLamp = new(() => Build("Traffic Siren Lamp", b =>
        b.AddBox(Vector3.Zero, new Vector3(0.5f, 0.16f, 0.28f), Color.White)));

    public static Mesh CarPaint => carPaint.Value;

    public static Mesh CarTrimMesh => carTrim.Value;

    public static Mesh PoliceTrimMesh => policeTrim.Value;

    public static Mesh VanPaint => vanPaint.Value;

    public static Mesh VanTrimMesh => vanTrim.Value;

    public static Mesh AmbulanceTrimMesh => ambulanceTrim.Value;

    public static Mesh BusPaint => busPaint.Value;

    public static Mesh BusTrimMesh => busTrim.Value;

    public static Mesh CarAxle => carAxle.Value;

    public static Mesh VanAxle => vanAxle.Value;

    public static Mesh BusAxle => busAxle.Value;

    /// <summary>A lit lamp of a traffic light, white so its material shows the state.</summary>
    public static Mesh Lamp => lamp.Value;

    /// <summary>One lamp of an emergency vehicle's light bar.</summary>
    public static Mesh SirenLamp => sirenLamp.Value;

    private static void CarTrim(MeshBuilder b, bool police)
    {
        // Glass just proud of the cabin, below its roof: a dark band all round.
        b.AddBox(new Vector3(0f, 1.1f, -0.25f), new Vector3(1.68f, 0.38f, 2.24f), Glass, bottom: false);
        b.AddBox(new Vector3(0f, 0.33f, 0f), new Vector3(1.84f, 0.18f, 4.36f), Skirt, bottom: false);
        if (police)
        {
            b.AddBox(new Vector3(0f, 0.62f, -0.2f), new Vector3(1.82f, 0.3f, 2.2f), White, bottom: false);
        }
        Lights(b, 1.8f, 4.3f, 0.68f);
    }

    private static void VanTrim(MeshBuilder b, bool ambulance)
    {
        b.AddBox(new Vector3(0f, 1.62f, 1.86f), new Vector3(2.02f, 0.55f, 1.3f), Glass, bottom: false);
        b.AddBox(new Vector3(0f, 0.4f, 0f), new Vector3(2.04f, 0.2f, 5.06f), Skirt, bottom: false);
        if (ambulance)
        {
            b.AddBox(new Vector3(0f, 1.05f, -0.3f), new Vector3(2.02f, 0.28f, 4.2f), StripeRed, bottom: false);
        }
        Lights(b, 2f, 5f, 0.75f);
    }

    /// <summary>Head lights at the front (+z) and tail lights at the back, flush with the body's ends.</summary>
    private static void Lights(MeshBuilder b, float width, float length, float height)
    {
        var size = new Vector3(width - 0.3f, 0.14f, 0.06f);
        b.AddBox(new Vector3(0f, height, length * 0.5f + 0.02f), size, HeadLight, bottom: false);
        b.AddBox(new Vector3(0f, height, -length * 0.5f - 0.02f), size, TailLight, bottom: false);
    }

    /// <summary>Two wheels on one axle, turning about the axle's own x axis through its origin.</summary>
    private static Mesh Axle(string name, float radius, float width, float track) => Build(name, b =>
    {
        var across = QuaternionUtil.Euler(0f, 0f, 90f);
        b.AddCylinder(new Vector3(-track * 0.5f, 0f, 0f), radius, width, 8, Tyre, across);
        b.AddCylinder(new Vector3(track * 0.5f, 0f, 0f), radius, width, 8, Tyre, across);
    });

    private static Mesh Build(string name, Action<MeshBuilder> draw)
    {
        var b = new MeshBuilder();
        draw(b);
        return b.Build(name);
    }
}
