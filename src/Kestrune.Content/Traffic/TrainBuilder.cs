using System.Numerics;
using Kestrune.Content.Audio;
using Kestrune.Content.City;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Game.Traffic;

namespace Kestrune.Content.Traffic;

/// <summary>Builds the train: a locomotive at each end and two coaches, shuttling along the railway.</summary>
/// <remarks>
/// Its body is solid and tagged "Train", so it shoves a car left on the rails and holds any traffic vehicle that
/// noses into it. Above it rides its long zone, the train plus <see cref="ZoneReach"/> each way, which is what
/// shuts the barriers (their zones are at that height and nothing else is).
/// </remarks>
internal static class TrainBuilder
{
    public const float Length = 50f;
    public const float Width = 3f;
    public const float ZoneReach = 30f;

    /// <summary>Pause at each end of the line, in seconds.</summary>
    public const float EndPause = 15f;

    /// <summary>Where the train stands at the start: between the two level crossings, heading west first.</summary>
    public const float StartX = -140f;

    private static readonly Color Livery = new(0.2f, 0.36f, 0.62f);
    private static readonly Color Cream = new(0.92f, 0.9f, 0.82f);

    private static readonly Lazy<Mesh> mesh = new(() =>
    {
        var b = new MeshBuilder();
        // Cars: locomotive, coach, coach, locomotive; ends at ±Length / 2.
        float[] lengths = [12.5f, 11.5f, 11.5f, 12.5f];
        var z = -Length * 0.5f;
        for (var i = 0; i < lengths.Length; i++)
        {
            var l = lengths[i] - 0.6f;
            var mid = z + lengths[i] * 0.5f;
            var locomotive = i == 0 || i == lengths.Length - 1;
            b.AddBox(new Vector3(0f, 2.1f, mid), new Vector3(Width, 2.4f, l), locomotive ? Livery : Cream, bottom: false);
            b.AddBox(new Vector3(0f, 2.45f, mid), new Vector3(Width + 0.04f, 0.7f, l - 1.2f), TrafficMeshes.Glass, bottom: false);
            b.AddBox(new Vector3(0f, 3.5f, mid), new Vector3(Width - 0.4f, 0.4f, l - 0.4f), CityPalette.Roof, bottom: false);
            b.AddBox(new Vector3(0f, 0.55f, mid), new Vector3(Width - 0.6f, 0.7f, l - 1.5f), TrafficMeshes.Skirt, bottom: false);
            z += lengths[i];
        }
        return b.Build("Train");
    });

    public static Tween Build(Transform parent, AudioMixerGroup? group)
    {
        var y = CityLayout.RailBedHeight;
        var root = new GameObject("Train") { tag = TrafficCar.TrainTag };
        root.transform.SetParent(parent, false);
        root.transform.position = new Vector3(StartX, y, CityLayout.RailwayZ);
        // Along x: the train runs east–west.
        root.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.5f);
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var solid = root.AddComponent<BoxCollider>();
        solid.center = new Vector3(0f, 2.3f, 0f);
        solid.size = new Vector3(Width, 3.2f, Length);
        TrafficVehicleBuilder.AddMesh(root, "Cars", mesh.Value, Color.White);

        var zone = new GameObject("Train Zone") { tag = TrafficCar.TrainTag };
        zone.transform.SetParent(root.transform, false);
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, (LevelCrossingBuilder.SensorBottom + LevelCrossingBuilder.SensorTop) * 0.5f - y, 0f);
        box.size = new Vector3(4f, LevelCrossingBuilder.SensorTop - LevelCrossingBuilder.SensorBottom, Length + 2f * ZoneReach);

        var tween = root.AddComponent<Tween>();
        root.AddComponent<InterpolatedPose>();
        tween.Start = new Vector3(CityLayout.RailwayWestEnd.X + Length * 0.5f, y, CityLayout.RailwayZ);
        tween.End = new Vector3(CityLayout.RailwayEastEnd.X - Length * 0.5f, y, CityLayout.RailwayZ);
        tween.delay = EndPause;

        var sound = new GameObject("Train Sound");
        sound.transform.SetParent(root.transform, false);
        var source = sound.AddComponent<AudioSource>();
        source.clip = SoundBank.Train;
        source.volume = 0.7f;
        source.outputAudioMixerGroup = group;
        var call = root.AddComponent<TrainCall>();
        call.call = source;
        call.crossings = Array.ConvertAll(CityLayout.LevelCrossings, c => c.X);
        return tween;
    }
}
