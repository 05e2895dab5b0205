namespace Haul.Engine;

/// <summary>
/// Makes its object a moving body. Colliders on it and below take part in trigger contacts, and its solid
/// circle collider is kept out of solid colliders: whatever moved the object since the last physics step,
/// the move is replayed in short sub-steps with push-outs, so the body cannot pass a wall at any speed and
/// slides along it. A jump longer than <see cref="maxSweep"/>, or one made with <see cref="Teleport"/>, is
/// not swept; the body is only pushed out where it lands.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    static int _nextBody;

    /// <summary>Longest move per step that is swept rather than treated as a jump (world units).</summary>
    public float maxSweep = 5f;

    internal readonly int BodyId = Interlocked.Increment(ref _nextBody);

    /// <summary>Enabled colliders moving with this body.</summary>
    internal readonly List<Collider2D> Colliders = new(2);

    Vector2 _from;
    bool _hasFrom;

    /// <summary>Places the object at <paramref name="position"/> as a jump: the next step does not sweep the way there.</summary>
    public void Teleport(Vector3 position)
    {
        transform.position = position;
        _hasFrom = false;
    }

    protected override void OnEnable()
    {
        _hasFrom = false;
        // Colliders enabled before this body was (or existed) join it now.
        sceneObject.GetComponentsInChildren(Scratch);
        foreach (var c in Scratch)
            if (c.isActiveAndEnabled && c.GetComponentInParent<Rigidbody2D>() == this) c.Reattach();
        Scratch.Clear();
        Physics2D.Register(this);
    }

    static readonly List<Collider2D> Scratch = new();

    /// <summary>A switched-off body's colliders act as static ones until it is on again.</summary>
    protected override void OnDisable()
    {
        foreach (var c in Colliders) c.Proxy.Body = 0;
        Physics2D.Unregister(this);
    }

    /// <summary>Resolves the move made since the last step against the world's solid colliders.</summary>
    internal void Resolve(PhysicsWorld2D world)
    {
        CircleCollider2D? circle = null;
        foreach (var c in Colliders)
            if (c is CircleCollider2D cc && !c.isTrigger) { circle = cc; break; }

        Vector2 pos = transform.position;
        if (circle == null)
        {
            // Nothing to keep out of walls (collider off while phasing): follow the object freely.
            _from = pos;
            _hasFrom = true;
            return;
        }

        circle.SyncShape();
        var shape = circle.Proxy.Shape;
        Vector2 centerOffset = shape.Center - pos;
        var to = shape.Center;
        var from = _hasFrom && (to - (_from + centerOffset)).magnitude <= maxSweep ? _from + centerOffset : to;
        var end = world.MoveCircle(circle.Proxy, from, to, shape.Radius);
        if (end != to)
        {
            var p = transform.position;
            transform.position = new Vector3(end.x - centerOffset.x, end.y - centerOffset.y, p.z);
            circle.SyncShape();
        }
        _from = end - centerOffset;
        _hasFrom = true;
    }
}
