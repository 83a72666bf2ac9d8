using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Kestrune.Engine.Runtime;

namespace Kestrune.Engine.Scene;

/// <summary>Base of everything that lives in a scene: game objects and their components.</summary>
public abstract class EngineObject
{
    public string name = "";

    internal bool destroyed;

    /// <summary>True once the object has been destroyed; such an object counts as none everywhere.</summary>
    public bool IsDestroyed => destroyed;

    public override string ToString() => name;

    /// <summary>Builds a fresh instance of a template, places it and runs its creation hooks.</summary>
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        GameLoop.Require().Objects.Instantiate(template, position, rotation, parent);

    public static GameObject Instantiate(Template template, Transform? parent = null) =>
        GameLoop.Require().Objects.Instantiate(template, parent);

    /// <summary>Destroys an object or component at the end of this frame, or after <paramref name="delay"/> game seconds.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (!target.IsAlive())
        {
            return;
        }
        var loop = GameLoop.Current;
        if (loop is null)
        {
            target.DestroyDetached();
            return;
        }
        loop.Objects.Destroy(target, delay);
    }

    /// <summary>Keeps a root object alive when the active scene changes.</summary>
    public static void DontDestroyOnLoad(GameObject target) => GameLoop.Require().Scenes.KeepAlive(target);

    internal abstract void DestroyDetached();
}

public static class EngineObjectExtensions
{
    /// <summary>The one test for "is not none": a null or destroyed object is not alive.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.destroyed;
}
