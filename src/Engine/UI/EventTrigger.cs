/*
 * Lets listeners be attached to interface events without writing a handler class. The component
 * implements the handler interfaces, and their methods pass the data to Fire, which invokes the
 * entries registered for that kind. Because ExecuteEvents finds receivers by interface, the
 * component takes these events even when it has no entry for them. On a child of a scrolling area,
 * for instance, it receives the drag and scroll events in place of the parent.
 */
namespace Vanguard.Engine;

public enum EventTriggerType
{
    PointerEnter = 0, PointerExit = 1, PointerDown = 2, PointerUp = 3, PointerClick = 4, Drag = 5, Drop = 6, Scroll = 7,
    UpdateSelected = 8, Select = 9, Deselect = 10, Move = 11, InitializePotentialDrag = 12, BeginDrag = 13, EndDrag = 14,
    Submit = 15, Cancel = 16,
}

/// <summary>Turns any pointer event on its object into calls (listeners or methods bound by name).</summary>
public class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler,
    IScrollHandler, ISelectHandler, IDeselectHandler, ISubmitHandler, ICancelHandler
{
    public sealed class TriggerEvent : UIEvent<BaseEventData> { }

    public sealed class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public TriggerEvent callback = new();
    }

    public List<Entry> triggers = new();

    /// <summary>
    /// Builds new entries and callbacks, so listeners later added to the clone do not show up on
    /// the source.
    /// </summary>
    protected internal override void OnClonedRemap(Func<object, object> remap)
        => triggers = triggers.Select(e => new Entry { eventID = e.eventID, callback = e.callback.CloneFor<TriggerEvent>(remap) }).ToList();

    /// <summary>Adds a listener for one kind of event.</summary>
    public Entry AddListener(EventTriggerType type, Action<BaseEventData> call)
    {
        // Reuses the first entry of that kind, so the returned entry may hold other callers'
        // listeners; removing it from triggers drops those as well.
        var e = triggers.FirstOrDefault(t => t.eventID == type);
        if (e is null) { e = new Entry { eventID = type }; triggers.Add(e); }
        e.callback.AddListener(call);
        return e;
    }

    private void Fire(EventTriggerType id, BaseEventData data)
    {
        // Iterates over a copy, so a callback may add or remove entries; such changes count from
        // the next event. Several entries of one kind run in list order.
        foreach (var e in triggers.ToArray())
            if (e.eventID == id) e.callback.Invoke(data);
    }

    /// <summary>
    /// An override that leaves out the base call silences the entries of that kind. Listeners
    /// receive the data as BaseEventData and can cast it to PointerEventData for the pointer
    /// events.
    /// </summary>
    public virtual void OnPointerEnter(PointerEventData eventData) => Fire(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Fire(EventTriggerType.PointerExit, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Fire(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Fire(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Fire(EventTriggerType.PointerClick, eventData);
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Fire(EventTriggerType.InitializePotentialDrag, eventData);
    public virtual void OnBeginDrag(PointerEventData eventData) => Fire(EventTriggerType.BeginDrag, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Fire(EventTriggerType.Drag, eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => Fire(EventTriggerType.EndDrag, eventData);
    public virtual void OnDrop(PointerEventData eventData) => Fire(EventTriggerType.Drop, eventData);
    public virtual void OnScroll(PointerEventData eventData) => Fire(EventTriggerType.Scroll, eventData);
    public virtual void OnSelect(BaseEventData eventData) => Fire(EventTriggerType.Select, eventData);
    /// <summary>
    /// The data may be a PointerEventData when a press elsewhere cleared the selection, or a plain
    /// BaseEventData when code changed it, so test the type before casting.
    /// </summary>
    public virtual void OnDeselect(BaseEventData eventData) => Fire(EventTriggerType.Deselect, eventData);
    public virtual void OnSubmit(BaseEventData eventData) => Fire(EventTriggerType.Submit, eventData);
    public virtual void OnCancel(BaseEventData eventData) => Fire(EventTriggerType.Cancel, eventData);
}
