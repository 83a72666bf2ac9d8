/*
 * Forwards six pointer events to listeners grouped in entries by event kind. EventSystem finds
 * this component through its handler interfaces, and each handler method passes its kind to Raise,
 * which invokes the matching entries. Because the component implements all six interfaces, while
 * enabled it ends the search for a handler at its own object even when it has no entry for the
 * event, so parents do not hear it.
 */
namespace Kestrune.Engine.UI;

public enum EventTriggerType
{
    PointerDown,
    PointerUp,
    PointerClick,
    BeginDrag,
    Drag,
    EndDrag,
}

/// <summary>Pointer events of its object passed to listeners registered by event kind.</summary>
public sealed class EventTrigger : Scene.Behaviour,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public sealed class Entry
    {
        public EventTriggerType eventID;

        public UiEvent<PointerEventData> callback { get; } = new();
    }

    /// <summary>
    /// May hold several entries of one kind, since callers can add their own: AddListener uses the
    /// first, while Raise and RemoveListener go through them all.
    /// </summary>
    public readonly List<Entry> triggers = new();

    /// <summary>Adds a listener to the first entry of that kind, making the entry when there is none.</summary>
    public void AddListener(EventTriggerType type, Action<PointerEventData> listener)
    {
        var entry = Find(type);
        if (entry is null)
        {
            entry = new Entry { eventID = type };
            triggers.Add(entry);
        }
        entry.callback.AddListener(listener);
    }

    /// <summary>Removes that listener from every entry of the kind.</summary>
    public void RemoveListener(EventTriggerType type, Action<PointerEventData> listener)
    {
        for (var i = 0; i < triggers.Count; i++)
        {
            if (triggers[i].eventID == type)
            {
                triggers[i].callback.RemoveListener(listener);
            }
        }
    }

    public void OnPointerDown(PointerEventData eventData) => Raise(EventTriggerType.PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Raise(EventTriggerType.PointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData) => Raise(EventTriggerType.PointerClick, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Raise(EventTriggerType.BeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Raise(EventTriggerType.Drag, eventData);

    public void OnEndDrag(PointerEventData eventData) => Raise(EventTriggerType.EndDrag, eventData);

    private Entry? Find(EventTriggerType type)
    {
        for (var i = 0; i < triggers.Count; i++)
        {
            if (triggers[i].eventID == type)
            {
                return triggers[i];
            }
        }
        return null;
    }

    private void Raise(EventTriggerType type, PointerEventData eventData)
    {
        // Indexing with a fresh Count lets a listener change the list during the event, where
        // foreach would throw. An entry appended by a listener is reached in the same pass;
        // removing the current entry shifts the next one into its place, so that one is skipped.
        for (var i = 0; i < triggers.Count; i++)
        {
            if (triggers[i].eventID == type)
            {
                triggers[i].callback.Invoke(eventData);
            }
        }
    }
}
