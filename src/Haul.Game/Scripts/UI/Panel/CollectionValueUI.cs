using System.Globalization;
using Haul.Engine.UI;

namespace Haul;

/// <summary>The ten value levels: the collection value each needs, the bonus it gives, reached or not.</summary>
public sealed class CollectionValueUI : UIPanel<CollectionValueUI>
{
    [AutoBind] Button _black = null!;
    [AutoBind] VirtualList _list = null!;

    public override UILayer Layer => UILayer.Popup;

    protected override void OnBind()
    {
        this.AutoBind();
        _black.onClick.AddListener(Close);
        _list.onBind = (index, row) => row.GetComponent<ListItem>()?.Set(index);
    }

    protected override void OnOpen() => _list.Refill(ShowLevelBuff.ShowLevelBuffs.Length);

    /// <summary>The label of a level's bonus.</summary>
    public static string BuffLabel(ShowLevelBuff.Buff buff) => buff switch
    {
        ShowLevelBuff.Buff.HubCount => "仓库页数",
        ShowLevelBuff.Buff.PendingOrder => "交易行挂单数",
        ShowLevelBuff.Buff.PurchaseLimit => "每日限购次数",
        ShowLevelBuff.Buff.ProfitValue => "每日利率",
        _ => "",
    };

    /// <summary>One value level; the rate that every level adds is not shown per row.</summary>
    public sealed class ListItem : Behaviour
    {
        [AutoBind] public SceneObject on = null!;
        [AutoBind] public SceneObject off = null!;
        [AutoBind] public Label target1 = null!;
        [AutoBind] public Label target2 = null!;
        [AutoBind] public Label buff1 = null!;
        [AutoBind] public Label buff1Value = null!;

        int _index = -1;
        int _value = -1;
        bool _bound;

        protected override void Awake() => Bind();

        void Bind()
        {
            if (_bound) return;
            _bound = true;
            this.AutoBind();
        }

        /// <summary>Shows level row <paramref name="index"/>, redrawn only when the row or the collection value changed.</summary>
        public void Set(int index)
        {
            Bind();
            int value = Game.Ins?.showValue ?? 0;
            if (index == _index && value == _value) return;
            _index = index;
            _value = value;
            var level = ShowLevelBuff.ShowLevelBuffs[index];
            string target = level.target.ToString(CultureInfo.InvariantCulture);
            target1.text = target;
            target2.text = target;
            buff1.text = BuffLabel(level.buff1);
            buff1Value.text = "+" + level.value1.ToString(CultureInfo.InvariantCulture);
            bool reached = value >= level.target;
            on.SetActive(reached);
            off.SetActive(!reached);
        }
    }
}
