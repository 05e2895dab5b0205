using Haul.Engine.Input;
using Haul.Engine.UI;

namespace Haul;

/// <summary>A tooltip that closes itself when the primary button goes down outside it.</summary>
public sealed class UITip : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    bool _enter;

    protected override void OnDisable() => _enter = false;

    protected override void Update()
    {
        if (!_enter && Input.GetMouseButtonDown(0)) sceneObject.SetActive(false);
    }

    public void OnPointerEnter(PointerEventData e) => _enter = true;

    public void OnPointerExit(PointerEventData e) => _enter = false;
}
