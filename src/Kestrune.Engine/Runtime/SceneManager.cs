using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Runtime;

/// <summary>The active scene, scene changes and the objects kept alive across them.</summary>
public sealed class SceneManager
{
    private readonly GameLoop loop;
    private readonly Dictionary<string, Action<SceneInstance>> builders = new(StringComparer.Ordinal);
    private readonly List<GameObject> keptAlive = new();

    internal SceneManager(GameLoop loop)
    {
        this.loop = loop;
        ActiveScene = new SceneInstance("Untitled");
    }

    public SceneInstance ActiveScene { get; private set; }

    /// <summary>Raised after a scene change with the previous and the new scene.</summary>
    public event Action<SceneInstance, SceneInstance>? ActiveSceneChanged;

    /// <summary>Registers how a scene is built; the builder adds its roots with <see cref="ObjectRegistry.AddRoot"/>.</summary>
    public void Register(string sceneName, Action<SceneInstance> builder) => builders[sceneName] = builder;

    /// <summary>Destroys every object not kept alive, builds the named scene and makes it active.</summary>
    public void LoadScene(string sceneName)
    {
        if (!builders.TryGetValue(sceneName, out var builder))
        {
            throw new ArgumentException($"No scene named '{sceneName}' is registered.", nameof(sceneName));
        }
        var previous = ActiveScene;
        foreach (var root in previous.roots.ToArray())
        {
            if (!keptAlive.Contains(root))
            {
                loop.Objects.DestroyNow(root);
            }
        }
        var next = new SceneInstance(sceneName);
        foreach (var kept in keptAlive)
        {
            if (kept.IsAlive())
            {
                next.AddRootInternal(kept);
            }
        }
        keptAlive.RemoveAll(static g => !g.IsAlive());
        ActiveScene = next;
        builder(next);
        ActiveSceneChanged?.Invoke(previous, next);
    }

    internal void KeepAlive(GameObject obj)
    {
        var root = obj.transform.root.gameObject;
        if (!keptAlive.Contains(root))
        {
            keptAlive.Add(root);
        }
    }

    internal void RemoveRoot(GameObject obj)
    {
        ActiveScene.roots.Remove(obj);
        keptAlive.Remove(obj);
    }

    internal IEnumerable<GameObject> AllRoots() => ActiveScene.roots.ToArray();
}
