namespace Kestrune.Engine.Scene;

/// <summary>A recipe that builds a fresh, detached object hierarchy each time it is instantiated.</summary>
public sealed class Template
{
    private readonly Func<GameObject> recipe;

    public Template(string name, Func<GameObject> recipe)
    {
        Name = name;
        this.recipe = recipe;
    }

    public string Name { get; }

    /// <summary>Runs the recipe; the result has joined no scene and ran no hooks.</summary>
    public GameObject Build()
    {
        var root = recipe();
        if (root.IsInScene)
        {
            throw new InvalidOperationException($"Template '{Name}' returned an object that is already in the scene.");
        }
        return root;
    }
}
