using Kestrune.Engine.Runtime;

namespace Kestrune.Engine.Scene;

/// <summary>A scene object: a name, a tag, an active flag, a transform and components.</summary>
/// <remarks>
/// A new object is detached: building it runs no hooks. It joins the scene when it is added as a root,
/// instantiated from a template, or parented under an object that is already in the scene.
/// </remarks>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    public string tag = Untagged;

    internal readonly List<Component> components = new(4);

    /// <summary>Changes whenever a component is added or removed, so what is known about the list can be kept.</summary>
    internal int componentsVersion;

    /// <summary>Moves on whenever any object anywhere gains or loses a component: while it stands still, nothing gathered from component lists is stale.</summary>
    internal static int anyComponentsVersion;
    internal ObjectRegistry? registry;
    private bool selfActive = true;
    private bool hierarchyActive;

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
    }

    public Transform transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => selfActive;

    /// <summary>Active itself, all its parents active, and part of the running scene.</summary>
    public bool activeInHierarchy => hierarchyActive;

    public bool IsInScene => registry is not null;

    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (selfActive == value || destroyed)
        {
            return;
        }
        selfActive = value;
        RefreshActiveState();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        components.Add(component);
        componentsVersion++;
        Interlocked.Increment(ref anyComponentsVersion);
        if (component is UI.RectTransform)
        {
            transform.laysOutUi = true;
        }
        UI.UiChanges.Note();
        if (registry is not null && component is Behaviour behaviour)
        {
            registry.OnComponentAdded(behaviour);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].destroyed)
            {
                return match;
            }
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && IsInScene)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        var children = transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Collects matching components depth first, in component order, into a reused list.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && IsInScene && !activeInHierarchy)
        {
            return;
        }
        if (!includeInactive && !IsInScene && !selfActive)
        {
            return;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].destroyed)
            {
                results.Add(match);
            }
        }
        var children = transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].gameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        componentsVersion++;
        Interlocked.Increment(ref anyComponentsVersion);
        UI.UiChanges.Note();
        if (component is Rendering.MeshFilter { mesh: not null })
        {
            // A static renderer beside it draws nothing from now on.
            Rendering.StaticDrawChanges.Note();
        }
    }

    /// <summary>Recomputes the hierarchy flag for this subtree and runs enable or disable hooks for what changed.</summary>
    internal void RefreshActiveState()
    {
        var parentActive = transform.parent is null || transform.parent.gameObject.activeInHierarchy;
        var now = registry is not null && selfActive && parentActive && !destroyed;
        if (now == hierarchyActive)
        {
            return;
        }
        if (now)
        {
            registry!.ActivateSubtree(this);
        }
        else
        {
            registry?.DeactivateSubtree(this);
            SetInactiveFlags(this);
        }
    }

    internal void SetActiveFlag(bool value)
    {
        if (hierarchyActive != value)
        {
            hierarchyActive = value;
            UI.UiChanges.Note();
        }
    }

    private static void SetInactiveFlags(GameObject obj)
    {
        if (obj.hierarchyActive)
        {
            UI.UiChanges.Note();
        }
        obj.hierarchyActive = false;
        var children = obj.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            SetInactiveFlags(children[i].gameObject);
        }
    }

    internal override void DestroyDetached()
    {
        if (destroyed)
        {
            return;
        }
        transform.SetParent(null, false);
        MarkDestroyed(this);
    }

    internal static void MarkDestroyed(GameObject obj)
    {
        UI.UiChanges.Note();
        obj.destroyed = true;
        obj.hierarchyActive = false;
        obj.registry = null;
        for (var i = 0; i < obj.components.Count; i++)
        {
            obj.components[i].destroyed = true;
        }
        var children = obj.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            MarkDestroyed(children[i].gameObject);
        }
    }
}
