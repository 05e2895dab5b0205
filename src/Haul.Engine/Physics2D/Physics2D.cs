namespace Haul.Engine;

/// <summary>
/// The 2D physics of the loaded scenes: point and circle queries, the layer collision matrix, and the
/// physics step run after each fixed update (bodies pushed out of walls, then trigger contacts reported).
/// </summary>
public static class Physics2D
{
    /// <summary>All layers.</summary>
    public const int AllLayers = -1;

    static readonly PhysicsWorld2D World = new();
    static readonly List<Collider2D> Colliders = new(256);
    static readonly List<Rigidbody2D> Bodies = new(4);
    static readonly List<TriggerEvent2D> Events = new(32);
    static readonly List<PhysicsProxy2D> Hits = new(32);
    static readonly List<Behaviour> Receivers = new(8);

    static readonly Action Step = Simulate;
    static bool _hooked;

    static Physics2D() => Statics.OnReset(Reset);

    /// <summary>Joins the frame loop's physics stage (again after a reset) once something physical exists.</summary>
    static void EnsureHooked()
    {
        if (_hooked) return;
        _hooked = true;
        FrameLoop.AddHook(FrameStage.Physics, Step);
    }

    /// <summary>The underlying world (tests and benchmarks).</summary>
    internal static PhysicsWorld2D Raw => World;

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.Matrix.Ignore(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.Matrix.IsIgnored(layer1, layer2);

    /// <summary>The first enabled collider (triggers included) whose shape holds the world point.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        SyncTransforms();
        return World.OverlapPoint(point, layerMask)?.Owner as Collider2D;
    }

    /// <summary>Clears <paramref name="results"/>, adds the colliders the filter accepts that overlap the circle, and returns their count.</summary>
    public static int OverlapCircle(Vector2 point, float radius, ContactFilter2D filter, List<Collider2D> results)
    {
        SyncTransforms();
        results.Clear();
        World.OverlapCircle(point, radius, filter, Hits);
        foreach (var h in Hits) results.Add((Collider2D)h.Owner!);
        Hits.Clear();
        return results.Count;
    }

    /// <summary>Brings every collider's world shape up to date with its transform.</summary>
    public static void SyncTransforms()
    {
        foreach (var c in Colliders) c.SyncShape();
    }

    /// <summary>
    /// One physics step: bodies resolve the moves made since the last step, then trigger contacts that
    /// ended and began are delivered to the behaviours of both objects (ends first).
    /// </summary>
    public static void Simulate()
    {
        SyncTransforms();
        for (int i = 0; i < Bodies.Count; i++) Bodies[i].Resolve(World);
        World.StepTriggers(Events);
        foreach (var e in Events)
        {
            var a = (Collider2D)e.A.Owner!;
            var b = (Collider2D)e.B.Owner!;
            Deliver(a, b, e.Enter);
            Deliver(b, a, e.Enter);
        }
        Events.Clear();
    }

    static void Deliver(Collider2D to, Collider2D other, bool enter)
    {
        var obj = to._owner;
        if (obj == null || obj.IsDestroyed || !obj.activeInHierarchy) return;
        obj.GetComponents(Receivers);
        // Copy first: a handler may add or remove components.
        for (int i = 0; i < Receivers.Count; i++)
        {
            var r = Receivers[i];
            if (enter) r.CallTriggerEnter2D(other);
            else r.CallTriggerExit2D(other);
        }
        Receivers.Clear();
    }

    internal static void Register(Collider2D c)
    {
        EnsureHooked();
        if (!Colliders.Contains(c)) Colliders.Add(c);
        World.Add(c.Proxy);
    }

    internal static void Unregister(Collider2D c)
    {
        Colliders.Remove(c);
        World.Remove(c.Proxy);
    }

    internal static void Register(Rigidbody2D b)
    {
        EnsureHooked();
        if (!Bodies.Contains(b)) Bodies.Add(b);
    }

    internal static void Unregister(Rigidbody2D b) => Bodies.Remove(b);

    static void Reset()
    {
        World.Clear();
        Colliders.Clear();
        Bodies.Clear();
        Events.Clear();
        _hooked = false;
    }
}
