namespace Haul.Engine;

/// <summary>
/// A 2D collision shape on a scene object. Solid colliders stop moving bodies; triggers report contacts
/// (<see cref="Behaviour.OnTriggerEnter2D"/>, <see cref="Behaviour.OnTriggerExit2D"/>) to the behaviours of
/// both objects. Contacts need a <see cref="Rigidbody2D"/> on one side. Switching a collider off, deactivating
/// its object or destroying it ends its contacts at the next physics step.
/// </summary>
public abstract class Collider2D : Behaviour
{
    [SerializeField] bool _isTrigger;
    [SerializeField] int _layer;
    [SerializeField] Vector2 _offset;
    Affine _shapeWorld;
    bool _shapeValid;

    internal readonly PhysicsProxy2D Proxy;

    protected Collider2D() => Proxy = new PhysicsProxy2D { Owner = this };

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 offset
    {
        get => _offset;
        set { _offset = value; _shapeValid = false; }
    }

    /// <summary>A trigger reports contacts and never blocks.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; Proxy.IsTrigger = value; }
    }

    /// <summary>Collision layer, 0..31; see <see cref="Physics2D.IgnoreLayerCollision"/>.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0..31");
            _layer = value;
            Proxy.Layer = value;
        }
    }

    /// <summary>The body this collider moves with (on its object or a parent), if any.</summary>
    public Rigidbody2D? attachedRigidbody { get; internal set; }

    /// <summary>World-space bounding rectangle of the shape.</summary>
    public Rect bounds
    {
        get
        {
            SyncShape();
            return Proxy.Shape.Bounds;
        }
    }

    /// <summary>Whether the world point lies in the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        SyncShape();
        return Proxy.Shape.Contains(point);
    }

    protected override void OnEnable()
    {
        Proxy.IsTrigger = _isTrigger;
        Proxy.Layer = _layer;
        Attach(GetComponentInParent<Rigidbody2D>());
        _shapeValid = false;
        SyncShape();
        Physics2D.Register(this);
    }

    protected override void OnDisable()
    {
        Physics2D.Unregister(this);
        Attach(null);
    }

    /// <summary>Joins the body found above, when one was added after this collider was enabled.</summary>
    internal void Reattach() => Attach(GetComponentInParent<Rigidbody2D>());

    void Attach(Rigidbody2D? body)
    {
        attachedRigidbody?.Colliders.Remove(this);
        attachedRigidbody = body;
        body?.Colliders.Add(this);
        Proxy.Body = body != null && body.isActiveAndEnabled ? body.BodyId : 0;
    }

    /// <summary>Marks the shape stale after a change of its own settings.</summary>
    protected void ShapeChanged() => _shapeValid = false;

    /// <summary>Brings the world shape up to date with the transform; cheap when nothing moved.</summary>
    internal void SyncShape()
    {
        var world = transform.World;
        if (_shapeValid && Same(world, _shapeWorld)) return;
        _shapeWorld = world;
        _shapeValid = true;
        BuildShape(Proxy.Shape, world);
    }

    /// <summary>Writes the collider's world shape for the given local → world map.</summary>
    internal abstract void BuildShape(Shape2D shape, in Affine world);

    internal static float UniformScale(in Affine m) =>
        MathF.Max(MathF.Sqrt(m.a * m.a + m.b * m.b), MathF.Sqrt(m.c * m.c + m.d * m.d));

    static bool Same(in Affine x, in Affine y) =>
        x.a == y.a && x.b == y.b && x.c == y.c && x.d == y.d && x.tx == y.tx && x.ty == y.ty;
}

/// <summary>A rectangle collider; rotation and scale of the object apply along the box's own axes.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField] Vector2 _size = Vector2.one;

    public Vector2 size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override void BuildShape(Shape2D shape, in Affine m)
    {
        var c = m.MultiplyPoint(offset);
        float sx = MathF.Sqrt(m.a * m.a + m.b * m.b), sy = MathF.Sqrt(m.c * m.c + m.d * m.d);
        shape.SetBox(c, new Vector2(_size.x * sx * 0.5f, _size.y * sy * 0.5f), MathF.Atan2(m.b, m.a));
    }
}

/// <summary>A circle collider; its radius scales with the larger of the object's scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [SerializeField] float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    /// <summary>World-space radius.</summary>
    public float worldRadius => _radius * UniformScale(transform.World);

    internal override void BuildShape(Shape2D shape, in Affine m) => shape.SetCircle(m.MultiplyPoint(offset), _radius * UniformScale(m));
}

/// <summary>A polygon collider (one closed outline, concave allowed) in the object's local space.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    [SerializeField] Vector2[] _points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    /// <summary>The outline's corners; assign a new array to change it.</summary>
    public Vector2[] points
    {
        get => _points;
        set { _points = value ?? Array.Empty<Vector2>(); ShapeChanged(); }
    }

    internal override void BuildShape(Shape2D shape, in Affine m)
    {
        var dst = shape.BeginPolygon(_points.Length);
        var o = offset;
        for (int i = 0; i < _points.Length; i++) dst[i] = m.MultiplyPoint(_points[i] + o);
        shape.EndPolygon();
    }
}
