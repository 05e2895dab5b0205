using System.Globalization;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The achievement list: claimable rows first, then unreached, then claimed, each group by id; the
/// reached count with its bar and the 30-achievement badge; claim-all while anything is claimable.
/// </summary>
public sealed class AchievementUI : UIPanel<AchievementUI>
{
    /// <summary>Reached achievements that light the badge.</summary>
    public const int BadgeCount = 30;

    [AutoBind] Slider _progress = null!;
    [AutoBind] StateSwitcher _reward30 = null!;
    [AutoBind] Label _counter = null!;
    [AutoBind] VirtualList _list = null!;
    [AutoBind] Button _btnGetAll = null!;
    [AutoBind] Button _btnBack = null!;

    readonly List<AchievementConfig> _displayList = new();

    /// <summary>The rows in the order shown.</summary>
    public IReadOnlyList<AchievementConfig> DisplayList => _displayList;

    static List<AchievementConfig> Rows => AchievementMgr.Ins?.data ?? [];

    protected override void OnBind()
    {
        this.AutoBind();
        _btnBack.onClick.AddListener(Close);
        _btnGetAll.onClick.AddListener(ClaimAll);
        if (_list.rowTemplate is { } row)
        {
            var item = row.GetComponent<ListItem>() ?? row.AddComponent<ListItem>();
            item.AutoBind();
        }
        _list.onBind = (i, row) => row.GetComponent<ListItem>()?.Set(i);
    }

    protected override void OnOpen()
    {
        Refresh();
        _list.Refill(_displayList.Count);
        CoinUI.Ins.Open();
    }

    protected override void OnClose() => CoinUI.Ins.Close();

    void ClaimAll()
    {
        if (AchievementMgr.Ins is not { } mgr) return;
        foreach (var row in mgr.data.ToList()) mgr.ClaimReward(row.ID);
        Refresh();
    }

    /// <summary>Sorts the rows, updates the count, the bar, the badge and claim-all, and redraws the list.</summary>
    public void Refresh()
    {
        var rows = Rows;
        var states = SaveData.Ins.AchievementStates;

        // Only ids of the list count, once each: a saved state of a row no longer shipped never shows as reached.
        int reached = 0;
        bool claimable = false;
        foreach (var id in rows.Select(r => r.ID).Distinct())
        {
            int state = states.GetValueOrDefault(id);
            if (state is AchievementMgr.Claimable or AchievementMgr.Claimed) reached++;
            if (state == AchievementMgr.Claimable) claimable = true;
        }

        _displayList.Clear();
        _displayList.AddRange(rows.OrderBy(r => Group(states.GetValueOrDefault(r.ID))).ThenBy(r => r.ID));

        _progress.value = rows.Count == 0 ? 0 : reached / (float)rows.Count;
        _counter.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", reached, rows.Count);
        _reward30.SetState(reached >= BadgeCount ? 1 : 0);
        _btnGetAll.sceneObject.SetActive(claimable);
        _list.ExtendInPlace(_displayList.Count);
        _list.RefreshVisible();
    }

    // 0 claimable, 1 unreached, 2 claimed (and any other state).
    static int Group(int state) => state switch
    {
        AchievementMgr.Claimable => 0,
        0 => 1,
        _ => 2,
    };

    /// <summary>One row: title, description, reward and, by state, the progress text, the claim button or the claimed mark.</summary>
    public sealed class ListItem : Behaviour
    {
        [AutoBind] Label price = null!;
        [AutoBind] Label title = null!;
        [AutoBind] Label desc = null!;
        [AutoBind] Label info = null!;
        [AutoBind] StateSwitcher sta = null!;
        [AutoBind] Button btnGet = null!;

        int _id;

        protected override void Awake()
        {
            this.AutoBind();
            btnGet.onClick.AddListener(Claim);
        }

        /// <summary>Shows row <paramref name="i"/> of the screen's display order.</summary>
        public void Set(int i)
        {
            var row = Ins._displayList[i];
            _id = row.ID;
            title.text = row.Name;
            desc.text = row.Desc;
            price.text = row.Reward.ToString(CultureInfo.InvariantCulture);
            var data = SaveData.Ins;
            int state = data.AchievementStates.GetValueOrDefault(row.ID);
            sta.SetState(state);
            if (state != 0) return;
            info.text = data.Statistics.TryGetValue(row.Key, out int count)
                ? string.Format(CultureInfo.InvariantCulture, "({0}/{1})", Math.Min(Math.Max(count, 0), row.Value), row.Value)
                : "未达成";
        }

        void Claim()
        {
            AchievementMgr.Ins?.ClaimReward(_id);
            Ins.Refresh();
        }
    }
}
