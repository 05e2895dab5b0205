using Haul.Engine.Rendering;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The label over the home scene's interest facility: the income waiting to be collected. The label is UI on the
/// scene's own canvas (under the screens), kept over this object's place through the main camera.
/// </summary>
public class ProfitObject : Behaviour
{
    [AutoBind] Label _price = null!;
    [AutoBind] SceneObject _root = null!;

    double _shown = double.NaN;

    /// <summary>The holder of the label.</summary>
    public SceneObject Root => _root;

    /// <summary>The amount shown.</summary>
    public Label Price => _price;

    protected override void Start() => this.AutoBind();

    protected override void Update()
    {
        double pending = SaveData.Ins.PendingProfit;
        if (_price == null || pending.Equals(_shown)) return;
        _shown = pending;
        _price.text = Game.PriceFormat(pending);
    }

    protected override void LateUpdate()
    {
        if (_root == null || Camera.main is not { } cam) return;
        var at = cam.WorldToScreenPoint(transform.position);
        var holder = _root.transform;
        if ((Vector2)holder.position != (Vector2)at) holder.position = at;
    }
}
