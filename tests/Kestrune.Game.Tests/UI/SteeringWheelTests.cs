using System.Numerics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
using Kestrune.Game.Vehicles;

namespace Kestrune.Game.Tests.UI;

/// <summary>The wheel on a real canvas, turned by the scripted pointer through the event system.</summary>
public sealed class SteeringWheelTests
{
    private const float Radius = 100f;
    private static readonly Vector2 Centre = new(640f, 360f);

    private readonly HeadlessHost host = new();
    private readonly SteeringWheel wheel;

    public SteeringWheelTests()
    {
        var canvas = RectTransform.Create("Canvas");
        canvas.gameObject.AddComponent<Canvas>();
        canvas.gameObject.AddComponent<EventSystem>();
        // The wheel image is centred on the screen, its pivot at its centre.
        var image = RectTransform.Create("Wheel", canvas);
        image.sizeDelta = new Vector2(260f, 260f);
        var graphic = image.gameObject.AddComponent<Image>();
        wheel = canvas.gameObject.AddComponent<SteeringWheel>();
        wheel.UI_Element = graphic;
        host.Add(canvas.gameObject);
        host.Step();
    }

    /// <summary>A point on the circle round the centre, degrees clockwise from straight up.</summary>
    private static Vector2 OnCircle(float degrees, float radius = Radius)
    {
        var r = degrees * MathF.PI / 180f;
        return Centre + new Vector2(MathF.Sin(r), -MathF.Cos(r)) * radius;
    }

    private void Press(Vector2 at)
    {
        host.Input.PointerDown(at);
        host.Step();
    }

    /// <summary>Moves the held pointer along the circle in 5-degree frames.</summary>
    private void Sweep(float from, float to, float radius = Radius)
    {
        var steps = (int)MathF.Ceiling(MathF.Abs(to - from) / 5f);
        for (var i = 1; i <= steps; i++)
        {
            host.Input.PointerPosition = OnCircle(from + (to - from) * i / steps, radius);
            host.Step();
        }
    }

    private void Release()
    {
        host.Input.PointerUp(host.Input.PointerPosition);
        host.Step();
    }

    [Fact]
    public void From_full_lock_it_returns_to_the_centre_in_two_seconds_linearly()
    {
        wheel.wheelAngle = 200f;

        host.RunFor(1f);
        Assert.Equal(100f, wheel.wheelAngle, 0.5f);
        host.RunFor(1f);
        Assert.Equal(0f, wheel.wheelAngle, 0.5f);
        Assert.Equal(0f, wheel.GetClampedValue(), 3);
    }

    [Fact]
    public void The_return_step_stops_at_zero_from_either_side()
    {
        wheel.wheelAngle = 0.3f;
        host.Step();
        Assert.Equal(0f, wheel.wheelAngle);

        wheel.wheelAngle = -0.3f;
        host.Step();
        Assert.Equal(0f, wheel.wheelAngle);
    }

    [Fact]
    public void A_press_keeps_the_angle_and_only_the_motion_after_it_turns_the_wheel()
    {
        wheel.wheelAngle = 50f;

        Press(OnCircle(90f));
        Assert.Equal(50f, wheel.wheelAngle, 0.01f);

        // A quarter turn clockwise over the bottom, then a quarter back on the left half.
        Sweep(90f, 180f);
        Assert.Equal(140f, wheel.wheelAngle, 0.5f);
        Sweep(180f, 270f);
        Assert.Equal(200f, wheel.wheelAngle, 0.5f);
        Assert.True(wheel.wheelBeingHeld);
        Release();
        Assert.False(wheel.wheelBeingHeld);
    }

    [Fact]
    public void Past_the_limit_it_holds_and_turning_back_starts_at_once()
    {
        Press(OnCircle(0f));
        Sweep(0f, 300f);
        Assert.Equal(200f, wheel.wheelAngle, 0.01f);

        Sweep(300f, 270f);
        Assert.Equal(170f, wheel.wheelAngle, 0.5f);
    }

    [Theory]
    [InlineData(330f, 390f, 60f)]
    [InlineData(150f, 210f, 60f)]
    [InlineData(30f, -30f, -60f)]
    [InlineData(200f, 160f, -40f)]
    public void Every_degree_counts_also_across_the_vertical_line(float from, float to, float turned)
    {
        Press(OnCircle(from));
        Sweep(from, to);
        Assert.Equal(turned, wheel.wheelAngle, 0.5f);
    }

    [Fact]
    public void Motion_within_twenty_pixels_of_the_centre_never_turns_it()
    {
        Press(OnCircle(0f, 15f));
        Sweep(0f, 270f, 15f);
        Assert.Equal(0f, wheel.wheelAngle);

        // Outside the zone again, turning resumes from the last pointer angle, with no jump.
        Sweep(270f, 300f, Radius);
        Assert.Equal(30f, wheel.wheelAngle, 0.5f);
    }

    [Fact]
    public void Shown_again_it_turns_once_per_motion_not_once_per_showing()
    {
        for (var i = 0; i < 3; i++)
        {
            wheel.gameObject.SetActive(false);
            host.Step();
            wheel.gameObject.SetActive(true);
            host.Step();
        }

        Press(OnCircle(0f));
        Sweep(0f, 90f);
        Assert.Equal(90f, wheel.wheelAngle, 0.5f);
    }

    [Fact]
    public void The_image_turns_clockwise_by_the_angle()
    {
        wheel.wheelAngle = 200f;
        wheel.wheelBeingHeld = true;
        host.Step();

        var corners = new Vector2[4];
        wheel.rectT!.GetScreenCorners(corners);
        // Turned 200° clockwise, the image's top-left corner lies below and to the right of the centre.
        Assert.True(corners[1].X > Centre.X && corners[1].Y > Centre.Y, $"top-left corner at {corners[1]}");
    }
}
