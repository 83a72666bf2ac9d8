using Kestrune.Engine.Rendering;

namespace Kestrune.Engine.UI;

/// <summary>What an image shows: a drawn shape, or a texture the backend made.</summary>
public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,

    /// <summary>The outline of a rounded rectangle, <see cref="Sprite.thickness"/> wide: focus and choice frames.</summary>
    RoundedOutline,
    Circle,
    Ring,
    SteeringWheel,
    ArrowLeft,
    ArrowRight,
    ArrowUp,
    ArrowDown,
    ChevronUp,
    ChevronDown,
    GasPedal,
    BrakePedal,
    Pause,
    Play,
    Horn,
    Camera,
    Plus,
    Minus,
    Check,
    Cross,
    Person,
    Lock,
    Star,
    Texture,
}

/// <summary>A picture for images: a procedural shape drawn to the image's rectangle, or a backend texture.</summary>
public sealed class Sprite
{
    public Sprite(SpriteShape shape, string name = "")
    {
        this.shape = shape;
        this.name = name.Length > 0 ? name : shape.ToString();
    }

    public string name;

    public SpriteShape shape;

    /// <summary>Corner radius of rounded shapes as a fraction of the shorter side (0..0.5).</summary>
    public float cornerRadius = 0.2f;

    /// <summary>Line width of rings and outlined icons as a fraction of the shorter side.</summary>
    public float thickness = 0.12f;

    /// <summary>Multiplied with the image's colour.</summary>
    public Color tint = Color.White;

    /// <summary>A texture the backend made (on the desktop a raylib texture); anything else is not drawn.</summary>
    public object? texture;

    public int textureWidth;

    public int textureHeight;

    /// <summary>The texture's rows run bottom up, as a picture rendered to an off-screen target does.</summary>
    public bool flipY;

    public static Sprite Rounded(float cornerRadius, string name = "") => new(SpriteShape.RoundedRectangle, name) { cornerRadius = cornerRadius };

    /// <param name="thickness">The line's width as a fraction of the shorter side.</param>
    public static Sprite Outline(float cornerRadius, float thickness, string name = "") =>
        new(SpriteShape.RoundedOutline, name) { cornerRadius = cornerRadius, thickness = thickness };

    public static Sprite FromTexture(object texture, int width, int height, string name, bool flipY = false) =>
        new(SpriteShape.Texture, name) { texture = texture, textureWidth = width, textureHeight = height, flipY = flipY };

    public override string ToString() => name;
}
