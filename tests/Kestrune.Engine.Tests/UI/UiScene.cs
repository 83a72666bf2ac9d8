using System.Numerics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;

namespace Kestrune.Engine.Tests.UI;

/// <summary>A headless game with one canvas and an event system, and a pointer to work it with.</summary>
internal sealed class UiScene
{
    public UiScene(int width = 1280, int height = 720)
    {
        Screen.SetSize(Host.Loop, width, height);
        Canvas = AddCanvas("Canvas", 0);
        var es = new GameObject("EventSystem");
        Events = es.AddComponent<EventSystem>();
        Host.Add(es);
    }

    public HeadlessHost Host { get; } = new();

    public Canvas Canvas { get; }

    public EventSystem Events { get; }

    public RectTransform Root => Canvas.rectTransform;

    public Canvas AddCanvas(string name, int sortingOrder)
    {
        var obj = new GameObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        Host.Add(obj);
        return canvas;
    }

    /// <summary>An image pinned by its pivot to one corner of its parent (the anchoring the control layout uses).</summary>
    public Image Box(string name, RectTransform parent, Vector2 corner, Vector2 position, Vector2 size)
    {
        var rect = RectTransform.Create(name);
        rect.SetAnchorsAndPivot(corner);
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        var image = rect.gameObject.AddComponent<Image>();
        rect.transform.SetParent(parent.transform, false);
        return image;
    }

    public void Press(Vector2 at)
    {
        Host.Input.PointerDown(at);
        Host.Step();
    }

    public void MoveTo(Vector2 at)
    {
        Host.Input.PointerPosition = at;
        Host.Step();
    }

    public void Release(Vector2 at)
    {
        Host.Input.PointerUp(at);
        Host.Step();
    }

    public void Click(Vector2 at)
    {
        Press(at);
        Release(at);
    }
}
