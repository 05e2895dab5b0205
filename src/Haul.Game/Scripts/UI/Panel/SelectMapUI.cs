using System.Globalization;
using Haul.Engine.Rendering;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The map choice: three grades (B, A, S) with run time, open extraction points and fee; the equipped pet; the
/// start button, enabled while the coins cover the fee. Starting empties the bag and the safe box, pays and
/// enters the map behind the iris.
/// </summary>
public sealed class SelectMapUI : UIPanel<SelectMapUI>
{
    public const string ShortColor = "<color=#C00>";
    public const string DiscountText = "<color=#51B540> (-20%)";

    int _select;
    [AutoBind] Label _priceText = null!;
    [AutoBind] Button _back = null!;
    [AutoBind] Button _btnOk = null!;
    [AutoBind] SceneObject _prefab = null!;
    [AutoBind] Button _btnPet = null!;
    [AutoBind] SceneObject _pet = null!;
    [AutoBind] Graphic _pad = null!;
    [AutoBind] Image _icon = null!;
    [AutoBind] Image _skill = null!;
    [AutoBind] Transform _star = null!;
    PetData? _currentPet;
    ObjList<Image>? _stars;
    readonly List<ListItem> _items = new();

    /// <summary>The grade chosen; kept between openings.</summary>
    public int Selected => _select;

    /// <summary>The pet shown, or null.</summary>
    public PetData? CurrentPet => _currentPet;

    /// <summary>The first map entry, which the tutorial highlights.</summary>
    public RectTransform? GuideTarget => _items.Count > 0 ? (RectTransform)_items[0].transform : null;

    protected override void OnBind()
    {
        this.AutoBind();
        _back.onClick.AddListener(Close);
        _btnOk.onClick.AddListener(RunCheck);
        _btnPet.onClick.AddListener(() =>
        {
            var pick = SelectPetUI.Ins;
            pick.onSelectConfirmed = pet =>
            {
                _currentPet = pet;
                ShowPet();
            };
            pick.Open();
        });

        var first = _prefab.GetComponent<ListItem>() ?? _prefab.AddComponent<ListItem>();
        _items.Add(first);
        for (int i = 1; i < MapData.Prices.Length; i++) _items.Add(SceneObject.Instantiate(first, _prefab.transform.parent));
        for (int i = 0; i < _items.Count; i++) _items[i].Init(i, this);
        _items[0].toggle.isOn = true;

        if (_star.childCount > 0 && _star.GetChild(0).sceneObject.GetComponent<Image>() is { } star)
            _stars = new ObjList<Image>(star, _star);
    }

    protected override void OnOpen()
    {
        var data = SaveData.Ins;
        _currentPet = data.EquippedPetId >= 0 && data.Pets.TryGetValue(data.EquippedPetId, out var pet) ? pet : null;
        Select(_select);
        CoinUI.Ins.Open();
        ShowPet();
    }

    protected override void OnClose() => CoinUI.Ins.Close();

    /// <summary>Chooses grade <paramref name="id"/>: its fee (discounted after the ad bonus), red when the coins are short, and the start button.</summary>
    public void Select(int id)
    {
        _select = MapData.Select = id;
        int p = MapData.Price;
        var data = SaveData.Ins;
        bool afford = data.Coin >= p;
        _btnOk.interactable = afford;
        var text = Game.PriceFormat(p);
        if (!afford) text = ShortColor + text + "</color>";
        if (p > 0 && data.AdExtras) text += DiscountText + "</color>";
        _priceText.text = text;
    }

    /// <summary>Starts at once when the bag and the safe box are empty; otherwise asks first, since what they hold is lost.</summary>
    public void RunCheck()
    {
        var game = Game.Ins;
        if (game == null) return;
        if (game.bag.items.Count == 0 && game.petBag.items.Count == 0) Run();
        else PopupUI.Ins.Set("提醒", "背包中尚有藏品没有存入仓库，直接进入会导致物品消失，确定立即出发？", Run);
    }

    /// <summary>Empties the bag and the safe box, sets the loot grade, enters the map, pays the fee and closes (the home screen below saves).</summary>
    public void Run()
    {
        var game = Game.Ins;
        if (game == null) return;
        // Exhibits among the lost items leave the exhibition first, or they would go on earning.
        TakeOffShow(game, game.bag);
        TakeOffShow(game, game.petBag);
        game.bag.Clear();
        game.petBag.Clear();
        BagBox.WeightLevelStart = _select * 3;
        EnterMapUI.Ins.EnterMap();
        AudioMgr.Shot(SeAudio.EnterMap, 1, 1);
        SaveData.Ins.Coin -= MapData.Price;
        Close();
    }

    static void TakeOffShow(Game game, BagGrid grid)
    {
        foreach (var item in grid.items.ToArray())
            if (item.entryShow) game.ShowItem(item);
    }

    /// <summary>The pet block: hidden without a pet; else the rarity colour, avatar, skill icon and stars.</summary>
    void ShowPet()
    {
        var pet = _currentPet;
        _pet.SetActive(pet != null);
        if (pet == null) return;
        Color.TryParseHtml(pet.id < 256 ? "#766FC8" : "#C3A054", out var pad);
        _pad.color = pad;
        var info = PetSystem.GetPetInfo(pet.id);
        PetView.SetPicture(_icon, info?.avatar);
        PetView.SetPicture(_skill, info is { skillId: > 0 } ? PetSystem.SkillIcon(info.skillId) : null);
        if (_stars != null) PetView.DrawStars(_stars, pet.level);
    }


    /// <summary>One map entry: its grade's look, time, extraction points and fee; switching it on chooses the grade.</summary>
    public sealed class ListItem : Behaviour
    {
        [AutoBind("")] public Toggle toggle = null!;
        [AutoBind] public ImageStateSwitcher maskFlag = null!;
        [AutoBind] public ImageStateSwitcher flag = null!;
        [AutoBind] public ImageStateSwitcher dropBg = null!;
        [AutoBind] public TextStateSwitcher dropText = null!;
        [AutoBind] public Label time = null!;
        [AutoBind] public Label end = null!;
        [AutoBind] public Label price = null!;

        protected override void Awake() => this.AutoBind();

        /// <summary>Shows grade <paramref name="i"/> and chooses it on <paramref name="owner"/> when switched on.</summary>
        public void Init(int i, SelectMapUI owner)
        {
            float minutes = MapData.Times[i];
            int whole = (int)minutes;
            time.text = string.Format(CultureInfo.InvariantCulture, "时间：{0:00}:{1:00}", whole, (int)MathF.Round((minutes - whole) * 60));
            end.text = string.Format(CultureInfo.InvariantCulture, "撤离点：{0}", MapData.Ends[i]);
            price.text = Game.PriceFormat(MapData.Prices[i]);
            maskFlag.SetState(i);
            flag.SetState(i);
            dropBg.SetState(i);
            dropText.SetState(i);
            Show(toggle.isOn);
            toggle.onValueChanged.AddListener(on =>
            {
                Show(on);
                if (on) owner.Select(i);
            });
        }

        void Show(bool on)
        {
            transform.localScale = on ? Vector3.one : new Vector3(0.9f, 0.9f, 1);
            flag.sceneObject.SetActive(on);
        }
    }
}
