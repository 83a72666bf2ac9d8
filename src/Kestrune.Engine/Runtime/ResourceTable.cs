using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Runtime;

/// <summary>Templates and other resources by path, registered by the content at start.</summary>
public sealed class ResourceTable
{
    private readonly Dictionary<string, object> items = new(StringComparer.Ordinal);

    public void Register(string path, object resource) => items[path] = resource;

    public void Register(Template template) => items[template.Name] = template;

    /// <summary>The template at that path; null when the path is missing or names something else.</summary>
    public Template? Load(string path) => items.TryGetValue(path, out var r) ? r as Template : null;

    public T? Load<T>(string path) where T : class => items.TryGetValue(path, out var r) ? r as T : null;
}

/// <summary>The running loop's resources for game code.</summary>
public static class Resources
{
    public static Template? Load(string path) => GameLoop.Require().Resources.Load(path);

    public static T? Load<T>(string path) where T : class => GameLoop.Require().Resources.Load<T>(path);
}
