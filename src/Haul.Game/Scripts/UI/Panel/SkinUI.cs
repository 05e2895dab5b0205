using Haul.Engine.UI;

namespace Haul;

/// <summary>The skin shop and wardrobe: every skin (a child of the root, its id the sibling index) bought for coins or worn.</summary>
public sealed class SkinUI : UIPanel<SkinUI>
{
    [AutoBind] Transform root = null!;
    [AutoBind] Button btnBack = null!;

    readonly List<ShowItem> _items = new();

    /// <summary>The skin rows, in id order.</summary>
    public IReadOnlyList<ShowItem> Items => _items;

    protected override void OnBind()
    {
        this.AutoBind();
        btnBack.onClick.AddListener(Close);
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i).sceneObject;
            _items.Add(child.GetComponent<ShowItem>() ?? child.AddComponent<ShowItem>());
        }
    }

    protected override void OnOpen()
    {
        Select(SaveData.Ins.SkinSelect);
        CoinUI.Ins.Open();
    }

    protected override void OnClose()
    {
        CoinUI.Ins.Close();
        if (SaveData.Ins.HasSkin(1)) AchievementMgr.Ins?.Check(AchvKey.FirstEvent, 7, '=');
    }

    /// <summary>Wears skin <paramref name="id"/> (saved with the next save) and redraws every row.</summary>
    public void Select(int id)
    {
        var data = SaveData.Ins;
        data.SkinSelect = id;
        foreach (var item in _items) item.sta.SetState(item.id == id ? 0 : data.HasSkin(item.id) ? 1 : 2);
    }

    /// <summary>One skin: state 0 worn, 1 owned, 2 for sale; its use and buy buttons.</summary>
    public sealed class ShowItem : Behaviour
    {
        [AutoBind] internal GoStateSwitcher sta = null!;
        [AutoBind] Button btnUse = null!;
        [AutoBind] Button btnBuy = null!;

        internal int id;

        protected override void Awake()
        {
            this.AutoBind();
            id = transform.GetSiblingIndex();
            btnUse.onClick.AddListener(() => Ins.Select(id));
            btnBuy.onClick.AddListener(Buy);
        }

        void Buy()
        {
            if (!SaveData.Ins.BuySkin(id))
            {
                TextUI.Ins.Add("金币不够！");
                return;
            }
            TextUI.Ins.Add("购买成功！");
            sta.SetState(1);
        }
    }
}
