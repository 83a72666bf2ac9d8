using Kestrune.Engine.Rendering;

namespace Kestrune.Content.Traffic;

/// <summary>The shape and driving values of one kind of traffic vehicle.</summary>
/// <remarks>The origin is on the ground in the middle of the body; the front is +z.</remarks>
internal sealed record TrafficVehicleKind
{
    public required string Name { get; init; }

    public required float Length { get; init; }

    public required float Width { get; init; }

    public required float Height { get; init; }

    public required Mesh Paint { get; init; }

    public required Mesh Trim { get; init; }

    public required Mesh Axle { get; init; }

    public required float WheelRadius { get; init; }

    /// <summary>Distance of the front and rear axles from the middle.</summary>
    public required float AxleOffset { get; init; }

    public required float Maxspeed { get; init; }

    /// <summary>A quarter of the acceleration, in units per second per second.</summary>
    public required float Velocity { get; init; }

    public required float RotSpeed { get; init; }

    public required float MinPitch { get; init; }

    public required float MaxPitch { get; init; }

    /// <summary>Height of the light bar on the roof; zero for a vehicle without sirens.</summary>
    public float LightBarHeight { get; init; }

    public float LightBarZ { get; init; }

    public bool HasSiren => LightBarHeight > 0f;

    /// <summary>Height of the head and tail lights, where the brake lamps and indicators sit.</summary>
    public float LampHeight { get; init; } = 0.7f;

    public static TrafficVehicleKind Car => new()
    {
        Name = "Car",
        Length = 4.3f,
        LampHeight = 0.68f,
        Width = 1.8f,
        Height = 1.45f,
        Paint = TrafficMeshes.CarPaint,
        Trim = TrafficMeshes.CarTrimMesh,
        Axle = TrafficMeshes.CarAxle,
        WheelRadius = 0.33f,
        AxleOffset = 1.35f,
        Maxspeed = 7f,
        Velocity = 0.8f,
        RotSpeed = 6f,
        MinPitch = 0.8f,
        MaxPitch = 0.55f,
    };

    public static TrafficVehicleKind Police => Car with
    {
        Name = "Police",
        Trim = TrafficMeshes.PoliceTrimMesh,
        LightBarHeight = 1.48f,
        LightBarZ = -0.3f,
    };

    public static TrafficVehicleKind Van => new()
    {
        Name = "Van",
        Length = 5f,
        LampHeight = 0.75f,
        Width = 2f,
        Height = 2.1f,
        Paint = TrafficMeshes.VanPaint,
        Trim = TrafficMeshes.VanTrimMesh,
        Axle = TrafficMeshes.VanAxle,
        WheelRadius = 0.37f,
        AxleOffset = 1.65f,
        Maxspeed = 6.5f,
        Velocity = 0.65f,
        RotSpeed = 5.5f,
        MinPitch = 0.7f,
        MaxPitch = 0.5f,
    };

    public static TrafficVehicleKind Ambulance => Van with
    {
        Name = "Ambulance",
        Trim = TrafficMeshes.AmbulanceTrimMesh,
        LightBarHeight = 2.18f,
        LightBarZ = 1.6f,
    };

    public static TrafficVehicleKind Bus => new()
    {
        Name = "Bus",
        Length = 11f,
        LampHeight = 0.85f,
        Width = 2.5f,
        Height = 3.1f,
        Paint = TrafficMeshes.BusPaint,
        Trim = TrafficMeshes.BusTrimMesh,
        Axle = TrafficMeshes.BusAxle,
        WheelRadius = 0.5f,
        AxleOffset = 3.4f,
        Maxspeed = 6f,
        Velocity = 0.5f,
        RotSpeed = 5f,
        MinPitch = 0.55f,
        MaxPitch = 0.4f,
    };
}
