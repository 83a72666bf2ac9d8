/*
 * Compares a graph that has already been built with a new one after a single change to the scene.
 * Each case sets up a panel, a button and a second canvas, builds the graph twice to show that an
 * unchanged scene is walked once, then applies its change and builds again. Snapshot turns both
 * graphs into text, so a stale entry shows up as a difference from the fresh graph.
 */
using System.Numerics;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;

namespace Kestrune.Engine.Tests.UI;

/// <summary>The graph is kept while nothing it depends on changes; every kind of change must still show at once.</summary>
public sealed class UiGraphRebuildTests
{
    /// <summary>
    /// A new member needs an InlineData row and a case in the switch; without the case nothing
    /// changes and the final NotEqual fails.
    /// </summary>
    public enum Change
    {
        MoveRect,
        ResizeRect,
        ScaleTransform,
        HideParent,
        DisableImage,
        FadeGroup,
        Reparent,
        AddImage,
        DestroyImage,
        ResizeScreen,
        ReorderCanvas,
    }

    [Theory]
    [InlineData(Change.MoveRect)]
    [InlineData(Change.ResizeRect)]
    [InlineData(Change.ScaleTransform)]
    [InlineData(Change.HideParent)]
    [InlineData(Change.DisableImage)]
    [InlineData(Change.FadeGroup)]
    [InlineData(Change.Reparent)]
    [InlineData(Change.AddImage)]
    [InlineData(Change.DestroyImage)]
    [InlineData(Change.ResizeScreen)]
    [InlineData(Change.ReorderCanvas)]
    public void AChangeIsSeenByTheNextBuildAndNothingElseIsBuiltAgain(Change change)
    {
        var ui = new UiScene();
        var panel = ui.Box("Panel", ui.Root, new Vector2(0f, 0f), new Vector2(10f, 10f), new Vector2(300f, 200f));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var button = ui.Box("Button", panel.rectTransform, new Vector2(0f, 0f), new Vector2(20f, 20f), new Vector2(100f, 40f));
        // This canvas starts empty, so it adds nothing to the first snapshot and only matters once
        // the button is moved onto it.
        var other = ui.AddCanvas("Other", 5);
        ui.Host.Step();
        var graph = new UiGraph();
        graph.Build(ui.Host.Loop);
        var before = Snapshot(graph);
        graph.Build(ui.Host.Loop);
        Assert.Equal(1, graph.Walks);

        switch (change)
        {
            case Change.MoveRect:
                button.rectTransform.anchoredPosition = new Vector2(60f, 20f);
                break;
            case Change.ResizeRect:
                button.rectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 150f);
                break;
            case Change.ScaleTransform:
                panel.transform.localScale = new Vector3(2f, 2f, 1f);
                break;
            case Change.HideParent:
                panel.gameObject.SetActive(false);
                break;
            case Change.DisableImage:
                button.enabled = false;
                break;
            case Change.FadeGroup:
                group.alpha = 0.5f;
                break;
            case Change.Reparent:
                button.transform.SetParent(other.transform, false);
                break;
            case Change.AddImage:
                ui.Box("New", ui.Root, Vector2.Zero, Vector2.Zero, new Vector2(5f, 5f));
                break;
            case Change.DestroyImage:
                EngineObject.Destroy(button.gameObject);
                ui.Host.Step();
                break;
            case Change.ResizeScreen:
                Screen.SetSize(ui.Host.Loop, 800, 600);
                break;
            case Change.ReorderCanvas:
                // The other canvas goes under the first: the button moved onto it must come first.
                button.transform.SetParent(other.transform, false);
                graph.Build(ui.Host.Loop);
                // The baseline is taken again after the move; otherwise the move alone would
                // satisfy the final NotEqual, even if the new sorting order had no effect.
                before = Snapshot(graph);
                other.sortingOrder = -1;
                break;
        }
        graph.Build(ui.Host.Loop);

        var fresh = new UiGraph();
        fresh.Build(ui.Host.Loop);
        Assert.Equal(Snapshot(fresh), Snapshot(graph));
        // Guards the test itself: a change that left the snapshot as it was would let a graph that
        // never rebuilds pass the comparison above.
        Assert.NotEqual(before, Snapshot(graph));
    }

    /// <summary>
    /// Entries keep the graph's order, which is how a reordered canvas shows. Numbers are rounded,
    /// positions to 0.1 and alpha to 0.01, so a change in a test must be larger than that to be
    /// seen.
    /// </summary>
    private static List<string> Snapshot(UiGraph graph)
    {
        var list = new List<string>();
        for (var i = 0; i < graph.Count; i++)
        {
            ref readonly var item = ref graph[i];
            list.Add($"{item.graphic.gameObject.name} {item.rect.x:0.#},{item.rect.y:0.#},{item.rect.width:0.#},{item.rect.height:0.#} {item.toScreen.M11:0.###},{item.toScreen.M31:0.#},{item.toScreen.M32:0.#} {item.alpha:0.##}");
        }
        return list;
    }
}
