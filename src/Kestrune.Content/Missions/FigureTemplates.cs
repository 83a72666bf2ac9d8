/*
 * Turns small colour descriptions into templates for low-detail people. The look tables feed
 * Create, which wraps a look in a template whose builder, Build, assembles the object: a root with
 * the character component and trigger box, and a child holding the mesh. Mesh stacks coloured
 * boxes from the ground up, using the look only for colours and the hat, so all figures share one
 * shape. List turns a table into the template array that a random draw picks from.
 */
using System.Numerics;
using Kestrune.Content.Scene;
using Kestrune.Content.Vehicles;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Game.Missions;

namespace Kestrune.Content.Missions;

/// <summary>How one figure looks: skin, shirt, trousers, and an optional hat.</summary>
internal readonly record struct FigureLook(string Name, Color Skin, Color Shirt, Color Trousers, Color? Hat = null);

/// <summary>The walking figures of the checkpoint scenes: box people with legs, torso, arms and head.</summary>
/// <remarks>
/// A figure stands on its origin and faces +z, the way it walks. Its trigger box lets a boarding passenger
/// count as arrived the moment it touches the vehicle.
/// </remarks>
internal static class FigureTemplates
{
    /// <summary>
    /// Goes before the look's name in both the template path and the mesh key, so each look needs a
    /// name of its own.
    /// </summary>
    public const string PathPrefix = "Figures/";

    /// <summary>Height of the figure's trigger box, the whole figure.</summary>
    public const float Height = 1.8f;

    /// <summary>
    /// Static fields are set in the order they are written, so these colours must stay above the
    /// tables that use them; moved below, they would still hold default values when the looks are
    /// built.
    /// </summary>
    private static readonly Color SkinLight = new(0.96f, 0.8f, 0.66f);
    private static readonly Color SkinMid = new(0.8f, 0.6f, 0.42f);
    private static readonly Color SkinDark = new(0.48f, 0.32f, 0.22f);
    private static readonly Color Denim = new(0.18f, 0.24f, 0.42f);
    private static readonly Color Charcoal = new(0.22f, 0.22f, 0.24f);
    private static readonly Color Khaki = new(0.6f, 0.54f, 0.38f);

    /// <summary>Passengers, patients and callers.</summary>
    public static readonly FigureLook[] Citizens =
    {
        new("Citizen Red", SkinLight, new Color(0.82f, 0.16f, 0.14f), Denim),
        new("Citizen Blue", SkinMid, new Color(0.2f, 0.44f, 0.82f), Charcoal),
        new("Citizen Green", SkinDark, new Color(0.24f, 0.62f, 0.3f), Khaki),
        new("Citizen Yellow", SkinMid, new Color(0.95f, 0.8f, 0.2f), Denim, new Color(0.3f, 0.2f, 0.12f)),
        new("Citizen Purple", SkinLight, new Color(0.52f, 0.26f, 0.64f), Charcoal),
    };

    public static readonly FigureLook Firefighter =
        new("Firefighter", SkinMid, new Color(0.72f, 0.14f, 0.08f), new Color(0.2f, 0.18f, 0.16f), new Color(0.98f, 0.82f, 0.1f));

    /// <summary>
    /// The last look gives no hat, so its Hat is null and Mesh leaves that box out.
    /// </summary>
    public static readonly FigureLook[] Farmers =
    {
        new("Farmer Green", SkinLight, new Color(0.2f, 0.42f, 0.22f), new Color(0.26f, 0.34f, 0.52f), new Color(0.85f, 0.75f, 0.45f)),
        new("Farmer Check", SkinDark, new Color(0.7f, 0.2f, 0.16f), new Color(0.26f, 0.34f, 0.52f), new Color(0.85f, 0.75f, 0.45f)),
        new("Farmer Brown", SkinMid, new Color(0.5f, 0.36f, 0.22f), Khaki),
    };

    public static readonly FigureLook[] Workers =
    {
        new("Worker Orange", SkinMid, new Color(0.98f, 0.5f, 0.08f), Denim, new Color(0.98f, 0.85f, 0.1f)),
        new("Worker Lime", SkinLight, new Color(0.72f, 0.9f, 0.2f), Charcoal, new Color(0.95f, 0.95f, 0.95f)),
        new("Worker Grey", SkinDark, new Color(0.5f, 0.52f, 0.55f), Denim, new Color(0.98f, 0.5f, 0.08f)),
    };

    public static Template Create(FigureLook look) => new(PathPrefix + look.Name, () => Build(look));

    /// <summary>One template per look, in order, then the first look again as the entry the draws never reach.</summary>
    public static Template[] List(FigureLook[] looks, Func<FigureLook, Template> template)
    {
        // Three looks give four entries: 0, 1, 2 and 0 again. The last slot reuses the first
        // template object, so the callback runs just once per look. An empty table gives a single
        // null entry.
        var list = new Template[looks.Length + 1];
        for (var i = 0; i < looks.Length; i++)
        {
            list[i] = template(looks[i]);
        }
        list[^1] = list[0];
        return list;
    }

    private static GameObject Build(FigureLook look)
    {
        var root = new GameObject(look.Name);
        root.AddComponent<Character>();
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // Raised by half the height so the box runs from the feet at y = 0 to Height. The mesh
        // uses its own fixed measures and does not follow a change to Height.
        trigger.center = new Vector3(0f, Height * 0.5f, 0f);
        trigger.size = new Vector3(0.7f, Height, 0.5f);
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        body.AddComponent<MeshFilter>().mesh = VehicleBodies.Cached(PathPrefix + look.Name, () => Mesh(look));
        body.AddComponent<MeshRenderer>();
        GroundShadows.Add(root, 0.8f, 0.6f);
        return root;
    }

    private static Mesh Mesh(FigureLook look)
    {
        var b = new MeshBuilder();
        var shoes = new Color(0.12f, 0.1f, 0.1f);
        // Mirrors shoe, leg, arm and hand about x = 0. The shoes sit 0.04 forward, so the toes
        // point along +z, the way the figure walks.
        foreach (var side in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(side * 0.12f, 0.05f, 0.04f), new Vector3(0.18f, 0.1f, 0.28f), shoes, bottom: false);
            // Spans 0.1 to 0.9, from the top of the shoe to just inside the torso, which starts at
            // 0.85. The underside is left out because the shoe covers it; hands, torso and head
            // keep theirs, as they overhang.
            b.AddBox(new Vector3(side * 0.12f, 0.5f, 0f), new Vector3(0.18f, 0.8f, 0.2f), look.Trousers, bottom: false);
            b.AddBox(new Vector3(side * 0.33f, 1.12f, 0f), new Vector3(0.12f, 0.6f, 0.14f), look.Shirt, bottom: false);
            b.AddBox(new Vector3(side * 0.33f, 0.78f, 0f), new Vector3(0.1f, 0.1f, 0.1f), look.Skin);
        }
        b.AddBox(new Vector3(0f, 1.2f, 0f), new Vector3(0.52f, 0.7f, 0.28f), look.Shirt);
        b.AddBox(new Vector3(0f, 1.6f, 0f), new Vector3(0.14f, 0.1f, 0.14f), look.Skin, bottom: false);
        b.AddBox(new Vector3(0f, 1.76f, 0f), new Vector3(0.28f, 0.3f, 0.28f), look.Skin);
        if (look.Hat is { } hat)
        {
            // Spans 1.90 to 1.98 and so sinks 0.01 into the head, whose top is at 1.91, leaving no
            // gap. It is wider than the head and set slightly forward, which gives it a brim.
            b.AddBox(new Vector3(0f, 1.94f, 0.02f), new Vector3(0.34f, 0.08f, 0.36f), hat);
        }
        return b.Build(look.Name);
    }
}
