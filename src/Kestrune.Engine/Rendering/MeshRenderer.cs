using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Rendering;

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with a material; vertex colours are tinted by it.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Material material = new(Color.White);

    /// <summary>Static renderers never move; the backend may merge them into tiles.</summary>
    public bool isStatic;

    /// <summary>
    /// Not drawn further than this from the camera, in metres; 0 draws it as far as the view reaches. For small detail
    /// the fog has mostly hidden by then, so the triangles are not paid for.
    /// </summary>
    public float drawDistance;

    internal int registryIndex = -1;
    private RendererRegistry? registry;
    private MeshFilter? filter;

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
