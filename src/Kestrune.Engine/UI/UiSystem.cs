using System.Runtime.CompilerServices;
using Kestrune.Engine.Runtime;

namespace Kestrune.Engine.UI;

/// <summary>The UI state of one running game: screen size, live canvases, the event system.</summary>
/// <remarks>Kept per loop so that tests running side by side never share a canvas list.</remarks>
public sealed class UiSystem
{
    private static readonly ConditionalWeakTable<GameLoop, UiSystem> Systems = new();

    private readonly List<Canvas> canvases = new();

    public static UiSystem For(GameLoop loop) => Systems.GetValue(loop, static _ => new UiSystem());

    internal static UiSystem? Current => GameLoop.Current is { } loop ? For(loop) : null;

    public int ScreenWidth { get; internal set; } = Screen.DefaultWidth;

    public int ScreenHeight { get; internal set; } = Screen.DefaultHeight;

    internal EventSystem? EventSystem { get; set; }

    /// <summary>Multiplies every canvas's scale; the host sets it from the player's interface size, at most 1.</summary>
    public float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 1f) : 1f;
    }

    private float scale = 1f;

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>The enabled canvases, lowest sorting order first; equal orders keep the order they were enabled in.</summary>
    public void GetCanvasesInOrder(List<Canvas> results)
    {
        results.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.isActiveAndEnabled)
            {
                continue;
            }
            // Insertion sort: stable, and the list is short.
            var at = results.Count;
            while (at > 0 && results[at - 1].sortingOrder > canvas.sortingOrder)
            {
                at--;
            }
            results.Insert(at, canvas);
        }
    }
}
