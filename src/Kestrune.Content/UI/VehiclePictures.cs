using System.Numerics;
using Kestrune.Content.Vehicles;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.UI;
using Kestrune.Game.UI;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Content.UI;

/// <summary>
/// Pictures of the mission vehicles rendered from their own templates, seen from the front three-quarter. A board
/// slot swaps one sprite to show another vehicle; the desktop renders each picture once, headless none is drawn.
/// </summary>
internal static class VehiclePictures
{
    /// <summary>From the front right and a little above, in the vehicle's own frame.</summary>
    public static readonly Vector3 FrontThreeQuarter = Vector3.Normalize(new Vector3(0.86f, 0.5f, 0.72f));

    // Textures at twice the size they show at, so the picture stays smooth when it is scaled down.
    private const int Oversample = 2;

    /// <summary>The sprite showing the template of that type at a size in interface units.</summary>
    public static Sprite Of(CarType type, Vector2 size, Color background)
    {
        var pictures = TemplatePictures.For(GameLoop.Require());
        var width = (int)MathF.Ceiling(size.X * Oversample);
        var height = (int)MathF.Ceiling(size.Y * Oversample);
        // A clear background of the panel's colour, so the soft edges blend into the panel.
        return pictures.Get(VehicleTemplates.PathPrefix + type, FrontThreeQuarter, width, height, background.WithAlpha(0f)).sprite;
    }

    /// <summary>Gives a slot its seven pictures, each of the picture rectangle's size.</summary>
    public static void Assign(ButtonReferance slot, Vector2 size, Color background)
    {
        slot.taxi = Of(CarType.Taxi, size, background);
        slot.bus = Of(CarType.Bus, size, background);
        slot.ambulance = Of(CarType.Ambulance, size, background);
        slot.fire = Of(CarType.Fire, size, background);
        slot.police = Of(CarType.Police, size, background);
        slot.tractor = Of(CarType.Tractor, size, background);
        slot.truck = Of(CarType.Truck, size, background);
    }

    /// <summary>An image filling the rectangle that shows a vehicle picture, kept in proportion.</summary>
    public static Image Build(RectTransform r, CarType type, Color background)
    {
        var image = Ui.Box(r, Color.White, Of(type, r.sizeDelta, background));
        image.preserveAspect = true;
        return image;
    }

    /// <summary>The type's paint, for the small marks beside its name.</summary>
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
}
