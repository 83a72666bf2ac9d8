using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Rendering;

/// <summary>The mesh an object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? mesh;
}
