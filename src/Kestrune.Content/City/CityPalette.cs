/*
 * Gives the city's drawing code one shared set of colours, so ground, lots and facades stay
 * matched. Single colours are picked by surface, while the arrays offer several body colours for
 * one district or crop. Three helpers derive further shades at call time: one scales the channels,
 * one blends towards White and one towards Glass. Facades chain them, first blending a wall colour
 * with Glass and then darkening the result. The arrays are readonly only as references, so a write
 * to an element would change that colour for every reader.
 */
using Kestrune.Engine.Rendering;

namespace Kestrune.Content.City;

/// <summary>The city's colours; the tiles are drawn with a white material, so these vertex colours are what shows.</summary>
internal static class CityPalette
{
    /// <summary>
    /// Covers the whole of each land rectangle at height 0 when the canvas is not detailed; the
    /// lots raised above it leave only the roads showing this colour.
    /// </summary>
    public static readonly Color Asphalt = new(0.24f, 0.25f, 0.27f);
    public static readonly Color LaneWhite = new(0.92f, 0.92f, 0.88f);
    public static readonly Color CentreYellow = new(0.95f, 0.78f, 0.2f);
    /// <summary>
    /// Shared by the sides of the lots and the shore kerb, so a change here recolours both.
    /// </summary>
    public static readonly Color Kerb = new(0.7f, 0.7f, 0.68f);
    public static readonly Color Pavement = new(0.62f, 0.61f, 0.58f);

    // The detailed city's ground: asphalt a touch bluer, pavements warm pale stone.
    public static readonly Color AsphaltBlue = new(0.22f, 0.24f, 0.29f);
    /// <summary>
    /// Has the same numbers as Plaza, but neither is derived from the other: retinting one leaves
    /// the other as it was.
    /// </summary>
    public static readonly Color PavementWarm = new(0.74f, 0.7f, 0.62f);
    public static readonly Color WaterSparkle = new(0.5f, 0.7f, 0.85f);
    public static readonly Color BenchWood = new(0.55f, 0.36f, 0.2f);
    public static readonly Color BinGreen = new(0.2f, 0.4f, 0.3f);
    public static readonly Color Plaza = new(0.74f, 0.7f, 0.62f);
    public static readonly Color Concrete = new(0.56f, 0.56f, 0.54f);
    /// <summary>
    /// Also the fallback for a lot that has no entry in the plan's LotSurfaces, so changing it
    /// recolours those lots too.
    /// </summary>
    public static readonly Color Grass = new(0.36f, 0.56f, 0.27f);
    public static readonly Color ParkGrass = new(0.32f, 0.6f, 0.3f);
    public static readonly Color Path = new(0.78f, 0.72f, 0.58f);
    public static readonly Color ShoreBank = new(0.55f, 0.5f, 0.4f);
    public static readonly Color Water = new(0.16f, 0.38f, 0.56f);
    public static readonly Color PondWater = new(0.2f, 0.45f, 0.6f);
    /// <summary>
    /// Used as it stands for the top of the rail bed; its sides take Shade at 0.8, which gives
    /// about (0.36, 0.32, 0.29).
    /// </summary>
    public static readonly Color Ballast = new(0.45f, 0.4f, 0.36f);
    public static readonly Color Sleeper = new(0.32f, 0.24f, 0.18f);
    public static readonly Color Rail = new(0.55f, 0.55f, 0.6f);
    public static readonly Color Trunk = new(0.4f, 0.28f, 0.18f);
    public static readonly Color Leaves = new(0.22f, 0.48f, 0.2f);
    public static readonly Color LeavesDark = new(0.16f, 0.38f, 0.18f);
    public static readonly Color Pole = new(0.3f, 0.32f, 0.34f);
    public static readonly Color LampHead = new(1f, 0.95f, 0.7f);
    /// <summary>
    /// Supplies 60 percent of every window colour through Windows. A body red of 0.8 gives 0.8 *
    /// 0.4 + 0.3 * 0.6 = 0.5, which the facades then darken to 0.4.
    /// </summary>
    public static readonly Color Glass = new(0.3f, 0.4f, 0.5f);
    public static readonly Color Roof = new(0.36f, 0.36f, 0.38f);
    public static readonly Color RoofTiles = new(0.58f, 0.26f, 0.2f);
    /// <summary>
    /// Slightly below full white, and the end point of Lighten: an amount of 1 gives (0.94, 0.94,
    /// 0.92), not (1, 1, 1).
    /// </summary>
    public static readonly Color White = new(0.94f, 0.94f, 0.92f);
    public static readonly Color HospitalRed = new(0.85f, 0.1f, 0.1f);
    public static readonly Color FireRed = new(0.78f, 0.12f, 0.1f);
    public static readonly Color PoliceBlue = new(0.12f, 0.26f, 0.62f);
    public static readonly Color TaxiYellow = new(0.98f, 0.8f, 0.1f);
    public static readonly Color BusGreen = new(0.1f, 0.5f, 0.35f);
    public static readonly Color DoorDark = new(0.2f, 0.2f, 0.22f);
    public static readonly Color Awning = new(0.8f, 0.3f, 0.25f);
    public static readonly Color Soil = new(0.45f, 0.33f, 0.22f);
    public static readonly Color Farmyard = new(0.6f, 0.52f, 0.4f);
    public static readonly Color BarnRed = new(0.6f, 0.16f, 0.12f);
    public static readonly Color Fence = new(0.85f, 0.82f, 0.75f);

    /// <summary>Tall glass and stone of the centre.</summary>
    public static readonly Color[] Downtown =
    {
        new(0.55f, 0.65f, 0.75f), new(0.45f, 0.55f, 0.66f), new(0.7f, 0.72f, 0.75f), new(0.38f, 0.47f, 0.56f),
        new(0.78f, 0.72f, 0.6f), new(0.6f, 0.7f, 0.7f), new(0.82f, 0.8f, 0.78f),
    };

    /// <summary>Render and brick of the middle ring.</summary>
    public static readonly Color[] Midtown =
    {
        new(0.82f, 0.74f, 0.6f), new(0.72f, 0.45f, 0.36f), new(0.88f, 0.84f, 0.72f), new(0.66f, 0.66f, 0.64f),
        new(0.9f, 0.8f, 0.55f), new(0.82f, 0.6f, 0.52f), new(0.6f, 0.62f, 0.7f),
    };

    /// <summary>Pastel flats and brick houses at the edges.</summary>
    public static readonly Color[] Residential =
    {
        new(0.66f, 0.36f, 0.28f), new(0.9f, 0.86f, 0.74f), new(0.78f, 0.84f, 0.72f), new(0.86f, 0.74f, 0.7f),
        new(0.74f, 0.78f, 0.86f), new(0.92f, 0.88f, 0.6f),
    };

    /// <summary>Sheds and works of the south quarter.</summary>
    public static readonly Color[] Industrial =
    {
        new(0.55f, 0.57f, 0.58f), new(0.45f, 0.52f, 0.6f), new(0.5f, 0.56f, 0.48f), new(0.72f, 0.66f, 0.54f),
        new(0.6f, 0.42f, 0.32f), new(0.66f, 0.68f, 0.7f),
    };

    /// <summary>Field strips: wheat, young green, ploughed earth, grass, rape.</summary>
    public static readonly Color[] Crops =
    {
        new(0.86f, 0.74f, 0.35f), new(0.45f, 0.66f, 0.3f), new(0.48f, 0.35f, 0.24f), new(0.55f, 0.7f, 0.35f),
        new(0.92f, 0.86f, 0.3f),
    };

    /// <summary>
    /// Multiplies red, green and blue and keeps alpha, so a factor below 1 darkens without making
    /// the surface transparent. Nothing is clamped here: a red of 0.9 at the door frame's factor of
    /// 1.2 is passed on as 1.08.
    /// </summary>
    public static Color Shade(Color c, float factor) => new(c.r * factor, c.g * factor, c.b * factor, c.a);

    /// <summary>A trim colour: the colour pulled towards white.</summary>
    public static Color Lighten(Color c, float amount) => Color.Lerp(c, White, amount);

    /// <summary>Window bands: the body colour pulled towards dark glass.</summary>
    public static Color Windows(Color body) => Color.Lerp(body, Glass, 0.6f);
}
