using Kestrune.Engine.Audio;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Content.Traffic;

/// <summary>The traffic vehicle templates, registered under "Traffic/", and the mix each kind of spawner draws from.</summary>
/// <remarks>A spawner picks a template uniformly, so the mix is set by how often a template appears in its list.</remarks>
public sealed class TrafficTemplates
{
    public const string PathPrefix = "Traffic/";

    private static readonly (string Name, Color Paint)[] CarColours =
    {
        ("Red", new Color(0.72f, 0.1f, 0.09f)),
        ("Blue", new Color(0.14f, 0.3f, 0.68f)),
        ("Silver", new Color(0.7f, 0.72f, 0.74f)),
        ("Graphite", new Color(0.22f, 0.23f, 0.25f)),
        ("White", new Color(0.9f, 0.9f, 0.88f)),
        ("Green", new Color(0.16f, 0.42f, 0.24f)),
        ("Orange", new Color(0.88f, 0.48f, 0.1f)),
    };

    private TrafficTemplates(Template[] cars, Template[] vans, Template bus, Template police, Template ambulance, Template[] helicopters)
    {
        Cars = cars;
        Vans = vans;
        Bus = bus;
        Police = police;
        Ambulance = ambulance;
        Helicopters = helicopters;
    }

    public Template[] Cars { get; }

    public Template[] Vans { get; }

    public Template Bus { get; }

    public Template Police { get; }

    public Template Ambulance { get; }

    public Template[] Helicopters { get; }

    /// <summary>Every road template, for checks.</summary>
    public IEnumerable<Template> RoadTemplates => [.. Cars, .. Vans, Bus, Police, Ambulance];

    /// <summary>The busy avenues: cars, vans, and now and then a police car with its siren on.</summary>
    /// <remarks>
    /// No buses: south of the shore road a queue for the level crossing reaches back into the corner, and a
    /// bus turning in behind it swings its length into the vehicle ahead.
    /// </remarks>
    public Template[] AvenueMix => [.. Cars, .. Cars, .. Vans, .. Vans, Police];

    /// <summary>Downtown rings: mostly cars, a few vans and buses.</summary>
    public Template[] DowntownMix => [.. Cars, .. Cars, .. Vans, Bus];

    /// <summary>The west loop: cars and vans.</summary>
    public Template[] WestMix => [.. Cars, .. Vans];

    /// <summary>The bridge and the island: cars, vans, a bus, and now and then an ambulance.</summary>
    public Template[] IslandMix => [.. Cars, .. Vans, Bus, Ambulance];

    /// <summary>Registers every traffic template with the loop; their sounds go to the ambience group.</summary>
    public static TrafficTemplates Register(GameLoop loop)
    {
        var group = AudioEngine.For(loop).Mixer.AmbianceSound;
        var cars = new Template[CarColours.Length];
        for (var i = 0; i < cars.Length; i++)
        {
            var (name, paint) = CarColours[i];
            cars[i] = Add(loop, TrafficVehicleKind.Car, "Car " + name, paint, group);
        }
        var vans = new[]
        {
            Add(loop, TrafficVehicleKind.Van, "Van White", new Color(0.9f, 0.9f, 0.88f), group),
            Add(loop, TrafficVehicleKind.Van, "Van Blue", new Color(0.35f, 0.55f, 0.75f), group),
        };
        var bus = Add(loop, TrafficVehicleKind.Bus, "Bus", new Color(0.85f, 0.32f, 0.12f), group);
        var police = Add(loop, TrafficVehicleKind.Police, "Police", new Color(0.1f, 0.16f, 0.38f), group);
        var ambulance = Add(loop, TrafficVehicleKind.Ambulance, "Ambulance", new Color(0.95f, 0.95f, 0.93f), group);
        var helicopters = new[]
        {
            AddTemplate(loop, "Helicopter Blue", () => SkyTraffic.Helicopter("Helicopter Blue", new Color(0.2f, 0.42f, 0.7f), group)),
            AddTemplate(loop, "Helicopter Red", () => SkyTraffic.Helicopter("Helicopter Red", new Color(0.75f, 0.15f, 0.12f), group)),
        };
        return new TrafficTemplates(cars, vans, bus, police, ambulance, helicopters);
    }

    private static Template Add(GameLoop loop, TrafficVehicleKind kind, string name, Color paint, AudioMixerGroup group) =>
        AddTemplate(loop, name, () => TrafficVehicleBuilder.Build(kind, name, paint, group));

    private static Template AddTemplate(GameLoop loop, string name, Func<GameObject> recipe)
    {
        var template = new Template(PathPrefix + name, recipe);
        loop.Resources.Register(template);
        return template;
    }
}
