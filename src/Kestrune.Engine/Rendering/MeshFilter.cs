using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Rendering;

/// <summary>The mesh an object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? current;

    /// <summary>
    /// Assigned while objects are built, rarely later; each assignment is noted for the static renderers, as the
    /// filter cannot cheaply tell whether a static renderer stands beside it now or will later.
    /// </summary>
    public Mesh? mesh
    {
        get => current;
        set
        {
            if (!ReferenceEquals(current, value))
            {
                current = value;
                StaticDrawChanges.Note();
            }
        }
    }
}
