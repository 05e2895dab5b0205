using System.Globalization;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The batch sale's confirmation: the items grouped by kind and price (dearest first), the total after the sales
/// fee taken once on the whole batch; OK runs the sale, Cancel keeps the selection.
/// </summary>
public sealed class PatchSellUI : UIPanel<PatchSellUI>
{
    [AutoBind] Button _btnCancel = null!;
    [AutoBind] Button _btnOk = null!;
    [AutoBind] Label _totalPrice = null!;
    [AutoBind] VirtualList _scroll = null!;
    readonly List<int> _cnt = new();
    readonly List<int> _start = new();
    readonly List<BagItem> _data = new();
    List<BagItem>? _pendingData;
    Action? _okCall;
    long _total;

    public override UILayer Layer => UILayer.Popup;

    /// <summary>The batch in its sorted order.</summary>
    public IReadOnlyList<BagItem> Data => _data;

    /// <summary>The rows: index of each run's first item in <see cref="Data"/> and its length.</summary>
    public IEnumerable<(int Start, int Count)> Rows => _start.Zip(_cnt);

    /// <summary>The batch's total before the fee.</summary>
    public long Total => _total;

    /// <summary>Shows <paramref name="data"/> and runs <paramref name="okCall"/> on OK.</summary>
    public void Set(List<BagItem> data, Action okCall)
    {
        _pendingData = data;
        _okCall = okCall;
        Open();
    }

    protected override void OnBind()
    {
        this.AutoBind();
        _btnCancel.onClick.AddListener(Close);
        _btnOk.onClick.AddListener(() =>
        {
            var ok = _okCall;
            ok?.Invoke();
            Close();
        });
        _scroll.onBind = (k, row) => row.GetComponent<ListItem>()?.Set(_data[_start[k]], _cnt[k]);
    }

    protected override void OnOpen()
    {
        var pending = _pendingData;
        if (pending == null) return;
        _pendingData = null;
        _data.Clear();
        _cnt.Clear();
        _start.Clear();
        foreach (var item in pending) _data.Insert(InsertAt(item), item);
        long total = 0;
        for (int i = 0; i < _data.Count; i++)
        {
            var item = _data[i];
            total += item.price;
            if (i > 0 && _data[i - 1].id == item.id && _data[i - 1].price == item.price) _cnt[^1]++;
            else
            {
                _start.Add(i);
                _cnt.Add(1);
            }
        }
        _total = total;
        _totalPrice.text = Game.PriceFormat(Game.Ins!.AfterTax(total));
        UITaxTip.Price = total;
        _scroll.Refill(_start.Count);
    }

    // Before the first item that is cheaper, or as dear with a lower id: dearest first, equal items in hand-over order.
    int InsertAt(BagItem item)
    {
        for (int i = 0; i < _data.Count; i++)
        {
            var other = _data[i];
            if (other.price < item.price || (other.price == item.price && other.id < item.id)) return i;
        }
        return _data.Count;
    }

    /// <summary>One row: the item's ring, picture, name and price, and how many of it are sold.</summary>
    public sealed class ListItem : Behaviour
    {
        [AutoBind] public Image ring = null!;
        [AutoBind] public Image item = null!;
        [AutoBind] public Label itemName = null!;
        [AutoBind] public Label price = null!;
        [AutoBind] public Label count = null!;
        BagItem? _last;

        protected override void Awake() => this.AutoBind();

        public void Set(BagItem data, int n)
        {
            count.text = string.Format(CultureInfo.InvariantCulture, "x{0}", n);
            if (ReferenceEquals(_last, data)) return;
            _last = data;
            var system = ItemSystem.Ins;
            ring.color = system.QualityColorLine(data.Data.quality);
            item.sprite = system.GetItemSprite(data.id);
            itemName.text = data.Data.itemName;
            price.text = data.price.ToString("N0", CultureInfo.InvariantCulture);
        }
    }
}
