using Haul.Engine.UI;

namespace Haul;

/// <summary>The label over the home scene's interest facility: the income waiting to be collected.</summary>
public class ProfitObject : Behaviour
{
    [AutoBind] Label _price = null!;
    [AutoBind] SceneObject _root = null!;

    double _shown = double.NaN;

    /// <summary>The holder of the label.</summary>
    public SceneObject Root => _root;

    protected override void Start() => this.AutoBind();

    protected override void Update()
    {
        double pending = SaveData.Ins.PendingProfit;
        if (_price == null || pending.Equals(_shown)) return;
        _shown = pending;
        _price.text = Game.PriceFormat(pending);
    }
}
