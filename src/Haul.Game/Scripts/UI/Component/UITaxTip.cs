using System.Globalization;
using Haul.Engine.Input;
using Haul.Engine.UI;

namespace Haul;

/// <summary>The sale-fee tip beside an item's price: price, fee, what is left, and the rate; a press outside closes it.</summary>
public sealed class UITaxTip : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    static readonly CultureInfo Chinese = CultureInfo.GetCultureInfo("zh-CN");

    /// <summary>The price of the item whose tip is shown (set by the item popup).</summary>
    public static long Price;

    static UITaxTip() => Statics.OnReset(() => Price = 0);

    [AutoBind] Label _price = null!;
    [AutoBind] Label _tax = null!;
    [AutoBind] Label _realPrice = null!;
    [AutoBind] Label _taxText = null!;
    bool _enter;

    protected override void Awake() => this.AutoBind();

    // The rate is written on every enable too, so the label always matches the fee beside it.
    protected override void OnEnable()
    {
        double rate = Game.Ins!.TaxRate;
        long fee = (long)(rate * Price);
        _taxText.text = string.Format(Chinese, "手续费 ({0:P0})", rate);
        _price.text = Game.PriceFormat(Price);
        _tax.text = Game.PriceFormat(fee);
        _realPrice.text = Game.PriceFormat(Price - fee);
    }

    protected override void OnDisable() => _enter = false;

    protected override void LateUpdate()
    {
        if (!_enter && Input.GetMouseButtonDown(0)) sceneObject.SetActive(false);
    }

    public void OnPointerEnter(PointerEventData e) => _enter = true;

    public void OnPointerExit(PointerEventData e) => _enter = false;
}
