using System.Numerics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.UI;

/// <summary>The pointer as a handler sees it; one instance is reused for every event.</summary>
public sealed class PointerEventData
{
    /// <summary>Current position, screen pixels, y down.</summary>
    public Vector2 position;

    /// <summary>Where the current press began.</summary>
    public Vector2 pressPosition;

    /// <summary>Motion since the previous event of this press.</summary>
    public Vector2 delta;

    /// <summary>The camera that rendered the pressed UI: none for screen-space canvases, so projections are the identity.</summary>
    public Camera? pressEventCamera;

    /// <summary>The object whose graphic the pointer is over now.</summary>
    public GameObject? pointerEnter;

    /// <summary>The object that took the press (its down, up or click handler).</summary>
    public GameObject? pointerPress;

    /// <summary>The object that takes the drag events of this press.</summary>
    public GameObject? pointerDrag;

    public bool dragging;

    internal void Reset()
    {
        position = pressPosition = delta = Vector2.Zero;
        pointerEnter = pointerPress = pointerDrag = null;
        dragging = false;
    }
}

public interface IEventSystemHandler
{
}

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Pressed and released over the same object.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>Each frame the held pointer has moved since the press or the last drag.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>Becomes the selected object (an input field takes the keyboard).</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect();
}

public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect();
}
