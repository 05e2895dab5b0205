namespace Haul.Engine.UI;

/// <summary>State of the pointer as the input module sees it; one instance is reused for every event.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position on screen (canvas units, y up).</summary>
    public Vector2 position;
    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta;
    /// <summary>Where the primary button went down.</summary>
    public Vector2 pressPosition;
    /// <summary>Wheel movement this frame.</summary>
    public Vector2 scrollDelta;
    public bool pressed;
    public bool dragging;
    /// <summary>A click is still possible (no drag started since the press).</summary>
    public bool eligibleForClick;
    /// <summary>Drag handlers may turn this off in their potential-drag hook to start dragging at once.</summary>
    public bool useDragThreshold = true;

    /// <summary>The object under the pointer (the top-most raycast hit), or null.</summary>
    public SceneObject? pointerEnter;
    /// <summary>The object the press was sent to (its press or click handler).</summary>
    public SceneObject? pointerPress;
    /// <summary>The object hit when the button went down, handler or not.</summary>
    public SceneObject? rawPointerPress;
    /// <summary>The object receiving drag events.</summary>
    public SceneObject? pointerDrag;
    /// <summary>The graphic hit by the current ray.</summary>
    public Graphic? pointerCurrentRaycast;
    /// <summary>The graphic hit when the button went down.</summary>
    public Graphic? pointerPressRaycast;
    /// <summary>Objects the pointer is inside of, from the hit up to the root.</summary>
    public readonly List<SceneObject> hovered = new();

    /// <summary>
    /// An object that follows the pointer during a drag (a ghost of the dragged item), set by the drag handler,
    /// usually in its begin-drag hook: rays pass through it and everything below it, so hovering and the drop
    /// reach what lies under it. Cleared when the drag ends.
    /// </summary>
    public SceneObject? dragGhost;

    /// <summary>Set by a handler to stop the event going further (not used by the standard module).</summary>
    public bool used;
}

/// <summary>Marks components that receive pointer events; the interfaces below name the events.</summary>
public interface IEventHandler;
public interface IPointerEnterHandler : IEventHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventHandler { void OnScroll(PointerEventData e); }
/// <summary>
/// Receives the drop at the end of a drag over it, before the dragged object's end-drag; the drop goes to the
/// top-most ray target under the pointer or its nearest ancestor with a drop handler (see <see cref="PointerEventData.dragGhost"/>).
/// </summary>
public interface IDropHandler : IEventHandler { void OnDrop(PointerEventData e); }

/// <summary>
/// A drag handler that takes a starting drag away from the draggable object below it when the move suits it:
/// a scroll view claims moves mostly along its axis, so a list or grid page scrolls while a drag across it moves
/// the item. Asked once, when the drag passes the threshold; the innermost claimer that claims wins. A drag that a
/// claimer handles moves a view, it carries nothing: it ends without a drop.
/// </summary>
public interface IDragClaimHandler : IEventHandler { bool ClaimsDrag(PointerEventData e); }

/// <summary>Sends pointer events to the handler components of an object or of its nearest ancestor that has one.</summary>
public static class ExecuteEvents
{
    [ThreadStatic] static List<IEventHandler>? _scratch;

    static bool Usable(IEventHandler h) => h is not Behaviour b || b.isActiveAndEnabled;

    /// <summary>True when the object has an enabled handler of <typeparamref name="T"/>.</summary>
    public static bool CanHandle<T>(SceneObject obj) where T : class, IEventHandler
    {
        var list = _scratch ??= new List<IEventHandler>();
        int start = list.Count;
        obj.GetComponents(list);
        bool found = false;
        for (int i = start; i < list.Count && !found; i++) found = list[i] is T && Usable(list[i]);
        list.RemoveRange(start, list.Count - start);
        return found;
    }

    /// <summary>The object itself or its nearest ancestor with a handler of <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? obj) where T : class, IEventHandler
    {
        for (var t = obj?.transform; t != null; t = t.parent)
            if (CanHandle<T>(t.sceneObject)) return t.sceneObject;
        return null;
    }

    /// <summary>Calls every enabled handler of <typeparamref name="T"/> on the object; false when there was none.</summary>
    public static bool Execute<T>(SceneObject? obj, PointerEventData e, Action<T, PointerEventData> call) where T : class, IEventHandler
    {
        if (obj == null) return false;
        var list = _scratch ??= new List<IEventHandler>();
        int start = list.Count;
        obj.GetComponents(list);
        bool any = false;
        for (int i = start; i < list.Count; i++)
        {
            if (list[i] is not T h || !Usable(list[i])) continue;
            any = true;
            try { call(h, e); }
            catch (Exception ex) { Log.Exception(ex, "[UI] event handler failed:"); }
        }
        list.RemoveRange(start, list.Count - start);
        return any;
    }

    /// <summary>Sends to the first object from <paramref name="obj"/> upwards that handles <typeparamref name="T"/>; returns it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? obj, PointerEventData e, Action<T, PointerEventData> call) where T : class, IEventHandler
    {
        var target = GetEventHandler<T>(obj);
        if (target != null) Execute(target, e, call);
        return target;
    }

    // cached delegates: no allocation per event
    public static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnter = (h, e) => h.OnPointerEnter(e);
    public static readonly Action<IPointerExitHandler, PointerEventData> PointerExit = (h, e) => h.OnPointerExit(e);
    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDown = (h, e) => h.OnPointerDown(e);
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUp = (h, e) => h.OnPointerUp(e);
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClick = (h, e) => h.OnPointerClick(e);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDrag = (h, e) => h.OnInitializePotentialDrag(e);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = (h, e) => h.OnBeginDrag(e);
    public static readonly Action<IDragHandler, PointerEventData> Drag = (h, e) => h.OnDrag(e);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = (h, e) => h.OnEndDrag(e);
    public static readonly Action<IScrollHandler, PointerEventData> Scroll = (h, e) => h.OnScroll(e);
    public static readonly Action<IDropHandler, PointerEventData> Drop = (h, e) => h.OnDrop(e);
}
