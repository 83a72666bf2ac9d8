namespace Kestrune.Engine.Rendering;

/// <summary>A surface colour and named colour properties ("_Color" is the main colour).</summary>
public sealed class Material
{
    public const string MainColor = "_Color";

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    // The main colour is read for every renderer every frame: kept beside the table, not looked up in it.
    private Color main = Color.White;
    private bool emissive;
    private bool shadow;

    public Material(Color color, string name = "Material")
    {
        Name = name;
        this.color = color;
    }

    /// <summary>A copy of another material; drawn by no static renderer until one is given it.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        foreach (var (key, value) in source.colors)
        {
            colors[key] = value;
        }
        main = source.main;
        emissive = source.emissive;
        shadow = source.shadow;
    }

    public string Name { get; }

    /// <summary>Unlit materials (lamps, sky markers) are drawn at full brightness.</summary>
    public bool Emissive
    {
        get => emissive;
        set
        {
            if (emissive != value)
            {
                emissive = value;
                NoteDrawnChange();
            }
        }
    }

    /// <summary>
    /// A soft shadow laid on the ground: darkens what is drawn under it by its vertex colours' alpha, after the
    /// solid scene, and only where the renderer's quality affords it.
    /// </summary>
    public bool Shadow
    {
        get => shadow;
        set
        {
            if (shadow != value)
            {
                shadow = value;
                NoteDrawnChange();
            }
        }
    }

    public Color color
    {
        get => main;
        set => SetColor(MainColor, value);
    }

    /// <summary>
    /// Set once a static renderer has drawn with it (it stays set): from then on a change of what it looks like is
    /// noted, so the merged static geometry is rebuilt in the same frame. Materials of moving renderers change
    /// freely (a flashing lamp) without making anyone look at the static ones.
    /// </summary>
    internal bool DrawnStatic { get; set; }

    public void SetColor(string property, Color value)
    {
        colors[property] = value;
        if (property == MainColor && main != value)
        {
            main = value;
            NoteDrawnChange();
        }
    }

    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.White;

    private void NoteDrawnChange()
    {
        if (DrawnStatic)
        {
            StaticDrawChanges.Note();
        }
    }
}
