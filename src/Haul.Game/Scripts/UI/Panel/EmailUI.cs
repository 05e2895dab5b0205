using System.Globalization;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The mailbox: unopened mail newest first, then opened mail (dimmed) latest first. A tap opens a mail
/// and credits its coins; "get all" opens every mail; "clear" drops the opened ones. Nothing here
/// saves: the home screen saves when it resumes.
/// </summary>
public sealed class EmailUI : UIPanel<EmailUI>
{
    [AutoBind] Button _btnGetAll = null!;
    [AutoBind] Button _btnClear = null!;
    [AutoBind] Button _btnBack = null!;
    [AutoBind] SceneObject _null = null!;
    [AutoBind] VirtualList _list = null!;

    protected override void OnBind()
    {
        this.AutoBind();
        _btnBack.onClick.AddListener(Close);
        _btnGetAll.onClick.AddListener(GetAll);
        _btnClear.onClick.AddListener(Clear);
        _list.onBind = (index, row) => Row(row).Set(index);
        // A sale settled while the box is open arrives as new mail at the top.
        SaveData.Ins.OnShelvesUpdated += () => { if (IsActive) Refresh(); };
    }

    protected override void OnOpen()
    {
        _list.Refill(SaveData.Ins.EmailCount);
        Refresh();
        CoinUI.Ins.Open();
    }

    protected override void OnClose() => CoinUI.Ins.Close();

    /// <summary>Shows the mail as it stands now, keeping the scroll position; the buttons follow what there is.</summary>
    public void Refresh()
    {
        var data = SaveData.Ins;
        _list.ExtendInPlace(data.EmailCount);
        _list.RefreshVisible();
        _null.SetActive(data.EmailCount == 0);
        _btnClear.sceneObject.SetActive(data.EmailCount > 0);
        _btnGetAll.sceneObject.SetActive(data.Email.Count > 0);
    }

    void GetAll()
    {
        var data = SaveData.Ins;
        for (int i = data.Email.Count - 1; i >= 0; i--) data.OpenEmail(i);
        Refresh();
    }

    void Clear()
    {
        SaveData.Ins.OnEmail.Clear();
        Refresh();
    }

    /// <summary>Opens the mail a row shows (the row's own mail, wherever it stands in the list now).</summary>
    void Open(ListItem row)
    {
        var data = SaveData.Ins;
        int i = row.Mail == null || row.Opened ? -1 : data.Email.IndexOf(row.Mail);
        if (i < 0) return;
        data.OpenEmail(i);
        Refresh();
    }

    ListItem Row(SceneObject row)
    {
        var item = row.GetComponent<ListItem>() ?? row.AddComponent<ListItem>();
        item.Owner ??= this;
        return item;
    }

    /// <summary>One mail: kind, text, coins, age, and the place badge of a leaderboard reward.</summary>
    public sealed class ListItem : BoundRow
    {
        [AutoBind] Label _price = null!;
        [AutoBind] Label _title = null!;
        [AutoBind] Label _info = null!;
        [AutoBind] Label _time = null!;
        [AutoBind] SceneObject _redPoint = null!;
        [AutoBind] SceneObject _black = null!;
        [AutoBind] SceneObject _rankGo = null!;
        [AutoBind] Label _range = null!;
        [AutoBind] Label _rank = null!;
        [AutoBind] ImageStateSwitcher _icon = null!;

        internal EmailUI? Owner;

        /// <summary>The mail shown.</summary>
        public EmailData? Mail { get; private set; }

        /// <summary>It was shown as opened (true until the first mail is shown).</summary>
        public bool Opened { get; private set; } = true;

        /// <summary>Its place in the list.</summary>
        public int Index { get; private set; }

        protected override void OnBound()
        {
            if (GetComponent<Button>() is { } button) button.onClick.AddListener(() => Owner?.Open(this));
        }

        /// <summary>Shows mail number <paramref name="index"/> of the display order; nothing is redrawn when it is the same mail in the same state.</summary>
        public void Set(int index)
        {
            EnsureBound();
            Index = index;
            var (mail, opened) = SaveData.Ins.GetEmail(index);
            if (ReferenceEquals(mail, Mail) && opened == Opened) return;
            Mail = mail;
            Opened = opened;

            _redPoint.SetActive(!opened);
            _black.SetActive(opened);
            bool ranked = mail.type == EmailData.Type.RankReward;
            _rankGo.SetActive(ranked);
            if (ranked)
            {
                int place = mail.rank + 1;
                _rank.text = place.ToString(CultureInfo.InvariantCulture);
                _icon.SetState(IconState(place));
                _range.text = RangeText(place);
            }
            _title.text = Title(mail.type);
            _info.text = Info(mail);
            _price.text = Game.PriceFormat(mail.price);
            _time.text = AgeText(TimeManager.UtcNow - new DateTime(mail.tick, DateTimeKind.Utc));
        }

        /// <summary>The place badge: 0 for places 1–3, 1 up to 10, 2 up to 50, 3 beyond.</summary>
        public static int IconState(int place) => RankingData.PlaceBand(place);

        public static string RangeText(int place) => RankingData.RangeText(place);

        public static string Title(EmailData.Type type) => type switch
        {
            EmailData.Type.ShowProfit => "展馆利息发放",
            EmailData.Type.RankReward => "排行榜奖励发放",
            EmailData.Type.GoodsSold => "交易行出售成功",
            _ => "",
        };

        /// <summary>The info line; a catalogue id the catalogue lacks shows no name.</summary>
        public static string Info(EmailData mail) => mail.type switch
        {
            EmailData.Type.ShowProfit => "今日利息已发放",
            EmailData.Type.RankReward => ItemName(35 + mail.id) + "榜",
            EmailData.Type.GoodsSold => string.Format(CultureInfo.InvariantCulture, "{0}x{1} 售出", ItemName(mail.id), mail.rank),
            _ => "",
        };

        /// <summary>The age in whole days, else hours, minutes or seconds; a stamp ahead of the clock reads as now.</summary>
        public static string AgeText(TimeSpan age)
        {
            if (age < TimeSpan.Zero) age = TimeSpan.Zero;
            var (value, unit) = age.TotalDays >= 1 ? ((int)age.TotalDays, "天")
                : age.TotalHours >= 1 ? ((int)age.TotalHours, "小时")
                : age.TotalMinutes >= 1 ? ((int)age.TotalMinutes, "分钟")
                : ((int)age.TotalSeconds, "秒");
            return value.ToString(CultureInfo.InvariantCulture) + unit + "前";
        }

        static string ItemName(int id) => ItemCell.Record(id)?.itemName ?? "";
    }
}
