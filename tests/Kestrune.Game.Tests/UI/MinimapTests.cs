using System.Numerics;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;
using Kestrune.Game.UI;

namespace Kestrune.Game.Tests.UI;

/// <summary>
/// A 200-unit map at the centre of a 1280×720 canvas (so its centre is the screen point (640, 360)), at half a unit a
/// metre, with a vehicle and a target placed by hand; everything is checked where it lands on the screen.
/// </summary>
public sealed class MinimapTests
{
    private const float Scale = 0.5f;
    private static readonly Vector2 MapCentre = new(640f, 360f);

    private readonly HeadlessHost host = new();
    private readonly GameManager manager;
    private readonly NavigationManager navigation;
    private readonly Minimap minimap;
    private readonly GameObject car = new("Car");
    private readonly GameObject target = new("Target");

    public MinimapTests()
    {
        manager = host.Spawn<GameManager>();
        navigation = host.Spawn<NavigationManager>();
        var canvas = RectTransform.Create("Canvas");
        canvas.gameObject.AddComponent<Canvas>();
        var holder = RectTransform.Create("Minimap", canvas);
        minimap = holder.gameObject.AddComponent<Minimap>();
        var frame = RectTransform.Create("Frame", holder);
        frame.sizeDelta = new Vector2(200f, 200f);
        minimap.frame = frame.gameObject;
        minimap.background = Child(frame, "City", 600f, 600f);
        minimap.vehicleArrow = Child(frame, "Vehicle", 20f, 20f);
        minimap.targetMarker = Child(frame, "Target", 16f, 16f);
        minimap.worldCentre = Vector2.Zero;
        minimap.unitsPerMetre = Scale;
        minimap.edgeLimit = 90f;
        host.Add(canvas.gameObject);
        host.Add(car);
        host.Add(target);
        manager.currentCar = car;
        navigation.currentTarget = target.transform;
    }

    private static RectTransform Child(RectTransform parent, string name, float w, float h)
    {
        var r = RectTransform.Create(name, parent);
        r.sizeDelta = new Vector2(w, h);
        return r;
    }

    private static Vector2 ScreenCentre(RectTransform r)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        r.GetScreenCorners(c);
        return (c[0] + c[2]) * 0.5f;
    }

    [Theory]
    // North is up the screen (smaller y), east to the right, half a pixel a metre.
    [InlineData(100f, 150f, 640f, 310f, false)]
    [InlineData(60f, 50f, 620f, 360f, false)]
    [InlineData(160f, -10f, 670f, 390f, false)]
    // Beyond the map, the marker stays on its edge in the target's direction.
    [InlineData(1100f, 50f, 730f, 360f, true)]
    [InlineData(1100f, 550f, 730f, 315f, true)]
    [InlineData(-300f, -750f, 595f, 450f, true)]
    public void The_target_is_marked_north_up_and_held_at_the_edge_when_far(float tx, float tz, float sx, float sy, bool atEdge)
    {
        car.transform.position = new Vector3(100f, 0f, 50f);
        target.transform.position = new Vector3(tx, 3f, tz);
        host.Step();

        var marker = ScreenCentre(minimap.targetMarker!);
        Assert.Equal(sx, marker.X, 0.01f);
        Assert.Equal(sy, marker.Y, 0.01f);
        Assert.Equal(atEdge, minimap.TargetAtEdge);
        Assert.Equal(MapCentre, ScreenCentre(minimap.vehicleArrow!));
        // The city picture's centre, the world origin, lies 100 m west and 50 m south of the vehicle.
        var city = ScreenCentre(minimap.background!);
        Assert.Equal(590f, city.X, 0.01f);
        Assert.Equal(385f, city.Y, 0.01f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(-90f)]
    [InlineData(45f)]
    [InlineData(-150f)]
    public void The_arrow_points_on_screen_where_the_vehicle_heads_on_the_ground(float yaw)
    {
        car.transform.rotation = QuaternionUtil.Euler(0f, yaw, 0f);
        host.Step();

        Span<Vector2> c = stackalloc Vector2[4];
        minimap.vehicleArrow!.GetScreenCorners(c);
        // From the middle of the lower edge to the middle of the upper edge: where the arrow's tip points.
        var tip = Vector2.Normalize((c[1] + c[2] - c[0] - c[3]) * 0.5f);
        var forward = car.transform.forward;
        var expected = Vector2.Normalize(new Vector2(forward.X, -forward.Z));
        Assert.Equal(expected.X, tip.X, 0.001f);
        Assert.Equal(expected.Y, tip.Y, 0.001f);
    }

    [Fact]
    public void The_map_hides_without_a_vehicle_and_the_marker_without_a_target()
    {
        host.Step();
        Assert.True(minimap.frame!.activeSelf);
        Assert.True(minimap.targetMarker!.gameObject.activeSelf);

        navigation.currentTarget = null;
        host.Step();
        Assert.True(minimap.frame.activeSelf);
        Assert.False(minimap.targetMarker.gameObject.activeSelf);

        // Objects go at the end of the frame that destroys them; the next frame sees none.
        EngineObject.Destroy(car);
        host.Steps(2);
        Assert.False(minimap.frame.activeSelf);

        manager.currentCar = null;
        host.Step();
        Assert.False(minimap.frame.activeSelf);
    }

    [Fact]
    public void Following_a_moving_vehicle_allocates_nothing()
    {
        long Drive(int frames)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                car.transform.position = new Vector3(i * 0.5f, 0f, i * 0.25f);
                car.transform.rotation = QuaternionUtil.Euler(0f, i, 0f);
                host.Step();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        target.transform.position = new Vector3(2000f, 0f, 0f);
        Drive(50);
        minimap.enabled = false;
        var without = Drive(200);
        minimap.enabled = true;
        Drive(50);
        var with = Drive(200);
        Assert.True(with <= without, $"{with} bytes in 200 frames with the map, {without} without");
    }
}
