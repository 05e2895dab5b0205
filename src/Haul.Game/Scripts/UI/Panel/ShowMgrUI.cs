/*
 * Shows the exhibition's state and leads on to the screens that change it. OnBind wires the
 * buttons and the slot list and clones the key cards; OnOpen then copies the current Game values
 * into the labels, the bar, the cards and the list. A tapped slot row goes through the static
 * ListItem.OnClick to ShowSelectUI, which opens on that slot. When this panel resumes, the visible
 * rows are refreshed, and each one compares its slot and item with what it last drew before
 * redrawing.
 */
using System.Globalization;
using Haul.Engine.Input;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The exhibition manager: totals, value-level progress, bonuses, the nine ad-free keys and the list of
/// the eleven slots. The totals are read when it opens; the slot list follows on resume.
/// </summary>
public sealed class ShowMgrUI : UIPanel<ShowMgrUI>
{
    /// <summary>The collection value of the last level, the end of the progress bar.</summary>
    public const float ProgressMax = 1250f;

    [AutoBind] VirtualList _list = null!;
    [AutoBind] Label _priceTotal = null!;
    [AutoBind] Label _priceProfit = null!;
    [AutoBind] Button _btnProfit = null!;
    [AutoBind] Button _btnTip1 = null!;
    [AutoBind] SceneObject _profitPanel = null!;
    [AutoBind] Label _profitValue = null!;
    [AutoBind] Button _btnBack = null!;
    [AutoBind] Slider _progress = null!;
    [AutoBind] Label _showValue = null!;
    [AutoBind] Label _buff1Value = null!;
    [AutoBind] Label _buff2Value = null!;
    [AutoBind] Label _buff3Value = null!;
    [AutoBind] Label _buff4Value = null!;
    [AutoBind] Label _speed = null!;
    [AutoBind] Label _adCardCount = null!;
    [AutoBind] Transform _adGroup = null!;
    [AutoBind] RectTransform _step = null!;
    [AutoBind] Label _stepValue = null!;

    /// <summary>Card i stands for ad-free key i.</summary>
    public readonly List<CardItem> cards = new();

    protected override void OnBind()
    {
        // Must come first: the lines below already use the bound fields.
        this.AutoBind();
        _list.onBind = (index, row) => row.GetComponent<ListItem>()?.Set(index);
        ListItem.OnClick = slot =>
        {
            // Set before Open, because ShowSelectUI loads pendingId in its OnOpen.
            ShowSelectUI.Ins.pendingId = slot;
            ShowSelectUI.Ins.Open();
        };
        // The group's first child is card 0 and the template for cards 1 to 8. Without it the list
        // stays empty and OnOpen counts 0 owned.
        if (_adGroup.childCount > 0 && _adGroup.GetChild(0).sceneObject.GetComponent<CardItem>() is { } first)
        {
            cards.Add(first);
            for (int i = 1; i < 9; i++)
            {
                var copy = SceneObject.Instantiate(first, _adGroup);
                copy.sceneObject.name = "Card" + i.ToString(CultureInfo.InvariantCulture);
                // Binds now, since the next line needs the card field; a repeated call returns at
                // once.
                copy.Bind();
                copy.card.sprite = GameView.AdCardSprite(i);
                cards.Add(copy);
            }
        }
        _btnProfit.onClick.AddListener(() => CollectionValueUI.Ins.Open());
        _btnBack.onClick.AddListener(Close);
        _btnTip1.onClick.AddListener(() => _profitPanel.SetActive(true));
        _profitPanel.SetActive(false);
    }

    protected override void OnUpdate()
    {
        // A tooltip: any press hides it, and the tip button's click shows it again.
        if (Input.GetMouseButtonDown(0)) _profitPanel.SetActive(false);
    }

    protected override void OnOpen()
    {
        // Without a game the panel keeps its previous texts and the list is not refilled.
        if (Game.Ins is not { } game) return;
        // profitValue counts thousandths on top of a base of 50: a value of 20 gives (20 + 50) *
        // 0.001 = 0.07, so a showPrice of 1000 yields 70.
        float rate = (game.profitValue + 50) * 0.001f;
        _priceTotal.text = Game.PriceFormat(game.showPrice);
        _priceProfit.text = Game.PriceFormat(rate * game.showPrice);
        _profitValue.text = "当前利率:" + GameNumberFormatter.Percent(rate);
        _showValue.text = game.showValue.ToString(CultureInfo.InvariantCulture);
        _progress.value = game.showValue / ProgressMax;
        // From level 9 on there is no next target, so the step marker is hidden.
        bool next = game.showLevel < 9;
        _step.sceneObject.SetActive(next);
        if (next)
        {
            // The entry at index showLevel holds the next target; a negative level is read as 0.
            int target = ShowLevelBuff.ShowLevelBuffs[Math.Max(game.showLevel, 0)].target;
            // Same scale as the progress bar: a target of 250 gives 250 / 1250 = 0.2. Both anchors
            // take this x, so the marker sits at that fraction of its parent's width, and y is
            // kept.
            float x = target / ProgressMax;
            _step.anchorMin = new Vector2(x, _step.anchorMin.y);
            _step.anchorMax = new Vector2(x, _step.anchorMax.y);
            _stepValue.text = target.ToString(CultureInfo.InvariantCulture);
        }
        // Total first, then the bonus over the base of 400: a showSpeed of 30 reads "430 (+30)".
        _speed.text = string.Format(CultureInfo.InvariantCulture, "{0} (+{1})", game.showSpeed + 400, game.showSpeed);
        _buff1Value.text = "+" + game.hubCount.ToString(CultureInfo.InvariantCulture);
        // The bonus alone, without the base 50 that the rate above includes.
        _buff2Value.text = "+" + GameNumberFormatter.Percent(game.profitValue * 0.001);
        _buff3Value.text = "+" + game.pendingOrder.ToString(CultureInfo.InvariantCulture);
        _buff4Value.text = "+" + game.purchaseLimit.ToString(CultureInfo.InvariantCulture);
        int owned = 0;
        for (int i = 0; i < cards.Count; i++)
        {
            // adCard is a bit mask with bit i for card i: the value 5 (binary 101) lights cards 0
            // and 2 and reads "2/9".
            bool has = (game.adCard & (1 << i)) != 0;
            if (has) owned++;
            cards[i].SetOwned(has);
        }
        _adCardCount.text = owned.ToString(CultureInfo.InvariantCulture) + "/9";
        // One row per slot, matching ShowSelectUI.SlotCount.
        _list.Refill(11);
    }

    protected override void OnResume() => _list.RefreshVisible();

    /// <summary>One ad-free key: lit while owned, greyed with its outline while not.</summary>
    public sealed class CardItem : Behaviour
    {
        public static readonly Color Missing = new(0.4f, 0.4f, 0.4f, 1);

        [AutoBind] public Image outline = null!;
        [AutoBind("")] public Image card = null!;
        bool _bound;

        protected override void Awake() => Bind();

        /// <summary>
        /// Runs once, from Awake or from the first caller that needs the fields, whichever is
        /// earlier.
        /// </summary>
        public void Bind()
        {
            if (_bound) return;
            _bound = true;
            this.AutoBind();
        }

        public void SetOwned(bool owned)
        {
            Bind();
            outline.sceneObject.SetActive(!owned);
            card.color = owned ? Color.white : Missing;
        }
    }

    /// <summary>A slot row: the collectible's picture, its entry markers and name, or "藏品未放置".</summary>
    public sealed class ListItem : Behaviour
    {
        public static readonly Color EmptyName = new(0.5f, 0.5f, 0.5f, 1);
        public static readonly Color EmptyPicture = new(0.1f, 0.1f, 0.1f, 1);

        /// <summary>Called with the slot of a clicked row.</summary>
        public static Action<int>? OnClick;

        /// <summary>
        /// Registers the reset once, before OnClick is first used; after a reset, clicks do nothing
        /// until OnBind assigns a handler again.
        /// </summary>
        static ListItem() => Statics.OnReset(() => OnClick = null);

        [AutoBind] public Image item = null!;
        [AutoBind] public SceneObject entry1 = null!;
        [AutoBind] public SceneObject entry2 = null!;
        [AutoBind] public SceneObject entry3 = null!;
        [AutoBind] public SceneObject entry4 = null!;
        [AutoBind] public Label itemName = null!;

        /// <summary>
        /// Equals no real slot, so the first Set draws even an empty slot 0, and clicks before it
        /// are ignored.
        /// </summary>
        int _slot = -1;
        BagItem? _shown;
        bool _bound;

        /// <summary>The slot the row shows, −1 before the first.</summary>
        public int Slot => _slot;

        protected override void Awake() => Bind();

        void Bind()
        {
            if (_bound) return;
            _bound = true;
            this.AutoBind();
            // Added once per row; it reads _slot at click time, so a row reused for another slot
            // reports the current one.
            GetComponent<Button>()?.onClick.AddListener(() => { if (_slot >= 0) OnClick?.Invoke(_slot); });
        }

        /// <summary>Shows slot <paramref name="slot"/>, redrawn only when the slot or its item changed.</summary>
        public void Set(int slot)
        {
            Bind();
            // Null for an empty slot and also when there is no game; both draw as not placed.
            var shown = Game.Ins?.showSelect[slot];
            // Items are compared by reference, so a different BagItem object in the slot causes a
            // redraw.
            if (slot == _slot && ReferenceEquals(shown, _shown)) return;
            _slot = slot;
            _shown = shown;
            ItemPopup.ShowEntryMarks(shown, entry1, entry2, entry3, entry4);
            itemName.text = shown != null ? shown.Data.itemName : "藏品未放置";
            itemName.color = shown != null ? Color.white : EmptyName;
            // Slots 0 to 10 map to item ids 35 to 45, as in ShowSelectUI. The picture is set for
            // an empty slot too, and the dark tint below marks it as empty.
            item.sprite = ItemSystem.Ins.GetItemSprite(35 + slot);
            item.color = shown != null ? Color.white : EmptyPicture;
        }
    }
}
