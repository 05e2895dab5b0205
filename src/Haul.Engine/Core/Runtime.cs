/*
 * Takes behaviours from activation through Start and the per-frame hooks to destruction.
 * Activation first updates the active flags of a tree, then hands the affected behaviours to
 * ActivateBatch, which runs Awake and calls Enable; Enable puts them into the hook lists and the
 * start queue. RunStarts has to run before the update passes reach a new behaviour, because they
 * skip it until _started is set. Disable just clears _live, and the sorted lists drop dead entries
 * at a later compaction. Destroy requests wait in queues until FlushDestroys tears them down.
 * Exceptions from hooks are logged, so one failing hook does not stop the others.
 */
namespace Haul.Engine;

/// <summary>
/// The engine's bookkeeping of live behaviours: activation, hook lists in execution order, pending
/// starts and deferred destruction. Main thread only.
/// </summary>
internal static class Runtime
{
    /// <summary>
    /// Each hook list owns one bit of a behaviour's _listedMask, so the values must stay distinct
    /// powers of two: a mask of 5 means listed for Update and FixedUpdate.
    /// </summary>
    const int UpdateBit = 1, LateUpdateBit = 2, FixedUpdateBit = 4, AppMessageBit = 8;

    static long _sequence;

    internal static readonly HookList Updates = new(UpdateBit);
    internal static readonly HookList LateUpdates = new(LateUpdateBit);
    internal static readonly HookList FixedUpdates = new(FixedUpdateBit);
    internal static readonly HookList AppMessages = new(AppMessageBit);

    /// <summary>
    /// Queues come in pairs: requests go into one list while the other is being worked through, and
    /// the two are swapped at the start of a pass. A hook can therefore queue more work without
    /// changing the list under enumeration.
    /// </summary>
    static List<Behaviour> _startQueue = new();
    static List<Behaviour> _startWork = new();
    static List<SceneObject> _destroyObjects = new();
    static List<SceneObject> _destroyObjectsWork = new();
    static List<Component> _destroyComponents = new();
    static List<Component> _destroyComponentsWork = new();
    /// <summary>
    /// Pools of scratch lists. They are stacks because a hook can activate or destroy further
    /// objects while an outer call is still enumerating its own list.
    /// </summary>
    static readonly Stack<List<Behaviour>> BehaviourLists = new();
    static readonly Stack<List<SceneObject>> ObjectLists = new();

    /// <summary>
    /// Lower order runs first and the sequence number breaks ties: (order 0, seq 9) comes before
    /// (order 5, seq 2), and (0, 3) before (0, 9). List.Sort is not stable, so equal orders need
    /// the tie-break.
    /// </summary>
    internal static readonly Comparison<Behaviour> ByExecutionOrder = static (a, b) =>
        a._type.Order != b._type.Order ? a._type.Order.CompareTo(b._type.Order) : a._seq.CompareTo(b._seq);

    static Runtime() => Statics.OnReset(() =>
    {
        Updates.Clear();
        LateUpdates.Clear();
        FixedUpdates.Clear();
        AppMessages.Clear();
        _startQueue.Clear();
        _destroyObjects.Clear();
        _destroyComponents.Clear();
    });

    internal static long NextSequence() => Interlocked.Increment(ref _sequence);

    // ---- activation ----

    /// <summary>Recomputes active-in-hierarchy below <paramref name="obj"/> and runs the enable/disable hooks that follow.</summary>
    internal static void RefreshActive(SceneObject obj)
    {
        // Collect updates the flags of the whole subtree before the first hook runs, so hooks see
        // the finished state and not a half-switched tree.
        var toEnable = RentBehaviours();
        var toDisable = RentBehaviours();
        bool changed = Collect(obj, toEnable, toDisable);
        if (changed)
        {
            Transform.HierarchyVersion++;
            obj._transform.MarkChanged();
            // A hook may switch an object back on meanwhile; its behaviours then stay enabled.
            foreach (var b in toDisable)
                if (b._live && b._owner is { _activeInHierarchy: false }) Disable(b);
            ActivateBatch(toEnable);
        }
        Return(toEnable);
        Return(toDisable);
    }

    /// <summary>Activates the roots of a freshly loaded scene as one batch, so Awake runs in execution order across the scene.</summary>
    internal static void ActivateScene(Scene scene)
    {
        var toEnable = RentBehaviours();
        var toDisable = RentBehaviours();
        foreach (var root in scene._roots.ToArray())
        {
            Collect(root, toEnable, toDisable);
            root._transform.MarkChanged();
        }
        Transform.HierarchyVersion++;
        ActivateBatch(toEnable);
        Return(toEnable);
        Return(toDisable);
    }

    /// <summary>
    /// Stops where the active state did not change, so nothing below a child that stays inactive is
    /// visited when its parent is switched on. The result speaks for obj alone; results of children
    /// are ignored, as they are reached just when obj changed.
    /// </summary>
    static bool Collect(SceneObject obj, List<Behaviour> toEnable, List<Behaviour> toDisable)
    {
        bool now = obj.ComputeActiveInHierarchy();
        if (now == obj._activeInHierarchy) return false;
        obj._activeInHierarchy = now;
        var target = now ? toEnable : toDisable;
        foreach (var c in obj._components)
            if (c is Behaviour b && !b._destroyed) target.Add(b);
        foreach (var child in obj._transform._children) Collect(child._owner!, toEnable, toDisable);
        return true;
    }

    /// <summary>
    /// Uses the batch path for one behaviour so that the same activity checks, Awake-once rule and
    /// enable conditions apply.
    /// </summary>
    internal static void ActivateSingle(Behaviour b)
    {
        var list = RentBehaviours();
        list.Add(b);
        ActivateBatch(list);
        Return(list);
    }

    static void ActivateBatch(List<Behaviour> batch)
    {
        if (batch.Count == 0) return;
        // Sorts across objects, so execution order outranks hierarchy order. Awake and OnEnable of
        // one behaviour run back to back before the next behaviour's Awake.
        batch.Sort(ByExecutionOrder);
        foreach (var b in batch)
        {
            // Checked per entry because a hook earlier in the batch may have destroyed or
            // deactivated this one.
            if (b._destroyed || b._owner is not { _activeInHierarchy: true }) continue;
            if (!b._awakened)
            {
                // Set before the call, so an activation triggered from inside Awake does not run
                // it again; an Awake that throws is not retried either. Awake does not depend on
                // _enabled.
                b._awakened = true;
                try { b.CallAwake(); }
                catch (Exception e) { HookFailed(e, "Awake", b); }
            }
            // Repeats the checks because Awake itself may have disabled, destroyed or deactivated
            // the behaviour, or already led to its being enabled.
            if (b._enabled && !b._live && !b._destroyed && b._owner._activeInHierarchy) Enable(b);
        }
    }

    internal static void Enable(Behaviour b)
    {
        if (b._live) return;
        b._live = true;
        b._owner?._transform.MarkChanged();
        var type = b._type;
        // Listing happens before OnEnable. Add does nothing for a behaviour still listed from an
        // earlier enable, so switching off and on between compactions leaves one entry.
        if (type.HasUpdate) Updates.Add(b);
        if (type.HasLateUpdate) LateUpdates.Add(b);
        if (type.HasFixedUpdate) FixedUpdates.Add(b);
        if (type.HasAppMessages) AppMessages.Add(b);
        // The _startQueued flag keeps a behaviour that is toggled several times before RunStarts
        // from being queued twice.
        if (!b._started && !b._startQueued)
        {
            b._startQueued = true;
            _startQueue.Add(b);
        }
        try { b.CallOnEnable(); }
        catch (Exception e) { HookFailed(e, "OnEnable", b); }
    }

    internal static void Disable(Behaviour b)
    {
        // The entry stays in the hook lists, marked dead through _live; removing it here would
        // shift indices under a running pass. OnDisable already sees _live as false.
        if (!b._live) return;
        b._live = false;
        b._owner?._transform.MarkChanged();
        MarkListsDirty(b);
        try { b.CallOnDisable(); }
        catch (Exception e) { HookFailed(e, "OnDisable", b); }
    }

    static void MarkListsDirty(Behaviour b)
    {
        if ((b._listedMask & UpdateBit) != 0) Updates.Dirty = true;
        if ((b._listedMask & LateUpdateBit) != 0) LateUpdates.Dirty = true;
        if ((b._listedMask & FixedUpdateBit) != 0) FixedUpdates.Dirty = true;
        if ((b._listedMask & AppMessageBit) != 0) AppMessages.Dirty = true;
    }

    // ---- per-frame hooks ----

    /// <summary>Runs Start for behaviours enabled since the last call (in execution order); ones enabled meanwhile wait for the next call.</summary>
    internal static void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        (_startQueue, _startWork) = (_startWork, _startQueue);
        _startWork.Sort(ByExecutionOrder);
        foreach (var b in _startWork)
        {
            // Cleared before the checks, so a behaviour that was disabled before its Start is
            // skipped now but can be queued again by a later Enable.
            b._startQueued = false;
            if (!b._live || b._started) continue;
            // Set before the call: a Start that throws is not repeated, and the behaviour still
            // receives its updates.
            b._started = true;
            try { b.CallStart(); }
            catch (Exception e) { HookFailed(e, "Start", b); }
        }
        _startWork.Clear();
    }

    internal static void RunUpdates()
    {
        var list = Updates;
        // The count is fixed for the pass. Behaviours added by hooks go to the pending list until
        // EndIterate, so index i keeps meaning the same entry.
        int n = list.BeginIterate();
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            // An earlier hook in this pass may have disabled b, and one enabled after the last
            // RunStarts has to wait for its Start.
            if (!b._live || !b._started) continue;
            try { b.CallUpdate(); }
            catch (Exception e) { HookFailed(e, "Update", b); }
        }
        list.EndIterate();
    }

    internal static void RunLateUpdates()
    {
        var list = LateUpdates;
        int n = list.BeginIterate();
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b._live || !b._started) continue;
            try { b.CallLateUpdate(); }
            catch (Exception e) { HookFailed(e, "LateUpdate", b); }
        }
        list.EndIterate();
    }

    internal static void RunFixedUpdates()
    {
        var list = FixedUpdates;
        int n = list.BeginIterate();
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b._live || !b._started) continue;
            try { b.CallFixedUpdate(); }
            catch (Exception e) { HookFailed(e, "FixedUpdate", b); }
        }
        list.EndIterate();
    }

    /// <summary>0 pause, 1 focus, 2 quit.</summary>
    internal static void DispatchAppMessage(int kind, bool value)
    {
        var list = AppMessages;
        int n = list.BeginIterate();
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            // Unlike the update passes this does not ask for _started, so a behaviour can get an
            // application message before its Start.
            if (!b._live) continue;
            try
            {
                if (kind == 0) b.CallOnApplicationPause(value);
                else if (kind == 1) b.CallOnApplicationFocus(value);
                else b.CallOnApplicationQuit();
            }
            catch (Exception e) { HookFailed(e, kind == 0 ? "OnApplicationPause" : kind == 1 ? "OnApplicationFocus" : "OnApplicationQuit", b); }
        }
        list.EndIterate();
    }

    /// <summary>Drops disabled behaviours from the hook lists (between stages, never while one runs).</summary>
    internal static void Compact()
    {
        Updates.Compact();
        LateUpdates.Compact();
        FixedUpdates.Compact();
        AppMessages.Compact();
    }

    // ---- destruction ----

    internal static void QueueDestroy(SceneObject obj) => _destroyObjects.Add(obj);
    /// <summary>
    /// The same component may be queued twice; the _destroyed check in FlushDestroys skips the
    /// second entry.
    /// </summary>
    internal static void QueueDestroy(Component c) => _destroyComponents.Add(c);

    /// <summary>Carries out the destroys requested during the frame, including ones requested by OnDestroy hooks.</summary>
    internal static void FlushDestroys()
    {
        // Each round handles what the previous one requested: if A's OnDestroy destroys B, A goes
        // in round 0 and B in round 1. Rounds 0 to 63 do work; at 64 the remaining requests stay
        // queued.
        for (int round = 0; _destroyObjects.Count > 0 || _destroyComponents.Count > 0; round++)
        {
            if (round == 64)
            {
                Log.Error("[Engine] destroy requests keep coming from OnDestroy hooks; the rest waits for the next frame.");
                return;
            }
            (_destroyComponents, _destroyComponentsWork) = (_destroyComponentsWork, _destroyComponents);
            (_destroyObjects, _destroyObjectsWork) = (_destroyObjectsWork, _destroyObjects);
            // Components go before objects, so one whose object is also queued gets its OnDestroy
            // here and is gone when the object is torn down.
            foreach (var c in _destroyComponentsWork)
                if (!c._destroyed) Teardown(c);
            foreach (var o in _destroyObjectsWork)
            {
                o._destroyPending = false;
                if (!o._destroyed) Teardown(o);
            }
            _destroyComponentsWork.Clear();
            _destroyObjectsWork.Clear();
        }
    }

    /// <summary>Destroys <paramref name="obj"/> and its subtree now: OnDisable, then OnDestroy, then detaches it.</summary>
    internal static void Teardown(SceneObject obj)
    {
        // The _tearingDown check stops a hook from starting a second teardown of an object whose
        // teardown is in progress.
        if (obj._destroyed || obj._tearingDown) return;
        var objects = RentObjects();
        Gather(obj, objects);
        var live = RentBehaviours();
        foreach (var o in objects)
        {
            // Flags are set for the whole subtree before hooks run, so ActivateBatch refuses to
            // enable anything in it from now on. Live behaviours are gathered first because the
            // hooks may change component lists.
            o._tearingDown = true;
            o._activeInHierarchy = false;
            foreach (var c in o._components)
                if (c is Behaviour { _live: true } b) live.Add(b);
        }
        foreach (var b in live) Disable(b);
        // A second pass, so every OnDisable of the subtree comes before the first OnDestroy.
        // Behaviours whose Awake did not run get no OnDestroy. Gather lists parents before
        // children, which sets the order.
        foreach (var o in objects)
            foreach (var c in o._components.ToArray())
                if (c is Behaviour { _awakened: true, _destroyed: false } b)
                {
                    try { b.CallOnDestroy(); }
                    catch (Exception e) { HookFailed(e, "OnDestroy", b); }
                }
        // Objects are marked destroyed after the hooks, so an OnDestroy can still reach the rest
        // of the subtree.
        foreach (var o in objects)
        {
            o._destroyed = true;
            o.ReleaseHeld();
            foreach (var c in o._components)
            {
                c._destroyed = true;
                if (c is Behaviour b) { b._live = false; MarkListsDirty(b); }
            }
        }
        // Detach is called for the top object alone, not for its descendants.
        obj._transform.Detach();
        Return(live);
        ReturnObjects(objects);
    }

    /// <summary>Removes one component now: OnDisable, OnDestroy, then it leaves its object.</summary>
    internal static void Teardown(Component c)
    {
        if (c._destroyed) return;
        if (c is Behaviour b)
        {
            if (b._live) Disable(b);
            if (b._awakened)
            {
                try { b.CallOnDestroy(); }
                catch (Exception e) { HookFailed(e, "OnDestroy", b); }
            }
            MarkListsDirty(b);
        }
        c._destroyed = true;
        // ComponentsChanged is called just when the component was really in the list.
        if (c._owner is { } owner && owner._components.Remove(c)) owner.ComponentsChanged();
    }

    static void Gather(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj._transform._children) Gather(child._owner!, into);
    }

    // ---- helpers ----

    internal static void HookFailed(Exception e, string hook, Component c) =>
        Log.Exception(e, $"[Engine] {hook} of {c} failed:");

    /// <summary>Runs <paramref name="action"/>, logging instead of throwing; for hooks added by other engine parts.</summary>
    internal static void Guard(Action action, string what)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e, $"[Engine] {what} failed:"); }
    }

    static List<Behaviour> RentBehaviours() => BehaviourLists.Count > 0 ? BehaviourLists.Pop() : new List<Behaviour>();

    static void Return(List<Behaviour> list)
    {
        // Clearing drops the references, so pooled lists do not keep destroyed behaviours in
        // memory. The caller must not touch the list after returning it.
        list.Clear();
        BehaviourLists.Push(list);
    }

    static List<SceneObject> RentObjects() => ObjectLists.Count > 0 ? ObjectLists.Pop() : new List<SceneObject>();

    static void ReturnObjects(List<SceneObject> list)
    {
        list.Clear();
        ObjectLists.Push(list);
    }
}

/// <summary>Behaviours that receive one hook, sorted by execution order; safe to change while iterating.</summary>
internal sealed class HookList(int bit)
{
    /// <summary>
    /// Kept sorted by ByExecutionOrder; may hold dead entries until the next compaction.
    /// </summary>
    readonly List<Behaviour> _items = new(256);
    readonly List<Behaviour> _pending = new();
    /// <summary>
    /// Nesting depth, not a flag: a hook may start another pass over the same list.
    /// </summary>
    int _iterating;

    /// <summary>Set when a listed behaviour went dead, so the next compaction drops it.</summary>
    public bool Dirty;

    public int Count => _items.Count;

    public Behaviour this[int index] => _items[index];

    public void Add(Behaviour b)
    {
        // The bit covers both _items and _pending, so a behaviour is in at most one of them, once.
        if ((b._listedMask & bit) != 0) return;
        b._listedMask |= bit;
        if (_iterating > 0) _pending.Add(b);
        else Insert(b);
    }

    void Insert(Behaviour b)
    {
        // Upper bound by (order, sequence): new behaviours usually go last.
        int lo = 0, hi = _items.Count;
        // With orders 0, 0, 10 and a newer behaviour of order 0: mid 1 compares lower, so lo
        // becomes 2; mid 2 compares higher, so hi becomes 2, and it goes in at index 2, after its
        // equals.
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (Runtime.ByExecutionOrder(_items[mid], b) <= 0) lo = mid + 1;
            else hi = mid;
        }
        _items.Insert(lo, b);
    }

    public int BeginIterate()
    {
        _iterating++;
        return _items.Count;
    }

    public void EndIterate()
    {
        // Just the outermost pass may change _items; an inner one leaves the work to it.
        if (--_iterating > 0) return;
        if (Dirty) Compact();
        if (_pending.Count == 0) return;
        foreach (var b in _pending)
        {
            // One that died while pending loses its bit instead, otherwise a later Add would
            // ignore it.
            if (b._live) Insert(b);
            else b._listedMask &= ~bit;
        }
        _pending.Clear();
    }

    public void Compact()
    {
        // During a pass Dirty stays set, and EndIterate compacts once the pass is over.
        if (_iterating > 0 || !Dirty) return;
        Dirty = false;
        int write = 0;
        // Moves live entries forward in order, so no new sort is needed: for A, dead B, C, C moves
        // to index 1, write ends at 2 and one trailing slot is removed.
        for (int read = 0; read < _items.Count; read++)
        {
            var b = _items[read];
            if (b._live) _items[write++] = b;
            else b._listedMask &= ~bit;
        }
        _items.RemoveRange(write, _items.Count - write);
    }

    public void Clear()
    {
        // The bits must go along with the entries, or Add would treat these behaviours as still
        // listed.
        foreach (var b in _items) b._listedMask &= ~bit;
        foreach (var b in _pending) b._listedMask &= ~bit;
        _items.Clear();
        _pending.Clear();
        _iterating = 0;
        Dirty = false;
    }
}
