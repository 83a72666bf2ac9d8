/*
 * Holds the look that the interface builders share, as static values set once and read directly.
 * Colours are red, green and blue from 0 to 1, with opacity as a fourth number where one is given.
 * The builders pass the colours, sizes and sprites on to the Ui helpers, so a change here reaches
 * each panel that uses the value.
 */
using Kestrune.Engine.Rendering;
using Kestrune.Engine.UI;

namespace Kestrune.Content.UI;

/// <summary>The interface's colours, type sizes and shared sprites: dark navy cards, one warm accent.</summary>
internal static class Palette
{
    public static readonly Color Backdrop = new(0.02f, 0.04f, 0.08f, 0.74f);
    public static readonly Color Veil = new(0.02f, 0.04f, 0.08f, 0.38f);
    /// <summary>
    /// From Panel through Card, CardHigh and Slot to Line, each is lighter in all three channels,
    /// so a box stands out from the one it lies on.
    /// </summary>
    public static readonly Color Panel = new(0.09f, 0.12f, 0.18f, 0.97f);
    public static readonly Color Card = new(0.14f, 0.18f, 0.26f);
    public static readonly Color CardHigh = new(0.19f, 0.24f, 0.34f);
    public static readonly Color Slot = new(0.23f, 0.29f, 0.40f);
    public static readonly Color Line = new(0.30f, 0.36f, 0.47f);
    public static readonly Color Text = new(0.95f, 0.96f, 0.98f);
    public static readonly Color Muted = new(0.66f, 0.71f, 0.80f);
    public static readonly Color Faint = new(0.45f, 0.50f, 0.60f);
    public static readonly Color Accent = new(0.99f, 0.71f, 0.20f);

    /// <summary>What shows the way, and nothing else: the 3D arrow, the minimap's route and its target.</summary>
    public static readonly Color Guidance = new(0.25f, 0.95f, 0.35f);
    public static readonly Color OnAccent = new(0.13f, 0.10f, 0.07f);
    public static readonly Color Secondary = new(0.28f, 0.34f, 0.46f);
    public static readonly Color Good = new(0.33f, 0.80f, 0.47f);
    public static readonly Color Video = new(0.62f, 0.47f, 0.98f);
    public static readonly Color Light = new(0.93f, 0.94f, 0.96f);
    public static readonly Color Male = new(0.36f, 0.58f, 0.92f);
    public static readonly Color Female = new(0.90f, 0.45f, 0.62f);

    /// <summary>On-screen driving controls: dark glass with white icons, readable over any street.</summary>
    public static readonly Color Control = new(0.02f, 0.03f, 0.06f, 0.42f);
    public static readonly Color ControlIcon = new(1f, 1f, 1f, 0.93f);
    public static readonly Color Gas = new(0.40f, 0.86f, 0.50f, 0.95f);
    public static readonly Color Brake = new(0.96f, 0.42f, 0.38f, 0.95f);

    public static readonly Color Bronze = new(0.82f, 0.55f, 0.33f);
    public static readonly Color Silver = new(0.76f, 0.80f, 0.87f);
    public static readonly Color Gold = new(0.99f, 0.80f, 0.26f);

    /// <summary>
    /// These must stay const, because Ui.TextButton uses Body as a default argument. Ui.Label may
    /// shrink text to two thirds, but not below 10: 34 can fall to 22, and 16 to 10.
    /// </summary>
    public const int Title = 34;
    public const int Heading = 26;
    public const int Body = 20;
    public const int Small = 16;

    /// <summary>
    /// One instance serves all its users, so setting a tint or radius on it would change them all.
    /// </summary>
    public static readonly Sprite Pill = Sprite.Rounded(0.5f, "Pill");
    public static readonly Sprite Soft = Sprite.Rounded(0.22f, "Soft");
    public static readonly Sprite Circle = new(SpriteShape.Circle);
}
