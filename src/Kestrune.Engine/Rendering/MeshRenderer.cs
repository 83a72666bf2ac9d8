using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Rendering;

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with a material; vertex colours are tinted by it.</summary>
public sealed class MeshRenderer : Behaviour
{
    private Material surface = new(Color.White);
    private bool staticSelf;
    private float reach;

    internal int registryIndex = -1;

    // The list of the registry it is in, kept as it joined: isStatic may be changed while it is in one.
    internal bool registeredStatic;
    private RendererRegistry? registry;
    private MeshFilter? filter;

    /// <summary>The material drawn; a renderer whose material was cleared still shows its shape.</summary>
    public Material material
    {
        get => surface;
        set
        {
            if (ReferenceEquals(surface, value))
            {
                return;
            }
            surface = value;
            if (registeredStatic)
            {
                NoteStaticMaterial(value);
            }
        }
    }

    /// <summary>A static renderer draws with this material now: it is watched from then on, and the static renderers are looked at again.</summary>
    internal static void NoteStaticMaterial(Material? material)
    {
        if (material is not null)
        {
            material.DrawnStatic = true;
        }
        StaticDrawChanges.Note();
    }

    /// <summary>Static renderers never move; the backend may merge them into tiles.</summary>
    public bool isStatic
    {
        get => staticSelf;
        set
        {
            if (staticSelf == value)
            {
                return;
            }
            if (registryIndex >= 0 && registry is not null)
            {
                // Into the other list: the backend walks the moving ones every frame and the static ones on a change.
                registry.Remove(this);
                staticSelf = value;
                registry.Add(this);
                return;
            }
            staticSelf = value;
        }
    }

    /// <summary>
    /// Not drawn further than this from the camera, in metres; 0 draws it as far as the view reaches. For small detail
    /// the fog has mostly hidden by then, so the triangles are not paid for.
    /// </summary>
    public float drawDistance
    {
        get => reach;
        set
        {
            if (reach == value)
            {
                return;
            }
            reach = value;
            if (registeredStatic)
            {
                StaticDrawChanges.Note();
            }
        }
    }

    /// <summary>The mesh filter beside this renderer, kept once found: the backend asks for it every frame.</summary>
    public MeshFilter? meshFilter
    {
        get
        {
            if (filter is null || filter.destroyed)
            {
                filter = GetComponent<MeshFilter>();
            }
            return filter;
        }
    }

    protected internal override void Awake()
    {
        registry = RendererRegistry.For(GameLoop.Require());
        registry.Created();
    }

    protected internal override void OnEnable()
    {
        registry ??= RendererRegistry.For(GameLoop.Require());
        registry.Add(this);
    }

    protected internal override void OnDisable() => registry?.Remove(this);

    protected internal override void OnDestroy() => registry?.Destroyed();
}
