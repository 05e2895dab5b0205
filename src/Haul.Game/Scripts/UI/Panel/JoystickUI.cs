using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The virtual joystick, open during the whole game under every other screen. A drag that starts anywhere on its
/// area brings the stick under the finger; the knob follows within <see cref="HandleRange"/> and its direction
/// steers the player. Releasing puts the stick back at rest.
/// </summary>
public sealed class JoystickUI : UIPanel<JoystickUI>
{
    [AutoBind] RectTransform _joystickRect = null!;
    [AutoBind] RectTransform _joystickHandle = null!;
    [AutoBind] RectTransform? _targetToRotate = null;
    [AutoBind] CanvasGroup? _group = null;

    /// <summary>The knob's travel in the base's local units.</summary>
    public float HandleRange = 80;

    Vector3 _startPosition;
    Vector2 _direction;
    float _rotationAngle;

    public override UILayer Layer => UILayer.Bottom;

    /// <summary>The stick's direction now, length 0 to 1.</summary>
    public Vector2 Direction => _direction;

    /// <summary>The stick's angle now, in degrees from the x axis.</summary>
    public float RotationAngle => _rotationAngle;

    protected override void OnBind()
    {
        this.AutoBind();
        _startPosition = Base.position;
        var listener = Go!.GetComponent<JoystickListener>() ?? Go.AddComponent<JoystickListener>();
        listener.OnBeginDragAction = BeginDrag;
        listener.OnDragAction = Drag;
        listener.OnEndDragAction = EndDrag;
        ResetStick();
    }

    protected override void OnClose() => SetMove(Vector2.zero);

    /// <summary>The stick's parent: it moves under the finger and back.</summary>
    Transform Base => _joystickRect.parent ?? _joystickRect;

    void ResetStick()
    {
        Base.position = _startPosition;
        _joystickHandle.anchoredPosition = Vector2.zero;
        _rotationAngle = 0;
        _direction = Vector2.zero;
        if (_targetToRotate != null)
        {
            _targetToRotate.localEulerZ = 0;
            _targetToRotate.sceneObject.SetActive(false);
        }
        if (_group != null) _group.alpha = 0.4f;
    }

    void BeginDrag(PointerEventData e)
    {
        if (_group != null) _group.alpha = 1;
        _targetToRotate?.sceneObject.SetActive(true);
        // Where the press went down, so the first move already steers from there.
        Base.position = new Vector3(e.pressPosition.x, e.pressPosition.y, Base.position.z);
    }

    void Drag(PointerEventData e)
    {
        var p = UIUtility.ScreenToLocal(_joystickRect, e.position);
        if (p.magnitude > HandleRange) p = p.normalized * HandleRange;
        _joystickHandle.anchoredPosition = p;
        if (p != Vector2.zero)
        {
            _direction = p / HandleRange;
            _rotationAngle = MathF.Atan2(_direction.y, _direction.x) * (180 / MathF.PI);
        }
        else _direction = Vector2.zero;
        if (_targetToRotate != null) _targetToRotate.localEulerZ = _rotationAngle;
        SetMove(_direction);
    }

    void EndDrag(PointerEventData e)
    {
        ResetStick();
        SetMove(Vector2.zero);
    }

    static void SetMove(Vector2 direction)
    {
        if (PlayerController.Ins is { } player) player.Move = direction;
    }

    /// <summary>Forwards the drag events of the joystick's area to the screen.</summary>
    public sealed class JoystickListener : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public Action<PointerEventData>? OnBeginDragAction;
        public Action<PointerEventData>? OnDragAction;
        public Action<PointerEventData>? OnEndDragAction;

        public void OnBeginDrag(PointerEventData e) => OnBeginDragAction?.Invoke(e);
        public void OnDrag(PointerEventData e) => OnDragAction?.Invoke(e);
        public void OnEndDrag(PointerEventData e) => OnEndDragAction?.Invoke(e);
    }
}
