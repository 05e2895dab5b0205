namespace Haul.Engine;

/// <summary>
/// A component with per-frame hooks. The engine calls, in order: <see cref="Awake"/> when the
/// object is first active, <see cref="OnEnable"/> each time it becomes active and enabled,
/// <see cref="Start"/> once before its first update, then every frame <see cref="Update"/> and
/// <see cref="LateUpdate"/>, every fixed step <see cref="FixedUpdate"/>, and <see cref="OnDisable"/>
/// and <see cref="OnDestroy"/> on the way out.
/// </summary>
/// <remarks>
/// The class is partial so other engine parts (physics triggers) add their hooks beside these:
/// a hook is a protected virtual method plus an internal method that invokes it for live
/// behaviours (see <see cref="isActiveAndEnabled"/>), guarded by <see cref="Runtime.Guard"/>.
/// </remarks>
public abstract partial class Behaviour : Component
{
    internal bool _enabled = true;
    internal bool _awakened;
    internal bool _live;          // awake, enabled, in an active object, not destroyed
    internal bool _started;
    internal bool _startQueued;
    internal int _listedMask;     // which hook lists hold this behaviour
    internal readonly BehaviourType _type;

    protected Behaviour() => _type = BehaviourType.Of(GetType());

    /// <summary>Enabled behaviours receive updates while their object is active in the hierarchy.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_destroyed || _owner == null || !_owner._activeInHierarchy || !_awakened) return;
            if (value) Runtime.Enable(this);
            else Runtime.Disable(this);
        }
    }

    /// <summary>True while the behaviour is enabled, awake and its object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _live;

    /// <summary>This behaviour type's execution order.</summary>
    public int ExecutionOrder => _type.Order;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    // Entry points for the runtime: hooks stay protected for subclasses.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();
}

/// <summary>What the engine knows about a behaviour type: its order and which hooks it overrides.</summary>
internal sealed class BehaviourType
{
    static readonly Dictionary<Type, BehaviourType> Cache = new();

    public readonly int Order;
    public readonly bool HasUpdate, HasLateUpdate, HasFixedUpdate, HasAppMessages;

    static BehaviourType() => Statics.OnReset(() => { lock (Cache) Cache.Clear(); });

    BehaviourType(Type type)
    {
        Order = ((ExecutionOrderAttribute?)Attribute.GetCustomAttribute(type, typeof(ExecutionOrderAttribute), true))?.Order ?? 0;
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
        HasFixedUpdate = Overrides(type, "FixedUpdate");
        HasAppMessages = Overrides(type, "OnApplicationPause", typeof(bool))
            || Overrides(type, "OnApplicationFocus", typeof(bool))
            || Overrides(type, "OnApplicationQuit");
    }

    public static BehaviourType Of(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var info)) Cache[type] = info = new BehaviourType(type);
            return info;
        }
    }

    static bool Overrides(Type type, string name, params Type[] args)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic, null, args, null);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
