using System.Globalization;
using Haul.Engine.UI;
using KorvoSDK;

namespace Haul;

/// <summary>
/// The honour popup: a list of (rare kind, place) honours under a title, for a fresh settlement's honours and
/// for the all-time ones. Showing it checks the ranking achievement with the best rank.
/// </summary>
public sealed class RankTopUI : UIPanel<RankTopUI>
{
    [AutoBind] Button _black = null!;
    [AutoBind] VirtualList _list = null!;
    [AutoBind] Label _title = null!;

    List<ScoreResult> _dataList = new();
    string _pendingTitle = "";

    public override UILayer Layer => UILayer.Popup;

    /// <summary>The honours shown: <see cref="ScoreResult.Score"/> = rare index, <see cref="ScoreResult.Rank"/> = place from 0.</summary>
    public IReadOnlyList<ScoreResult> DataList => _dataList;

    /// <summary>The title of the honours shown.</summary>
    public string Title => _pendingTitle;

    /// <summary>Opens the popup with <paramref name="list"/> under <paramref name="title"/>; nothing for an empty list.</summary>
    public void Show(List<ScoreResult>? list, string title)
    {
        if (list == null || list.Count == 0) return;
        _dataList = list.Where(r => r != null).ToList();
        _pendingTitle = title;
        if (IsActive) Fill(); // already open: the new honours replace the shown ones
        else Open();
        AchievementMgr.Ins?.Check(AchvKey.Ranking, _dataList.Min(r => r.Rank), '<');
    }

    protected override void OnBind()
    {
        this.AutoBind();
        _black.onClick.AddListener(Close);
        _list.onBind = (index, row) =>
        {
            var item = row.GetComponent<ListItem>() ?? row.AddComponent<ListItem>();
            var honour = _dataList[index];
            item.Set(honour.Score, honour.Rank);
        };
    }

    protected override void OnOpen() => Fill();

    void Fill()
    {
        _list.Refill(_dataList.Count);
        _title.text = _pendingTitle;
    }

    /// <summary>One honour: the kind's picture and name, its place and band.</summary>
    public sealed class ListItem : BoundRow
    {
        [AutoBind] public Label range = null!;
        [AutoBind] public Label itemName = null!;
        [AutoBind] public Label rank = null!;
        [AutoBind] public Image item = null!;
        [AutoBind] public ImageStateSwitcher flag = null!;
        [AutoBind] public ImageStateSwitcher icon = null!;

        int _id = -1;
        int _ranking;

        /// <summary>Shows rare kind <paramref name="id"/> at rank <paramref name="ranking"/> (from 0); nothing changes for the same pair.</summary>
        public void Set(int id, int ranking)
        {
            EnsureBound();
            if (id == _id && ranking == _ranking) return;
            _id = id;
            _ranking = ranking;
            int place = ranking + 1;
            range.text = RankingData.RangeText(place);
            int band = RankingData.PlaceBand(place);
            icon.SetState(band);
            flag.SetState(band);
            rank.text = place.ToString(CultureInfo.InvariantCulture);
            // The catalogue's rare items hold the ids from 35 on, in order.
            int itemId = id + 35;
            itemName.text = ItemCell.Record(itemId)?.itemName ?? "";
            item.sprite = ItemCell.Record(itemId) != null ? ItemSystem.Ins.GetItemSprite(itemId) : null;
        }
    }
}
