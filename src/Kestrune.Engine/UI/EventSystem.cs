using System.Numerics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.UI;

/// <summary>
/// Turns the frame's pointer into UI events: down, drag and up to the pressed object, a click when the release
/// is over the object that took the press, and keyboard focus for the object pressed.
/// </summary>
/// <remarks>
/// Runs in the frame tick, after the loop sampled input. A hit goes to the front-most graphic under the
/// pointer; each event goes to the nearest object at or above it with an enabled handler for that event.
/// </remarks>
public sealed class EventSystem : Behaviour
{
    private readonly UiGraph graph = new();
    private readonly PointerEventData pointer = new();
    private GameObject? downTarget;
    private GameObject? clickTarget;
    private Vector2 lastPosition;
    private bool pressed;
    private UiSystem? system;

    /// <summary>The event system of the running game, or null when the scene has none.</summary>
    public static EventSystem? current => UiSystem.Current?.EventSystem is { } es && es.isActiveAndEnabled ? es : null;

    /// <summary>How many times the pointer's look-ups laid the interface out.</summary>
    internal int LayoutWalks => graph.Walks;

    /// <summary>The object that has the keyboard (an input field), or null.</summary>
    public GameObject? currentSelectedGameObject { get; private set; }

    /// <summary>The front-most graphic under a screen point, laid out as of now.</summary>
    public Graphic? RaycastAt(Vector2 screenPoint)
    {
        graph.Build(GameLoop.Require());
        return graph.Raycast(screenPoint);
    }

    /// <summary>Moves the keyboard focus; the old object hears deselect, the new one select.</summary>
    public void SetSelectedGameObject(GameObject? selected)
    {
        if (ReferenceEquals(selected, currentSelectedGameObject))
        {
            return;
        }
        var old = currentSelectedGameObject;
        currentSelectedGameObject = selected;
        if (old.IsAlive())
        {
            Handler<IDeselectHandler>(old, searchParents: false)?.OnDeselect();
        }
        if (selected.IsAlive())
        {
            Handler<ISelectHandler>(selected, searchParents: false)?.OnSelect();
        }
    }

    protected internal override void OnEnable()
    {
        system = UiSystem.For(GameLoop.Require());
        system.EventSystem = this;
    }

    protected internal override void OnDisable()
    {
        if (system is not null && ReferenceEquals(system.EventSystem, this))
        {
            system.EventSystem = null;
        }
        CancelPress();
    }

    protected internal override void Update()
    {
        var loop = GameLoop.Require();
        var input = loop.InputState;
        if (!pressed && !input.PointerPressed)
        {
            // No press to start or follow: nothing hears where the pointer is, so the layout is not looked at.
            return;
        }
        var position = input.PointerPosition;
        graph.Build(loop);
        var hit = graph.Raycast(position)?.gameObject;
        pointer.pointerEnter = hit;
        pointer.position = position;

        if (input.PointerPressed)
        {
            Press(hit, position);
        }
        else if (pressed && input.PointerHeld && position != lastPosition)
        {
            Drag(position);
        }
        if (input.PointerReleased && pressed)
        {
            Release(hit, position);
        }
        else if (pressed && !input.PointerHeld && !input.PointerPressed)
        {
            // The release was lost (focus left the window): finish the press without a click.
            Release(null, position);
        }
    }

    private void Press(GameObject? hit, Vector2 position)
    {
        if (pressed)
        {
            Release(null, lastPosition);
        }
        pressed = true;
        pointer.pressPosition = position;
        pointer.delta = Vector2.Zero;
        pointer.dragging = false;
        pointer.pressEventCamera = null;
        lastPosition = position;

        var select = Handler<ISelectHandler>(hit, searchParents: true);
        SetSelectedGameObject(select is Component c ? c.gameObject : null);

        var down = Handler<IPointerDownHandler>(hit, searchParents: true);
        downTarget = (down as Component)?.gameObject;
        clickTarget = (Handler<IPointerClickHandler>(hit, searchParents: true) as Component)?.gameObject;
        pointer.pointerDrag = (Handler<IDragHandler>(hit, searchParents: true) as Component)?.gameObject;
        pointer.pointerPress = downTarget ?? clickTarget;
        down?.OnPointerDown(pointer);
    }

    private void Drag(Vector2 position)
    {
        pointer.delta = position - lastPosition;
        lastPosition = position;
        var target = pointer.pointerDrag;
        if (!target.IsAlive())
        {
            return;
        }
        if (!pointer.dragging)
        {
            pointer.dragging = true;
            Handler<IBeginDragHandler>(target, searchParents: false)?.OnBeginDrag(pointer);
        }
        Handler<IDragHandler>(target, searchParents: false)?.OnDrag(pointer);
    }

    private void Release(GameObject? hit, Vector2 position)
    {
        pointer.delta = position - lastPosition;
        lastPosition = position;
        pressed = false;
        if (downTarget.IsAlive())
        {
            Handler<IPointerUpHandler>(downTarget, searchParents: false)?.OnPointerUp(pointer);
        }
        if (clickTarget.IsAlive() && hit is not null)
        {
            var under = Handler<IPointerClickHandler>(hit, searchParents: true);
            if (under is Component c && ReferenceEquals(c.gameObject, clickTarget))
            {
                under.OnPointerClick(pointer);
            }
        }
        if (pointer.dragging && pointer.pointerDrag.IsAlive())
        {
            Handler<IEndDragHandler>(pointer.pointerDrag, searchParents: false)?.OnEndDrag(pointer);
        }
        pointer.dragging = false;
        pointer.pointerPress = null;
        pointer.pointerDrag = null;
        downTarget = null;
        clickTarget = null;
    }

    private void CancelPress()
    {
        pressed = false;
        downTarget = clickTarget = null;
        pointer.Reset();
    }

    /// <summary>The first enabled handler on the object, or (when asked) on the nearest parent that has one.</summary>
    internal static T? Handler<T>(GameObject? start, bool searchParents) where T : class, IEventSystemHandler
    {
        for (var obj = start; obj is not null; obj = searchParents ? obj.transform.parent?.gameObject : null)
        {
            var components = obj.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler && components[i] is Behaviour b && b.isActiveAndEnabled)
                {
                    return handler;
                }
            }
        }
        return null;
    }
}
