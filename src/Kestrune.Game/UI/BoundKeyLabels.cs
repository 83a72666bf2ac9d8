using Kestrune.Engine.Input;
using Kestrune.Engine.Services;
using Kestrune.Engine.UI;

namespace Kestrune.Game.UI;

/// <summary>Texts that name the keys as the player bound them (the key hint, the controls card), rewritten when the bindings change.</summary>
public sealed class BoundKeyLabels : Behaviour
{
    public readonly List<(Text Label, Func<ControlBindings, string> Format)> labels = new();

    private int shownRevision = -1;

    public void Add(Text label, Func<ControlBindings, string> format) => labels.Add((label, format));

    /// <summary>The action's keys as the player reads them: "W / Up".</summary>
    public static string Keys(ControlBindings bindings, InputAction action)
    {
        var keys = bindings.KeysFor(action);
        if (keys.Count == 0)
        {
            return "-";
        }
        var text = ControlBindings.DisplayName(keys[0]);
        for (var i = 1; i < keys.Count; i++)
        {
            text += " / " + ControlBindings.DisplayName(keys[i]);
        }
        return text;
    }

    /// <summary>The action's first key only, for the one-line hint.</summary>
    public static string FirstKey(ControlBindings bindings, InputAction action) =>
        bindings.KeysFor(action) is { Count: > 0 } keys ? ControlBindings.DisplayName(keys[0]) : "-";

    protected override void OnEnable() => Update();

    protected override void Update()
    {
        var bindings = Platform.Services.Controls;
        if (bindings.Revision == shownRevision)
        {
            return;
        }
        shownRevision = bindings.Revision;
        foreach (var (label, format) in labels)
        {
            label.text = format(bindings);
        }
    }
}
