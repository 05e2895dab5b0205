using Haul.Engine.Input;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The game's input module: the standard pointer module that also tracks the UI object and the
/// control under the pointer and raises two global events, a primary press and a completed click
/// on a control (pressed and released on the same one, interactable or not).
/// </summary>
public sealed class CustomInputModule : PointerInputModule
{
    static CustomInputModule? _ins;

    static CustomInputModule() => Statics.OnReset(() =>
    {
        _ins = null;
        OnDown = null;
        OnClick = null;
    });

    /// <summary>The UI object the pointer entered last; null when it is over nothing.</summary>
    public SceneObject? lastEnterGo { get; private set; }

    /// <summary>The nearest control on <see cref="lastEnterGo"/> or its parents.</summary>
    public Selectable? select { get; private set; }

    /// <summary>The control under the pointer when the primary button went down.</summary>
    public Selectable? pressSelect { get; private set; }

    /// <summary>Every primary press; true when the pointer is over a UI object.</summary>
    public static event Action<bool>? OnDown;

    /// <summary>The primary button went up over the control it went down on.</summary>
    public static event Action<Selectable>? OnClick;

    /// <summary>The module of the current event system, added to it when missing.</summary>
    public static CustomInputModule? Ins
    {
        get
        {
            if (_ins != null) return _ins;
            var system = EventSystem.current;
            if (system == null) return null;
            _ins = system.GetComponent<CustomInputModule>() ?? system.sceneObject.AddComponent<CustomInputModule>();
            return _ins;
        }
    }

    /// <summary>The pointer is over a UI object.</summary>
    public bool IsEnter => lastEnterGo != null;

    /// <summary>True when the pointer is over <paramref name="target"/> or an object below it.</summary>
    public bool IsPointerOverTransform(Transform target) =>
        lastEnterGo != null && target != null && lastEnterGo.transform.IsChildOf(target);

    public override void Process()
    {
        base.Process();
        if (Input.GetMouseButtonDown(0))
        {
            pressSelect = select;
            OnDown?.Invoke(IsEnter);
        }
        if (Input.GetMouseButtonUp(0) && select != null && select == pressSelect) OnClick?.Invoke(select);
    }

    protected override void OnPointerEntered(SceneObject? target)
    {
        if (target == lastEnterGo) return;
        lastEnterGo = target;
        select = target?.GetComponentInParent<Selectable>();
    }
}
