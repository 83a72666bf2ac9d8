using System.Collections.Concurrent;
using System.Numerics;
using Kestrune.Engine.Rendering;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Content.Vehicles;

/// <summary>The vehicles' looks: boxes and cylinders in each type's colours, built once and shared by every instance.</summary>
/// <remarks>All in the body frame: y up from the ground under the resting vehicle, z forward, x right.</remarks>
internal static class VehicleBodies
{
    public static readonly Color Tyre = new(0.1f, 0.1f, 0.11f);
    public static readonly Color Hub = new(0.72f, 0.72f, 0.74f);
    public static readonly Color Glass = new(0.18f, 0.24f, 0.3f);
    public static readonly Color Trim = new(0.16f, 0.16f, 0.17f);
    public static readonly Color HeadLight = new(1f, 0.97f, 0.82f);
    public static readonly Color TailLight = new(0.8f, 0.05f, 0.05f);
    public static readonly Color White = new(0.95f, 0.95f, 0.93f);
    public static readonly Color TaxiYellow = new(0.98f, 0.78f, 0.08f);
    public static readonly Color BusBlue = new(0.12f, 0.42f, 0.72f);
    public static readonly Color StripeRed = new(0.85f, 0.08f, 0.08f);
    public static readonly Color FireRed = new(0.8f, 0.1f, 0.08f);
    public static readonly Color Ladder = new(0.8f, 0.8f, 0.82f);
    public static readonly Color PoliceBlue = new(0.1f, 0.2f, 0.55f);
    public static readonly Color TractorGreen = new(0.2f, 0.55f, 0.18f);
    public static readonly Color TractorYellow = new(0.95f, 0.8f, 0.2f);
    public static readonly Color TruckCab = new(0.9f, 0.45f, 0.1f);
    public static readonly Color CargoGrey = new(0.82f, 0.83f, 0.85f);

    /// <summary>Where a body's head and tail lights sit: its width and length, and their height.</summary>
    public readonly record struct LampFrame(float Width, float Length, float Y);

    public static readonly LampFrame BusLamps = new(2.5f, 11f, 1.1f);
    public static readonly LampFrame AmbulanceLamps = new(2f, 5.6f, 0.85f);
    public static readonly LampFrame FireLamps = new(2.45f, 8.5f, 1.05f);
    public static readonly LampFrame TruckLamps = new(2.45f, 8f, 1f);

    /// <summary>The lamp frame of each road vehicle's body; null for a body with no tail lights (the tractor).</summary>
    public static LampFrame? Lamps(CarType type) => type switch
    {
        CarType.Taxi => SedanLamps(4.5f),
        CarType.Police => SedanLamps(4.7f),
        CarType.Bus => BusLamps,
        CarType.Ambulance => AmbulanceLamps,
        CarType.Fire => FireLamps,
        CarType.Truck => TruckLamps,
        _ => null,
    };

    private static LampFrame SedanLamps(float length) => new(1.82f, length, 0.75f);

    private static readonly ConcurrentDictionary<string, Lazy<Mesh>> Meshes = new(StringComparer.Ordinal);

    /// <summary>The mesh of that name, built on first use; meshes never change, so instances share them.</summary>
    public static Mesh Cached(string name, Func<Mesh> build) => Meshes.GetOrAdd(name, _ => new Lazy<Mesh>(build)).Value;

    public static Mesh Taxi()
    {
        var b = new MeshBuilder();
        Sedan(b, TaxiYellow, TaxiYellow, 4.5f);
        // Checker band along the sides and the lit roof sign.
        Checker(b, 1.82f * 0.5f + 0.02f, 0.7f, 3.2f, 0.16f);
        b.AddBox(new Vector3(0f, 1.58f, -0.1f), new Vector3(0.8f, 0.22f, 0.3f), White);
        b.AddBox(new Vector3(0f, 1.52f, -0.1f), new Vector3(0.82f, 0.06f, 0.32f), Trim);
        return b.Build("Taxi");
    }

    public static Mesh Police()
    {
        var b = new MeshBuilder();
        Sedan(b, PoliceBlue, White, 4.7f);
        // White doors, and the light bar's base.
        b.AddBox(new Vector3(0f, 0.66f, -0.05f), new Vector3(1.82f, 0.4f, 1.9f), White);
        b.AddBox(new Vector3(0f, 1.5f, -0.2f), new Vector3(1.3f, 0.08f, 0.3f), Trim);
        return b.Build("Police");
    }

    public static Mesh Bus()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 1.85f, 0f), new Vector3(2.5f, 2.5f, 11f), BusBlue);
        b.AddBox(new Vector3(0f, 2.35f, -0.3f), new Vector3(2.52f, 0.9f, 9.4f), Glass);
        b.AddBox(new Vector3(0f, 2.25f, 5.5f), new Vector3(2.2f, 1.3f, 0.04f), Glass);
        b.AddBox(new Vector3(0f, 3.14f, 0f), new Vector3(2.4f, 0.08f, 10.8f), White, bottom: false);
        b.AddBox(new Vector3(0f, 2.98f, 5.51f), new Vector3(1.6f, 0.22f, 0.04f), TractorYellow);
        b.AddBox(new Vector3(0f, 1.05f, 0f), new Vector3(2.52f, 0.12f, 11.02f), White);
        // The rear window and the two-tone band round the back.
        b.AddBox(new Vector3(0f, 2.4f, -5.53f), new Vector3(2.1f, 0.8f, 0.04f), Glass);
        b.AddBox(new Vector3(0f, 1.6f, -5.53f), new Vector3(2.3f, 0.14f, 0.04f), White);
        Bumpers(b, 2.5f, 11f, 0.7f);
        Lights(b, BusLamps);
        return b.Build("Bus");
    }

    public static Mesh Ambulance()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 1.05f, 1.95f), new Vector3(2f, 1.3f, 1.7f), White);
        b.AddBox(new Vector3(0f, 1.35f, 2.55f), new Vector3(1.8f, 0.55f, 0.6f), Glass, QuaternionFromPitch(-20f));
        b.AddBox(new Vector3(0f, 1.5f, -0.75f), new Vector3(2.05f, 2f, 3.8f), White);
        b.AddBox(new Vector3(0f, 1.05f, 0.1f), new Vector3(2.08f, 0.25f, 5.4f), StripeRed);
        // A red cross on each side and at the back.
        b.AddBox(new Vector3(0f, 1.85f, -0.75f), new Vector3(2.08f, 0.7f, 0.22f), StripeRed);
        b.AddBox(new Vector3(0f, 1.85f, -0.75f), new Vector3(2.08f, 0.22f, 0.7f), StripeRed);
        b.AddBox(new Vector3(0f, 2.56f, 0.9f), new Vector3(1.3f, 0.1f, 0.3f), Trim);
        // Round the back too: the stripe, a cross on the doors and the seam between them.
        b.AddBox(new Vector3(0f, 1.05f, -2.68f), new Vector3(2.04f, 0.25f, 0.04f), StripeRed);
        b.AddBox(new Vector3(0.5f, 1.85f, -2.68f), new Vector3(0.56f, 0.18f, 0.04f), StripeRed);
        b.AddBox(new Vector3(0.5f, 1.85f, -2.68f), new Vector3(0.18f, 0.56f, 0.04f), StripeRed);
        b.AddBox(new Vector3(0f, 1.55f, -2.69f), new Vector3(0.04f, 1.7f, 0.04f), Trim);
        Bumpers(b, 2f, 5.6f, 0.5f);
        Lights(b, AmbulanceLamps);
        return b.Build("Ambulance");
    }

    public static Mesh Fire()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 1.55f, 3.15f), new Vector3(2.45f, 1.9f, 2.2f), FireRed);
        b.AddBox(new Vector3(0f, 1.95f, 4.26f), new Vector3(2.2f, 0.8f, 0.04f), Glass);
        b.AddBox(new Vector3(0f, 1.45f, -1.05f), new Vector3(2.45f, 1.7f, 6.2f), FireRed);
        b.AddBox(new Vector3(0f, 1.1f, 0f), new Vector3(2.47f, 0.12f, 8.4f), White);
        // The light bar stands on a riser over the cab, clear of the ladder seen from behind.
        b.AddBox(new Vector3(0f, 2.7f, 3.3f), new Vector3(1.4f, 0.4f, 0.3f), Trim);
        // The ladder along the roof: two rails and rungs.
        for (var side = -1; side <= 1; side += 2)
        {
            b.AddBox(new Vector3(side * 0.35f, 2.5f, -0.9f), new Vector3(0.08f, 0.12f, 6.6f), Ladder);
        }
        for (var z = -4f; z <= 2.2f; z += 0.5f)
        {
            b.AddBox(new Vector3(0f, 2.5f, z), new Vector3(0.7f, 0.05f, 0.06f), Ladder, bottom: false);
        }
        b.AddBox(new Vector3(0f, 2.38f, -0.9f), new Vector3(0.3f, 0.16f, 0.6f), Trim);
        Bumpers(b, 2.45f, 8.5f, 0.7f);
        Lights(b, FireLamps);
        return b.Build("Fire");
    }

    public static Mesh Tractor()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.85f, 0.2f), new Vector3(0.7f, 0.35f, 3.2f), Trim);
        b.AddBox(new Vector3(0f, 1.15f, 1.0f), new Vector3(0.9f, 0.8f, 1.8f), TractorGreen);
        b.AddBox(new Vector3(0f, 1.2f, 1.92f), new Vector3(0.8f, 0.5f, 0.04f), Trim);
        b.AddCylinder(new Vector3(0.3f, 1.9f, 1.5f), 0.05f, 0.8f, 8, Trim);
        // The cab: floor, seat, four posts and a roof.
        b.AddBox(new Vector3(0f, 1.15f, -0.85f), new Vector3(1.2f, 0.1f, 1.3f), TractorGreen);
        b.AddBox(new Vector3(0f, 1.45f, -1.1f), new Vector3(0.5f, 0.5f, 0.4f), Trim);
        for (var x = -1; x <= 1; x += 2)
        {
            for (var z = -1; z <= 1; z += 2)
            {
                b.AddBox(new Vector3(x * 0.58f, 1.9f, -0.85f + z * 0.6f), new Vector3(0.06f, 1.5f, 0.06f), Trim);
            }
            // Mudguards over the big rear wheels.
            b.AddBox(new Vector3(x * 0.8f, 1.72f, -0.9f), new Vector3(0.5f, 0.08f, 1.7f), TractorGreen);
        }
        b.AddBox(new Vector3(0f, 2.66f, -0.85f), new Vector3(1.35f, 0.08f, 1.4f), TractorYellow);
        b.AddBox(new Vector3(0f, 0.8f, 2.0f), new Vector3(1.2f, 0.12f, 0.15f), TractorYellow);
        return b.Build("Tractor");
    }

    public static Mesh Truck()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.8f, 0f), new Vector3(1.6f, 0.35f, 7.8f), Trim);
        b.AddBox(new Vector3(0f, 1.75f, 2.85f), new Vector3(2.45f, 2.1f, 2.1f), TruckCab);
        b.AddBox(new Vector3(0f, 2.2f, 3.91f), new Vector3(2.2f, 0.85f, 0.04f), Glass);
        b.AddBox(new Vector3(0f, 2.88f, 2.6f), new Vector3(2.3f, 0.16f, 1.4f), TruckCab);
        b.AddBox(new Vector3(0f, 2.3f, -1.2f), new Vector3(2.5f, 2.9f, 5.6f), CargoGrey);
        b.AddBox(new Vector3(0f, 1.0f, -1.2f), new Vector3(2.52f, 0.12f, 5.6f), TruckCab);
        // The cab colour round the top of the box, and the doors at the back.
        b.AddBox(new Vector3(0f, 3.45f, -1.2f), new Vector3(2.53f, 0.35f, 5.62f), TruckCab);
        b.AddBox(new Vector3(0f, 2.1f, -4.04f), new Vector3(0.05f, 2.2f, 0.04f), Trim);
        b.AddBox(new Vector3(0f, 1.1f, -4.03f), new Vector3(2.4f, 0.1f, 0.04f), Trim);
        Bumpers(b, 2.45f, 8f, 0.65f);
        Lights(b, TruckLamps);
        return b.Build("Truck");
    }

    /// <summary>A tyre with its axle along x and a bright hub bar, so the spin shows.</summary>
    public static Mesh Wheel(float radius, float width, Color tyre, Color hub)
    {
        var b = new MeshBuilder();
        var axleX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        b.AddCylinder(Vector3.Zero, radius, width, 12, tyre, axleX);
        b.AddCylinder(Vector3.Zero, radius * 0.55f, width * 1.04f, 8, hub, axleX);
        b.AddBox(Vector3.Zero, new Vector3(width * 1.08f, radius * 1.5f, radius * 0.18f), Trim);
        return b.Build("Wheel");
    }

    /// <summary>A lamp of the light bar; its material gives the colour.</summary>
    public static Mesh Lamp()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(0.4f, 0.16f, 0.26f), White);
        return b.Build("Lamp");
    }

    private static void Sedan(MeshBuilder b, Color body, Color roof, float length)
    {
        b.AddBox(new Vector3(0f, 0.63f, 0f), new Vector3(1.82f, 0.56f, length), body);
        b.AddBox(new Vector3(0f, 1.15f, -0.2f), new Vector3(1.6f, 0.5f, length * 0.5f), Glass);
        b.AddBox(new Vector3(0f, 1.42f, -0.2f), new Vector3(1.62f, 0.06f, length * 0.47f), roof, bottom: false);
        Bumpers(b, 1.82f, length, 0.45f);
        Lights(b, SedanLamps(length));
    }

    /// <summary>Two rows of dark and white squares along both sides at <paramref name="x"/>, centred at height <paramref name="y"/>.</summary>
    private static void Checker(MeshBuilder b, float x, float y, float length, float square)
    {
        var count = (int)(length / square);
        var z0 = -count * square * 0.5f;
        for (var row = 0; row < 2; row++)
        {
            var y0 = y + (row - 1) * square;
            for (var i = 0; i < count; i++)
            {
                var c = (i + row) % 2 == 0 ? Trim : White;
                float za = z0 + i * square, zb = za + square;
                b.AddQuad(new Vector3(x, y0, zb), new Vector3(x, y0, za), new Vector3(x, y0 + square, za), new Vector3(x, y0 + square, zb), c);
                b.AddQuad(new Vector3(-x, y0, za), new Vector3(-x, y0, zb), new Vector3(-x, y0 + square, zb), new Vector3(-x, y0 + square, za), c);
            }
        }
    }

    private static void Bumpers(MeshBuilder b, float width, float length, float y)
    {
        b.AddBox(new Vector3(0f, y, length * 0.5f + 0.04f), new Vector3(width, 0.2f, 0.12f), Trim);
        b.AddBox(new Vector3(0f, y, -length * 0.5f - 0.04f), new Vector3(width, 0.2f, 0.12f), Trim);
    }

    private static void Lights(MeshBuilder b, LampFrame frame)
    {
        var (width, length, y) = frame;
        for (var side = -1; side <= 1; side += 2)
        {
            b.AddBox(new Vector3(side * width * 0.33f, y, length * 0.5f + 0.02f), new Vector3(0.34f, 0.14f, 0.04f), HeadLight, bottom: false);
            b.AddBox(new Vector3(side * width * 0.36f, y, -length * 0.5f - 0.02f), new Vector3(0.3f, 0.14f, 0.04f), TailLight, bottom: false);
        }
    }

    private static Quaternion QuaternionFromPitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
}
