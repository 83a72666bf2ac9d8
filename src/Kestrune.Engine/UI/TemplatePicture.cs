using System.Numerics;
using Kestrune.Engine.Rendering;

namespace Kestrune.Engine.UI;

/// <summary>
/// A picture of what a template builds, seen from one direction: the interface asks for it, the backend renders
/// it once into a texture of its own, and image sprites show it. Headless, nothing renders it and it is not drawn.
/// </summary>
public sealed class TemplatePicture
{
    internal TemplatePicture(string templatePath, Vector3 viewDirection, int width, int height, Color background)
    {
        this.templatePath = templatePath;
        this.viewDirection = viewDirection;
        this.width = width;
        this.height = height;
        this.background = background;
        sprite = new Sprite(SpriteShape.Texture, "Picture " + templatePath) { texture = this, textureWidth = width, textureHeight = height };
    }

    /// <summary>The template's resource path, for example "Cars/Taxi".</summary>
    public readonly string templatePath;

    /// <summary>From the template's origin towards the viewer, in the template's own frame (z forward, y up); unit length.</summary>
    public readonly Vector3 viewDirection;

    /// <summary>Size of the rendered texture in pixels.</summary>
    public readonly int width;

    public readonly int height;

    /// <summary>What shows where the template does not; a clear colour keeps its colour at the soft edges.</summary>
    public readonly Color background;

    /// <summary>The sprite that shows this picture; its texture is this description.</summary>
    public readonly Sprite sprite;

    /// <summary>The backend's rendered texture once it exists; null before that and in headless runs.</summary>
    public object? texture;
}
