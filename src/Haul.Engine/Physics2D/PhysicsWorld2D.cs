namespace Haul.Engine;

/// <summary>One collider as the physics world sees it: a world-space shape with its flags.</summary>
public sealed class PhysicsProxy2D
{
    static int _nextId;

    /// <summary>Unique for the life of the process; orders trigger pairs.</summary>
    public int Id { get; } = Interlocked.Increment(ref _nextId);

    public Shape2D Shape { get; } = new();
    public bool IsTrigger;
    public int Layer;

    /// <summary>The moving body this collider belongs to; 0 for a static collider. Colliders of one body never meet.</summary>
    public int Body;

    /// <summary>What the proxy stands for (the collider component).</summary>
    public object? Owner;

    internal bool Registered;
}

/// <summary>A trigger contact that began or ended in the last step; <see cref="A"/> has the smaller id.</summary>
public readonly record struct TriggerEvent2D(PhysicsProxy2D A, PhysicsProxy2D B, bool Enter);

/// <summary>
/// The collider set with its queries, trigger bookkeeping and the swept circle mover. Plain data: the
/// component layer keeps the proxies' shapes current and turns the events into behaviour calls.
/// </summary>
public sealed class PhysicsWorld2D
{
    /// <summary>A mover advances at most this fraction of its radius between two push-outs.</summary>
    public const float SweepFraction = 0.5f;

    /// <summary>Push-out passes per sub-step; enough for corners and corridors.</summary>
    const int PushIterations = 6;

    const int MaxSubSteps = 4096;

    readonly List<PhysicsProxy2D> _proxies = new(256);
    HashSet<long> _pairKeys = new(64);
    HashSet<long> _lastKeys = new(64);
    List<TriggerEvent2D> _pairs = new(64);
    List<TriggerEvent2D> _lastPairs = new(64);

    public LayerCollisionMatrix Matrix { get; } = new();

    /// <summary>Registered proxies in registration order (the order queries scan).</summary>
    public IReadOnlyList<PhysicsProxy2D> Proxies => _proxies;

    public void Add(PhysicsProxy2D p)
    {
        if (p.Registered) return;
        p.Registered = true;
        _proxies.Add(p);
    }

    /// <summary>Unregisters a proxy; its open trigger contacts end at the next <see cref="StepTriggers"/>.</summary>
    public void Remove(PhysicsProxy2D p)
    {
        if (!p.Registered) return;
        p.Registered = false;
        _proxies.Remove(p);
    }

    /// <summary>Drops every proxy and contact and restores the default matrix.</summary>
    public void Clear()
    {
        foreach (var p in _proxies) p.Registered = false;
        _proxies.Clear();
        _pairKeys.Clear();
        _lastKeys.Clear();
        _pairs.Clear();
        _lastPairs.Clear();
        Matrix.Reset();
    }

    /// <summary>The first proxy (in registration order) whose shape holds the point, triggers included.</summary>
    public PhysicsProxy2D? OverlapPoint(Vector2 point, int layerMask = -1)
    {
        foreach (var p in _proxies)
            if ((layerMask & (1 << p.Layer)) != 0 && p.Shape.Contains(point)) return p;
        return null;
    }

    /// <summary>Clears <paramref name="results"/>, fills it with the proxies overlapping the circle and returns their count.</summary>
    public int OverlapCircle(Vector2 center, float radius, in ContactFilter2D filter, List<PhysicsProxy2D> results)
    {
        results.Clear();
        foreach (var p in _proxies)
            if (filter.Accepts(p.IsTrigger, p.Layer) && p.Shape.OverlapsCircle(center, radius)) results.Add(p);
        return results.Count;
    }

    /// <summary>
    /// Moves a circle of <paramref name="mover"/>'s body and layer from <paramref name="from"/> to <paramref name="to"/>
    /// in sub-steps no longer than <see cref="SweepFraction"/> of its radius, pushing it out of solid colliders
    /// after each one: it cannot pass through a wall, and the part of the move along a wall is kept (it slides).
    /// Returns where the centre ends.
    /// </summary>
    public Vector2 MoveCircle(PhysicsProxy2D mover, Vector2 from, Vector2 to, float radius)
    {
        var delta = to - from;
        float dist = delta.magnitude;
        float maxStep = MathF.Max(radius * SweepFraction, 1e-3f);
        int n = dist <= maxStep ? 1 : (int)MathF.Min(MathF.Ceiling(dist / maxStep), MaxSubSteps);
        // Track the sum of push-outs, so an unobstructed move ends exactly at the target.
        var offset = Vector2.zero;
        var pos = from;
        for (int i = 1; i <= n; i++)
        {
            var ideal = (i == n ? to : from + delta * ((float)i / n)) + offset;
            pos = PushOut(mover, ideal, radius);
            offset += pos - ideal;
        }
        return pos;
    }

    /// <summary>Pushes a circle out of every solid collider its mover may meet.</summary>
    public Vector2 PushOut(PhysicsProxy2D mover, Vector2 pos, float radius)
    {
        for (int iter = 0; iter < PushIterations; iter++)
        {
            bool moved = false;
            foreach (var s in _proxies)
            {
                if (s.IsTrigger || s == mover || (s.Body != 0 && s.Body == mover.Body) || !Matrix.Collides(s.Layer, mover.Layer))
                    continue;
                if (s.Shape.TryPushOut(pos, radius, out var push))
                {
                    pos += push;
                    moved = true;
                }
            }
            if (!moved) break;
        }
        return pos;
    }

    /// <summary>
    /// Finds the trigger contacts of this step and reports, into <paramref name="events"/>, those that ended
    /// (first) and those that began. A contact needs a trigger on either side, a moving body on either side,
    /// layers that collide and overlapping shapes; a proxy removed since the last step ends all of its contacts.
    /// </summary>
    public void StepTriggers(List<TriggerEvent2D> events)
    {
        events.Clear();
        (_pairKeys, _lastKeys) = (_lastKeys, _pairKeys);
        (_pairs, _lastPairs) = (_lastPairs, _pairs);
        _pairKeys.Clear();
        _pairs.Clear();

        var list = _proxies;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Body == 0) continue;
            for (int j = 0; j < list.Count; j++)
            {
                var o = list[j];
                if (o == b || (o.Body != 0 && (o.Body == b.Body || o.Id < b.Id))) continue;
                if (!(b.IsTrigger || o.IsTrigger) || !Matrix.Collides(b.Layer, o.Layer) || !b.Shape.Overlaps(o.Shape)) continue;
                var (lo, hi) = b.Id < o.Id ? (b, o) : (o, b);
                if (_pairKeys.Add(Key(lo, hi))) _pairs.Add(new TriggerEvent2D(lo, hi, true));
            }
        }

        foreach (var e in _lastPairs)
            if (!_pairKeys.Contains(Key(e.A, e.B))) events.Add(e with { Enter = false });
        foreach (var e in _pairs)
            if (!_lastKeys.Contains(Key(e.A, e.B))) events.Add(e);
    }

    /// <summary>Whether the two proxies were in trigger contact at the last step.</summary>
    public bool InContact(PhysicsProxy2D a, PhysicsProxy2D b) => _pairKeys.Contains(a.Id < b.Id ? Key(a, b) : Key(b, a));

    static long Key(PhysicsProxy2D lo, PhysicsProxy2D hi) => ((long)lo.Id << 32) | (uint)hi.Id;
}
