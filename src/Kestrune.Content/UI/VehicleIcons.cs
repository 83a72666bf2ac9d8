using Kestrune.Content.Vehicles;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.UI;
using Kestrune.Game.UI;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Content.UI;

/// <summary>
/// Simple side-view pictures of the mission vehicles: a body in the type's paint with windows and wheels over it.
/// Only the body's sprite changes per type, so a board slot swaps one sprite to show another vehicle.
/// </summary>
internal static class VehicleIcons
{
    private static readonly CarType[] Pictured =
        [CarType.Taxi, CarType.Bus, CarType.Ambulance, CarType.Fire, CarType.Police, CarType.Tractor, CarType.Truck];

    private static readonly Dictionary<CarType, Sprite> Bodies = Make();

    public static Sprite Body(CarType type) => Bodies.TryGetValue(type, out var s) ? s : Bodies[CarType.Taxi];

    public static Color Paint(CarType type) => type switch
    {
        CarType.Taxi => VehicleBodies.TaxiYellow,
        CarType.Bus => VehicleBodies.BusBlue,
        CarType.Ambulance => VehicleBodies.White,
        CarType.Fire => VehicleBodies.FireRed,
        CarType.Police => new Color(0.22f, 0.36f, 0.78f),
        CarType.Tractor => VehicleBodies.TractorGreen,
        CarType.Truck => VehicleBodies.TruckCab,
        _ => VehicleBodies.White,
    };

    /// <summary>Gives a slot its seven pictures.</summary>
    public static void Assign(ButtonReferance slot)
    {
        slot.taxi = Body(CarType.Taxi);
        slot.bus = Body(CarType.Bus);
        slot.ambulance = Body(CarType.Ambulance);
        slot.fire = Body(CarType.Fire);
        slot.police = Body(CarType.Police);
        slot.tractor = Body(CarType.Tractor);
        slot.truck = Body(CarType.Truck);
    }

    /// <summary>A picture filling the rectangle; returns the body image, whose sprite names the type.</summary>
    public static Image Build(RectTransform r, CarType type)
    {
        // The body sits above the wheels' lower half; windows along its upper part.
        var body = Ui.At(r, "Body", 0f, r.sizeDelta.Y * 0.08f, r.sizeDelta.X, r.sizeDelta.Y * 0.66f);
        var image = Ui.Box(body, Color.White, Body(type));
        var w = r.sizeDelta.X;
        var h = body.sizeDelta.Y;
        var glass = new Color(0.16f, 0.24f, 0.34f, 0.92f);
        Ui.Box(Ui.At(body, "Windows", w * 0.10f, h * 0.14f, w * 0.62f, h * 0.34f), glass, Palette.Soft);
        Ui.Box(Ui.At(body, "Windscreen", w * 0.76f, h * 0.14f, w * 0.16f, h * 0.34f), glass, Palette.Soft);
        var wheel = r.sizeDelta.Y * 0.36f;
        foreach (var x in new[] { w * 0.16f, w * 0.84f - wheel })
        {
            var tyre = Ui.At(r, "Wheel", x, r.sizeDelta.Y - wheel, wheel, wheel);
            Ui.Box(tyre, VehicleBodies.Tyre, Palette.Circle);
            Ui.Box(Ui.Centered(tyre, "Hub", 0f, 0f, wheel * 0.45f, wheel * 0.45f), VehicleBodies.Hub, Palette.Circle);
        }
        return image;
    }

    private static Dictionary<CarType, Sprite> Make()
    {
        var sprites = new Dictionary<CarType, Sprite>();
        foreach (var type in Pictured)
        {
            sprites[type] = new Sprite(SpriteShape.RoundedRectangle, type.ToString()) { cornerRadius = 0.28f, tint = Paint(type) };
        }
        return sprites;
    }
}
