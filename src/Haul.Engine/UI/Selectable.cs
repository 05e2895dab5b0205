namespace Haul.Engine.UI;

/// <summary>
/// Base of the controls: an interactable flag (also gated by canvas groups above), a target
/// graphic tinted by state (normal, pressed, disabled) and the press tracking behind it.
/// A control that is not interactable still catches pointer rays; it just does not react.
/// The tint is set when the state changes (press, enter, exit, the flag, a group above, a new parent), not every frame.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [SerializeField] bool _interactable = true;
    [SerializeField] Graphic? _targetGraphic;
    [SerializeField] Color _normalColor = Color.white;
    [SerializeField] Color _pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    [SerializeField] Color _disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    bool _down, _inside;

    [ThreadStatic] static List<Selectable>? _below;

    static Selectable() => Transform.ParentChanged += RefreshTints;

    /// <summary>The graphic tinted by state; the graphic on the same object when not set.</summary>
    public Graphic? targetGraphic { get => _targetGraphic; set { _targetGraphic = value; ApplyTint(); } }
    public Color normalColor { get => _normalColor; set { _normalColor = value; ApplyTint(); } }
    public Color pressedColor { get => _pressedColor; set { _pressedColor = value; ApplyTint(); } }
    public Color disabledColor { get => _disabledColor; set { _disabledColor = value; ApplyTint(); } }

    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>Interactable itself and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(transform);

    /// <summary>Held down with the pointer still inside.</summary>
    public bool isPressed => _down && _inside && IsInteractable();

    protected override void Awake()
    {
        if (_targetGraphic == null) _targetGraphic = GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        _down = _inside = false;
        ApplyTint();
    }

    /// <summary>Shows the current state on the target graphic.</summary>
    protected void ApplyTint()
    {
        if (_targetGraphic == null || _owner == null || !_awakened) return;
        _targetGraphic.tint = !IsInteractable() ? _disabledColor : isPressed ? _pressedColor : _normalColor;
    }

    /// <summary>Re-applies the tints of the live controls in <paramref name="root"/>'s subtree (a group above them or their parent changed).</summary>
    internal static void RefreshTints(Transform root)
    {
        if (!root.sceneObject.activeInHierarchy) return;
        var list = _below ??= new List<Selectable>();
        int start = list.Count;
        root.sceneObject.GetComponentsInChildren(list);
        for (int i = start; i < list.Count; i++)
            if (list[i].isActiveAndEnabled) list[i].ApplyTint();
        list.RemoveRange(start, list.Count - start);
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        _down = true;
        _inside = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        _down = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        _inside = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        _inside = false;
        ApplyTint();
    }
}

/// <summary>A pressable control that tells its listeners when it is clicked.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Called on every click while interactable. Copies of the button start with no listeners.</summary>
    public readonly UIEvent onClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) onClick.Invoke();
    }
}

/// <summary>An on/off control; in a <see cref="ToggleGroup"/> at most one toggle is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] bool _isOn;
    [SerializeField] ToggleGroup? _group;

    /// <summary>Shown while on (the check mark).</summary>
    public Graphic? graphic;

    /// <summary>Called with the new state whenever it changes through <see cref="isOn"/> or a click.</summary>
    public readonly UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (isActiveAndEnabled) _group?.Register(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _group != null && _group.isActiveAndEnabled && !_group.allowSwitchOff && !_group.AnyOtherOn(this)) return;
        _isOn = value;
        if (value && _group != null && _group.isActiveAndEnabled) _group.TurnOthersOff(this, notify);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowGraphic()
    {
        if (graphic != null) graphic.enabled = _isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        if (_isOn && _group != null && _group.isActiveAndEnabled) _group.TurnOthersOff(this, false);
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) isOn = !_isOn;
    }
}

/// <summary>Keeps at most one of its toggles on; with <see cref="allowSwitchOff"/> off, the one that is on cannot be clicked off.</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    readonly List<Toggle> _toggles = new();

    public IReadOnlyList<Toggle> toggles => _toggles;

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool AnyOtherOn(Toggle t)
    {
        foreach (var o in _toggles)
            if (o != t && o.isOn) return true;
        return false;
    }

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t == on || !t.isOn) continue;
            if (notify) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => _toggles.Exists(t => t.isOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);

    public void SetAllTogglesOff(bool notify = true)
    {
        bool keep = allowSwitchOff;
        allowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
            if (notify) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        allowSwitchOff = keep;
    }
}

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value in a range picked by pressing or dragging along the control; shows it with a fill and a handle.</summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [SerializeField] float _value;
    [SerializeField] float _minValue;
    [SerializeField] float _maxValue = 1;
    [SerializeField] bool _wholeNumbers;

    /// <summary>Stretched from the start of the track to the value.</summary>
    public RectTransform? fillRect;
    /// <summary>Placed at the value.</summary>
    public RectTransform? handleRect;
    public SliderDirection direction;

    public readonly UIEvent<float> onValueChanged = new();

    public float minValue { get => _minValue; set { _minValue = value; Set(_value, false); UpdateVisuals(); } }
    public float maxValue { get => _maxValue; set { _maxValue = value; Set(_value, false); UpdateVisuals(); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, false); UpdateVisuals(); } }

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => Mathf.Approximately(_minValue, _maxValue) ? 0 : Mathf.InverseLerp(_minValue, _maxValue, _value);
        set => this.value = Mathf.Lerp(_minValue, _maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        v = Mathf.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    protected override void OnEnable()
    {
        base.OnEnable();
        Set(_value, false);
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillRect != null)
        {
            Vector2 min = Vector2.zero, max = Vector2.one;
            if (Reversed) Set(ref min, axis, 1 - n);
            else Set(ref max, axis, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            Vector2 min = handleRect.anchorMin, max = handleRect.anchorMax;
            float at = Reversed ? 1 - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float f)
    {
        if (axis == 0) v.x = f;
        else v.y = f;
    }

    /// <summary>The rect the pointer is measured in: the handle's or fill's parent, else the slider itself.</summary>
    RectTransform Track => (handleRect?.parent ?? fillRect?.parent) as RectTransform ?? (RectTransform)transform;

    void UpdateDrag(PointerEventData e)
    {
        var track = Track;
        var local = UIUtility.ScreenToLocal(track, e.position);
        var r = track.rect;
        float n = Vertical ? Mathf.InverseLerp(r.yMin, r.yMax, local.y) : Mathf.InverseLerp(r.xMin, r.xMax, local.x);
        if (Reversed) n = 1 - n;
        normalizedValue = n;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) UpdateDrag(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) UpdateDrag(e);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;
}
