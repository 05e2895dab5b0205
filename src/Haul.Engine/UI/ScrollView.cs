namespace Haul.Engine.UI;

/// <summary>
/// Scrolls a content rect inside a viewport: drag with rubber-band edges, inertia that slows by
/// <see cref="decelerationRate"/> per second, elastic return, the wheel, and normalised positions
/// (vertical 1 = top, horizontal 0 = left). The content's current placement is the scroll state,
/// so moving the content from code is respected.
/// </summary>
[ExecutionOrder(-10)]
public sealed class ScrollView : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IDragClaimHandler
{
    public RectTransform? content;
    /// <summary>The visible area; the scroll view's own rect when not set.</summary>
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;
    public ScrollMovement movementType = ScrollMovement.Elastic;
    /// <summary>Seconds the elastic return takes, roughly.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Share of the velocity kept after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 60;

    /// <summary>Called with the normalised position whenever the content moved.</summary>
    public readonly UIEvent<Vector2> onValueChanged = new();

    ScrollAxis _x, _y;
    Vector2 _lastPosition = new(float.NaN, float.NaN);

    RectTransform View => viewport ?? (RectTransform)transform;

    public Vector2 viewportSize => View.rect.size;
    public Vector2 contentSize => content?.rect.size ?? Vector2.zero;

    /// <summary>Content movement speed in canvas units per second (x right, y up).</summary>
    public Vector2 velocity
    {
        get => new(-_x.Velocity, _y.Velocity);
        set
        {
            _x.Velocity = -value.x;
            _y.Velocity = value.y;
        }
    }

    /// <summary>(horizontal, vertical) normalised positions.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            horizontalNormalizedPosition = value.x;
            verticalNormalizedPosition = value.y;
        }
    }

    /// <summary>0 = content's left edge at the viewport's left, 1 = right edges together.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            Read();
            return _x.Normalized;
        }
        set
        {
            Read();
            _x.Normalized = value;
            Write();
        }
    }

    /// <summary>1 = content's top at the viewport's top, 0 = bottoms together.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            Read();
            return _y.Max > 0 ? 1 - _y.Normalized : 1;
        }
        set
        {
            Read();
            _y.Normalized = 1 - value;
            Write();
        }
    }

    /// <summary>Scroll distance from the start (top, or left) in canvas units.</summary>
    public float scrollPosition
    {
        get
        {
            Read();
            return vertical ? _y.Position : _x.Position;
        }
        set
        {
            Read();
            if (vertical) _y.MoveTo(value);
            else _x.MoveTo(value);
            Write();
        }
    }

    public bool isDragging => _x.Dragging || _y.Dragging;

    public void StopMovement()
    {
        _x.Velocity = 0;
        _y.Velocity = 0;
    }

    // Content edges in viewport space; the content is expected to sit in the viewport (no scale between them).
    void Measure(out float px, out float py)
    {
        var view = View.rect;
        var c = content!.rect;
        Vector2 lp = content.parent == View ? content.localPosition : View.InverseTransformPoint(content.TransformPoint(Vector3.zero));
        px = view.xMin - (lp.x + c.xMin);
        py = lp.y + c.yMax - view.yMax;
    }

    void Read()
    {
        if (content == null) return;
        var view = View.rect;
        var c = content.rect;
        _x.ViewSize = view.width;
        _x.ContentSize = c.width;
        _y.ViewSize = view.height;
        _y.ContentSize = c.height;
        Measure(out _x.Position, out _y.Position);
    }

    void Write()
    {
        if (content == null) return;
        Measure(out float px, out float py);
        var ap = content.anchoredPosition;
        if (horizontal) ap.x -= _x.Position - px;
        if (vertical) ap.y += _y.Position - py;
        content.anchoredPosition = ap;
    }

    public void OnInitializePotentialDrag(PointerEventData e) => StopMovement();

    /// <summary>
    /// A view that scrolls one way takes drags that move mostly that way, from draggable children too (an item of
    /// a grid page or a row of a list is dragged by moving across the view). A view that scrolls both ways leaves
    /// drags to its draggable children.
    /// </summary>
    public bool ClaimsDrag(PointerEventData e)
    {
        var move = e.position - e.pressPosition;
        float along = MathF.Abs(vertical ? move.y : move.x), across = MathF.Abs(vertical ? move.x : move.y);
        return vertical != horizontal && along > across;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        Read();
        // measured from the press, so the content stays under the finger past the drag threshold
        if (horizontal) _x.BeginDrag(-e.pressPosition.x);
        if (vertical) _y.BeginDrag(e.pressPosition.y);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!isDragging) return;
        Read();
        float dt = Time.unscaledDeltaTime;
        if (horizontal) _x.Drag(-e.position.x, movementType, dt);
        if (vertical) _y.Drag(e.position.y, movementType, dt);
        Write();
    }

    public void OnEndDrag(PointerEventData e)
    {
        _x.EndDrag();
        _y.EndDrag();
    }

    public void OnScroll(PointerEventData e)
    {
        Read();
        var d = e.scrollDelta;
        // a vertical-only view also scrolls with a horizontal wheel, and the other way round
        if (vertical && !horizontal && MathF.Abs(d.x) > MathF.Abs(d.y)) d.y = d.x;
        if (horizontal && !vertical && MathF.Abs(d.y) > MathF.Abs(d.x)) d.x = d.y;
        if (vertical) _y.Position -= d.y * scrollSensitivity;
        if (horizontal) _x.Position -= d.x * scrollSensitivity;
        if (movementType != ScrollMovement.Unrestricted)
        {
            _y.Position += _y.Overshoot(_y.Position);
            _x.Position += _x.Overshoot(_x.Position);
        }
        Write();
    }

    protected override void LateUpdate()
    {
        if (content == null) return;
        Read();
        float dt = Time.unscaledDeltaTime;
        if (horizontal) _x.Step(dt, movementType, inertia, decelerationRate, elasticity);
        else _x.Velocity = 0;
        if (vertical) _y.Step(dt, movementType, inertia, decelerationRate, elasticity);
        else _y.Velocity = 0;
        Write();
        var now = new Vector2(_x.Position, _y.Position);
        if (!(now.x == _lastPosition.x && now.y == _lastPosition.y))
        {
            bool first = float.IsNaN(_lastPosition.x);
            _lastPosition = now;
            if (!first) onValueChanged.Invoke(normalizedPosition);
        }
    }
}
