using Haul.Engine.UI;

namespace Haul;

/// <summary>Shows a press-outside-to-close tip (the sale-fee tip) when its object is clicked.</summary>
public sealed class TipOpener : Behaviour, IPointerClickHandler
{
    public SceneObject? tip;

    public void OnPointerClick(PointerEventData e)
    {
        if (tip != null) tip.SetActive(true);
    }
}
