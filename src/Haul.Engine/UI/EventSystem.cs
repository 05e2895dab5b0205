namespace Haul.Engine.UI;

/// <summary>
/// Routes pointer input to the UI each frame through its input module: the last enabled
/// <see cref="BaseInputModule"/> on the same object, so a module a game adds takes over from the
/// standard one. Only one event system is current.
/// </summary>
public sealed class EventSystem : Behaviour
{
    static readonly List<EventSystem> Systems = new();
    static readonly List<Graphic> Hits = new();
    static readonly List<BaseInputModule> Modules = new();
    static bool _hooked;

    static EventSystem() => Statics.OnReset(() =>
    {
        Systems.Clear();
        _hooked = false;
    });

    /// <summary>The event system in charge (the last one enabled).</summary>
    public static EventSystem? current => Systems.Count > 0 ? Systems[^1] : null;

    /// <summary>Distance in canvas units the pointer must move from its press before a drag starts.</summary>
    public float pixelDragThreshold = 10;

    public BaseInputModule? currentInputModule
    {
        get
        {
            Modules.Clear();
            sceneObject.GetComponents(Modules);
            BaseInputModule? found = null;
            foreach (var m in Modules)
                if (m.enabled) found = m;
            Modules.Clear();
            return found;
        }
    }

    protected override void OnEnable()
    {
        Systems.Add(this);
        if (_hooked) return;
        _hooked = true;
        FrameLoop.AddHook(FrameStage.EventSystem, ProcessCurrent);
    }

    protected override void OnDisable() => Systems.Remove(this);

    static void ProcessCurrent() => current?.currentInputModule?.Process();

    /// <summary>Graphics under the screen point that catch rays, top-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> results) => Canvas.RaycastAll(screenPoint, results);

    /// <summary>The top-most graphic under the screen point, or null; the subtree of <paramref name="exclude"/> lets rays through.</summary>
    public static Graphic? RaycastTop(Vector2 screenPoint, SceneObject? exclude = null)
    {
        Canvas.RaycastAll(screenPoint, Hits, exclude);
        return Hits.Count > 0 ? Hits[0] : null;
    }

    /// <summary>True when the pointer is over a UI object.</summary>
    public bool IsPointerOverGameObject() => currentInputModule?.IsPointerOverGameObject() ?? false;
}

/// <summary>Turns device input into UI events; replace it to change how input reaches the UI.</summary>
public abstract class BaseInputModule : Behaviour
{
    public EventSystem? eventSystem => GetComponent<EventSystem>();

    /// <summary>Called once per frame by the current event system.</summary>
    public abstract void Process();

    public virtual bool IsPointerOverGameObject() => false;
}

/// <summary>
/// The standard module for one pointer (mouse button 0 or the first touch): enter and exit as the
/// pointer moves, down, up, click (down and up on the same object), drag after the threshold (which a
/// scroll view above the dragged object may claim, see <see cref="IDragClaimHandler"/>), the drop on the
/// drop target under the pointer when a drag ends, and the wheel as scroll.
/// </summary>
public class PointerInputModule : BaseInputModule
{
    protected readonly PointerEventData pointer = new();
    readonly List<IDragClaimHandler> _claims = new();
    bool _seen;

    public PointerEventData pointerData => pointer;

    /// <summary>The object under the pointer (top-most hit), or null.</summary>
    public SceneObject? currentPointerEnter => pointer.pointerEnter;

    public override bool IsPointerOverGameObject() => pointer.pointerEnter != null;

    /// <summary>The control (button, toggle, slider, scroll view…) on the object under the pointer or its nearest ancestor.</summary>
    public Selectable? currentSelectable => pointer.pointerEnter?.GetComponentInParent<Selectable>();

    float Threshold => eventSystem?.pixelDragThreshold ?? 10;

    public override void Process()
    {
        var pos = Input.Input.mousePosition;
        pointer.delta = _seen ? pos - pointer.position : Vector2.zero;
        _seen = true;
        pointer.position = pos;
        pointer.scrollDelta = Input.Input.mouseScrollDelta;
        if (!pointer.dragging) pointer.dragGhost = null;
        var hit = Input.Input.mousePresent || pointer.pressed ? EventSystem.RaycastTop(pos, pointer.dragGhost) : null;
        pointer.pointerCurrentRaycast = hit;
        var target = hit != null ? hit.sceneObject : null;

        ProcessMove(target);
        if (Input.Input.GetMouseButtonDown(0)) ProcessPress(target);
        if (pointer.pressed) ProcessDrag();
        if (Input.Input.GetMouseButtonUp(0) && pointer.pressed) ProcessRelease(target);
        if (pointer.scrollDelta.sqrMagnitude > 0) ExecuteEvents.ExecuteHierarchy(target, pointer, ExecuteEvents.Scroll);
    }

    /// <summary>Sends exit to what the pointer left and enter to what it entered, up to their common ancestor.</summary>
    protected virtual void ProcessMove(SceneObject? target)
    {
        var old = pointer.pointerEnter;
        if (old == target) return;
        // the deepest object that holds both the old and the new target stays entered
        Transform? common = null;
        for (var t = target?.transform; t != null && common == null; t = t.parent)
            if (old != null && old.transform.IsChildOf(t)) common = t;

        var hovered = pointer.hovered;
        int kept = 0;
        for (int i = 0; i < hovered.Count; i++)
        {
            var h = hovered[i];
            if (h == null) continue;
            if (common != null && common.IsChildOf(h.transform)) hovered[kept++] = h;
            else ExecuteEvents.Execute(h, pointer, ExecuteEvents.PointerExit);
        }
        hovered.RemoveRange(kept, hovered.Count - kept);

        pointer.pointerEnter = target;
        int insert = 0;
        for (var t = target?.transform; t != null && t != common; t = t.parent)
        {
            ExecuteEvents.Execute(t.sceneObject, pointer, ExecuteEvents.PointerEnter);
            hovered.Insert(insert++, t.sceneObject);
        }
        OnPointerEntered(target);
    }

    /// <summary>Called after the pointer's target changed (the game's module tracks what it entered here).</summary>
    protected virtual void OnPointerEntered(SceneObject? target) { }

    protected virtual void ProcessPress(SceneObject? target)
    {
        pointer.pressed = true;
        pointer.eligibleForClick = true;
        pointer.dragging = false;
        pointer.useDragThreshold = true;
        pointer.pressPosition = pointer.position;
        pointer.pointerPressRaycast = pointer.pointerCurrentRaycast;
        pointer.rawPointerPress = target;
        pointer.pointerPress = ExecuteEvents.ExecuteHierarchy(target, pointer, ExecuteEvents.PointerDown)
                               ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        pointer.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
        if (pointer.pointerDrag != null) ExecuteEvents.Execute(pointer.pointerDrag, pointer, ExecuteEvents.InitializePotentialDrag);
    }

    protected virtual void ProcessDrag()
    {
        if (pointer.pointerDrag == null) return;
        bool began = false;
        if (!pointer.dragging)
        {
            float th = Threshold;
            if (pointer.useDragThreshold && (pointer.position - pointer.pressPosition).sqrMagnitude < th * th) return;
            var claimer = Claimer(pointer.pointerDrag);
            if (claimer != pointer.pointerDrag)
            {
                pointer.pointerDrag = claimer;
                ExecuteEvents.Execute(claimer, pointer, ExecuteEvents.InitializePotentialDrag);
            }
            ExecuteEvents.Execute(pointer.pointerDrag, pointer, ExecuteEvents.BeginDrag);
            pointer.dragging = true;
            began = true;
        }
        if (pointer.pointerPress != null && pointer.pointerPress != pointer.pointerDrag)
        {
            // a drag that is not the pressed control's own takes the press away: no click
            ExecuteEvents.Execute(pointer.pointerPress, pointer, ExecuteEvents.PointerUp);
            pointer.eligibleForClick = false;
            pointer.pointerPress = null;
            pointer.rawPointerPress = null;
        }
        if (began || pointer.delta.sqrMagnitude > 0) ExecuteEvents.Execute(pointer.pointerDrag, pointer, ExecuteEvents.Drag);
    }

    /// <summary>The innermost drag handler from <paramref name="dragged"/> up that claims the drag begun so far; else <paramref name="dragged"/>.</summary>
    SceneObject Claimer(SceneObject dragged)
    {
        for (var t = dragged.transform; t != null; t = t.parent)
        {
            var obj = t.sceneObject;
            if (!ExecuteEvents.CanHandle<IDragClaimHandler>(obj) || !ExecuteEvents.CanHandle<IDragHandler>(obj)) continue;
            var claim = _claims;
            obj.GetComponents(claim);
            bool claims = false;
            foreach (var c in claim)
                if (c is not Behaviour b || b.isActiveAndEnabled)
                {
                    try { claims |= c.ClaimsDrag(pointer); }
                    catch (Exception e) { Log.Exception(e, "[UI] drag claim failed:"); }
                }
            claim.Clear();
            if (claims) return obj;
        }
        return dragged;
    }

    protected virtual void ProcessRelease(SceneObject? target)
    {
        ExecuteEvents.Execute(pointer.pointerPress, pointer, ExecuteEvents.PointerUp);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        if (pointer.pointerPress != null && pointer.pointerPress == clickHandler && pointer.eligibleForClick)
            ExecuteEvents.Execute(pointer.pointerPress, pointer, ExecuteEvents.PointerClick);
        if (pointer.pointerDrag != null && pointer.dragging)
        {
            // the top-most drop target under the pointer (the ghost lets rays through), then the dragged object;
            // a drag a scroll view handled was a scroll, not a carry: nothing is dropped
            if (!ExecuteEvents.CanHandle<IDragClaimHandler>(pointer.pointerDrag)) ExecuteEvents.ExecuteHierarchy(target, pointer, ExecuteEvents.Drop);
            ExecuteEvents.Execute(pointer.pointerDrag, pointer, ExecuteEvents.EndDrag);
        }
        pointer.dragGhost = null;
        pointer.pressed = false;
        pointer.eligibleForClick = false;
        pointer.dragging = false;
        pointer.pointerPress = null;
        pointer.rawPointerPress = null;
        pointer.pointerDrag = null;
    }
}
