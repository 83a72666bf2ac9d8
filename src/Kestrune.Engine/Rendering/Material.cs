namespace Kestrune.Engine.Rendering;

/// <summary>A surface colour and named colour properties ("_Color" is the main colour).</summary>
public sealed class Material
{
    public const string MainColor = "_Color";

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    // The main colour is read for every renderer every frame: kept beside the table, not looked up in it.
    private Color main = Color.White;

    public Material(Color color, string name = "Material")
    {
        Name = name;
        this.color = color;
    }

    public Material(Material source)
    {
        Name = source.Name;
        foreach (var (key, value) in source.colors)
        {
            colors[key] = value;
        }
        main = source.main;
        Emissive = source.Emissive;
        Shadow = source.Shadow;
    }

    public string Name { get; }

    /// <summary>Unlit materials (lamps, sky markers) are drawn at full brightness.</summary>
    public bool Emissive { get; set; }

    /// <summary>
    /// A soft shadow laid on the ground: darkens what is drawn under it by its vertex colours' alpha, after the
    /// solid scene, and only where the renderer's quality affords it.
    /// </summary>
    public bool Shadow { get; set; }

    public Color color
    {
        get => main;
        set => SetColor(MainColor, value);
    }

    public void SetColor(string property, Color value)
    {
        colors[property] = value;
        if (property == MainColor)
        {
            main = value;
        }
    }

    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.White;
}
