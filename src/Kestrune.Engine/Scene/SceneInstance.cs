namespace Kestrune.Engine.Scene;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class SceneInstance
{
    internal readonly List<GameObject> roots = new();

    public SceneInstance(string name) => this.name = name;

    public string name { get; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRootInternal(GameObject root)
    {
        if (!roots.Contains(root))
        {
            roots.Add(root);
        }
    }
}
