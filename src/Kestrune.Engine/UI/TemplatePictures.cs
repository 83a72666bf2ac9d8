using System.Numerics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Runtime;

namespace Kestrune.Engine.UI;

/// <summary>The template pictures a loop's interface asked for, in the order asked; one per distinct request.</summary>
/// <remarks>Kept in the loop's resources, so it lives as long as the loop and the backend finds it there.</remarks>
public sealed class TemplatePictures
{
    public const string ResourcePath = "UI/TemplatePictures";

    private readonly List<TemplatePicture> pictures = new();

    private TemplatePictures()
    {
    }

    public int Count => pictures.Count;

    public TemplatePicture this[int index] => pictures[index];

    /// <summary>The loop's set, created on first use.</summary>
    public static TemplatePictures For(GameLoop loop)
    {
        var set = Find(loop);
        if (set is null)
        {
            set = new TemplatePictures();
            loop.Resources.Register(ResourcePath, set);
        }
        return set;
    }

    /// <summary>The loop's set, or null when nothing asked for a picture yet.</summary>
    public static TemplatePictures? Find(GameLoop loop) => loop.Resources.Load<TemplatePictures>(ResourcePath);

    /// <summary>The picture of that template from that direction at that size; asking again gives the same one.</summary>
    public TemplatePicture Get(string templatePath, Vector3 viewDirection, int width, int height, Color background)
    {
        ArgumentException.ThrowIfNullOrEmpty(templatePath);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (!(viewDirection.LengthSquared() > 1e-8f))
        {
            throw new ArgumentException("A picture needs a direction to be seen from.", nameof(viewDirection));
        }
        var direction = Vector3.Normalize(viewDirection);
        foreach (var p in pictures)
        {
            if (p.templatePath == templatePath && p.viewDirection == direction && p.width == width && p.height == height && p.background == background)
            {
                return p;
            }
        }
        var picture = new TemplatePicture(templatePath, direction, width, height, background);
        pictures.Add(picture);
        return picture;
    }
}
