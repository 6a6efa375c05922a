namespace Furrow.Engine;

/// <summary>
/// Forwards the pointer events of its object to designer-wired or code listeners, one entry per event
/// type. Receiving drags, it also keeps them from reaching objects above it.
/// </summary>
public class EventTrigger : UIBehaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>One event type and what it calls.</summary>
    [Serializable]
    public sealed class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public EngineEvent<PointerEventData> callback = new();
    }

    public List<Entry> triggers = new();

    /// <summary>Adds a code listener for one event type (making its entry when needed).</summary>
    public void AddListener(EventTriggerType type, Action<PointerEventData> listener)
    {
        foreach (var e in triggers)
        {
            if (e.eventID == type)
            {
                e.callback.AddListener(listener);
                return;
            }
        }
        var entry = new Entry { eventID = type };
        entry.callback.AddListener(listener);
        triggers.Add(entry);
    }

    private void Raise(EventTriggerType type, PointerEventData data)
    {
        // Index loop: a listener may add entries.
        for (var i = 0; i < triggers.Count; i++)
        {
            var e = triggers[i];
            if (e is not null && e.eventID == type)
                e.callback.Invoke(data);
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => Raise(EventTriggerType.PointerEnter, eventData);

    public virtual void OnPointerExit(PointerEventData eventData) => Raise(EventTriggerType.PointerExit, eventData);

    public virtual void OnPointerDown(PointerEventData eventData) => Raise(EventTriggerType.PointerDown, eventData);

    public virtual void OnPointerUp(PointerEventData eventData) => Raise(EventTriggerType.PointerUp, eventData);

    public virtual void OnPointerClick(PointerEventData eventData) => Raise(EventTriggerType.PointerClick, eventData);

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Raise(EventTriggerType.InitializePotentialDrag, eventData);

    public virtual void OnBeginDrag(PointerEventData eventData) => Raise(EventTriggerType.BeginDrag, eventData);

    public virtual void OnDrag(PointerEventData eventData) => Raise(EventTriggerType.Drag, eventData);

    public virtual void OnEndDrag(PointerEventData eventData) => Raise(EventTriggerType.EndDrag, eventData);

    public virtual void OnScroll(PointerEventData eventData) => Raise(EventTriggerType.Scroll, eventData);
}
