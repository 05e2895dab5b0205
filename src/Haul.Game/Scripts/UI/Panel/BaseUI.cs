using Haul.Engine.Input;
using Haul.Engine.UI;
using NUBOGAME;

namespace Haul;

/// <summary>
/// The home screen over the home scene: coins, the player's name and avatar, the menu buttons with their red
/// points, the cross-promotion strip and the interact button of the facility the player stands at; it also opens
/// facilities tapped in the scene, saves whenever a screen over it closes and settles the exhibition interest every frame.
/// </summary>
public sealed class BaseUI : UIPanel<BaseUI>
{
    [AutoBind] SceneObject _openGo = null!;
    [AutoBind] Image _openRing = null!;
    [AutoBind] Button _setting = null!;
    [AutoBind] ImageStateSwitcher _open = null!;
    [AutoBind] TextStateSwitcher _openText = null!;
    [AutoBind] Label _coinText = null!;
    [AutoBind] Button _email = null!;
    [AutoBind] Button _ranking = null!;
    [AutoBind] Button _skin = null!;
    [AutoBind] Button _adExtras = null!;
    [AutoBind] Button _statistics = null!;
    [AutoBind] Button _achievement = null!;
    [AutoBind] Button _shop = null!;
    [AutoBind] Button _bag = null!;
    [AutoBind] RawImage _avatar = null!;
    [AutoBind] Label _userName = null!;
    [AutoBind] SceneObject _emailRedPoint = null!;
    [AutoBind] SceneObject _settingRedPoint = null!;
    [AutoBind] SceneObject _shopRedPoint = null!;
    [AutoBind] SceneObject _adExtrasRedPoint = null!;
    [AutoBind] RectTransform _recommended = null!;

    BoxObject? _enter;
    long _coinTextValue = -1;
    bool _showOpen = true;

    /// <summary>The avatar widget: the URL image cache shows the user's avatar in it.</summary>
    public RawImage Avatar => _avatar;

    /// <summary>The statistics button: bound, with no action.</summary>
    public Button Statistics => _statistics;

    /// <summary>Opens the screen of facility kind <paramref name="id"/>; other kinds open nothing.</summary>
    public static void Func(int id)
    {
        switch (id)
        {
            case 0: SelectMapUI.Ins.Open(); break;
            case 1: EnterMapUI.Use(() => ShowUI.Ins.Open()); break;
            case 2: HubUI.Ins.Open(); break;
            case 3: ExchangeUI.Ins.Open(); break;
            case 4: ProfitUI.Ins.Open(); break;
            case 5: PetListUI.Ins.Open(); break;
        }
    }

    /// <summary>The interact button: the facility the player stands at, else the exhibition stand, else nothing.</summary>
    public static void Func()
    {
        if (SelectedFacility is { } facility) Func(facility.type);
        else if (TriggerObject.Select is { } stand) ShowSelectUI.Open(stand.transform.GetSiblingIndex());
    }

    /// <summary>The facility the player's trigger touches now.</summary>
    static BoxObject? SelectedFacility => BoxObject.Select;

    protected override void OnBind()
    {
        this.AutoBind();
        _setting.onClick.AddListener(() => SettingUI.Ins.Open());
        _open.GetComponent<Button>()?.onClick.AddListener(Func);
        _email.onClick.AddListener(() => EmailUI.Ins.Open());
        _ranking.onClick.AddListener(() => RankingUI.Ins.Open());
        _skin.onClick.AddListener(() => SkinUI.Ins.Open());
        _achievement.onClick.AddListener(() => AchievementUI.Ins.Open());
        _shop.onClick.AddListener(() => ShopRootUI.Ins.Open());
        _bag.onClick.AddListener(() => PropBagUI.Ins.Open());
        _adExtras.onClick.AddListener(() =>
        {
            AdExtrasUI.Ins.Open();
            _adExtrasRedPoint.SetActive(false);
        });
        for (int i = 0; i < _recommended.childCount; i++) _recommended.GetChild(i).sceneObject.AddComponent<RecItem>();
        if (!SaveData.Ins.SettingRedPoint)
        {
            _settingRedPoint.SetActive(true);
            _setting.onClick.AddListener(() =>
            {
                _settingRedPoint.SetActive(false);
                SaveData.Ins.SettingRedPoint = true; // written with the next save
            });
        }
        else _settingRedPoint.SetActive(false);
    }

    protected override void OnOpen() => Refresh();

    protected override void OnResume()
    {
        // Moves, sales and a run's start and end are written here: first, whether or not anyone is logged in.
        Log.Info("Save");
        if (Game.Ins is { } game) game.Save();
        else SaveData.Ins.Save();
        Refresh();
    }

    void Refresh()
    {
        var data = SaveData.Ins;
        if (data.User == null) return;
        _userName.text = data.User.Name ?? "";
        _recommended.sceneObject.SetActive(WebData.Ins.Data?.RecQueue != null);
        _adExtras.sceneObject.SetActive(data.PlayCount > 0 && !data.AdExtras);
        _shopRedPoint.SetActive(data.ShopRecharge10 < TimeManager.UtcNow.Ticks);
    }

    protected override void OnUpdate()
    {
        UpdateOpenButton();
        if (UtilExtend.Change(ref _coinTextValue, SaveData.Ins.Coin)) _coinText.text = Game.PriceFormat(_coinTextValue);
        _emailRedPoint.SetActive(SaveData.Ins.EmailCount > 0);
        if (!SceneTaps()) return;
        SaveData.Ins.SettleProfit();
    }

    /// <summary>
    /// A press on a facility of the scene, released on the same facility, opens it. A press on another screen
    /// (a popup, a system panel; the joystick excepted) is not the scene's: the rest of the frame's update is
    /// skipped (false). A press on one of this screen's own controls is that control's alone.
    /// </summary>
    bool SceneTaps()
    {
        if (Input.GetMouseButtonDown(0))
        {
            var module = CustomInputModule.Ins;
            if (module is { IsEnter: true } && !OverJoystick(module))
            {
                if (Transform == null || !module.IsPointerOverTransform(Transform)) return false;
                if (module.select != null) return true; // a home-screen button, not also a facility tap
            }
            if (FacilityUnderPointer() is { } facility)
            {
                _enter = facility;
                Fade(facility, 1f, 0.5f);
            }
        }
        if (Input.GetMouseButtonUp(0) && _enter != null)
        {
            var pressed = _enter;
            _enter = null;
            Fade(pressed, 0.5f, 1f);
            if (FacilityUnderPointer() == pressed) Func(pressed.type);
        }
        return true;
    }

    static bool OverJoystick(CustomInputModule module) =>
        JoystickUI.Ins.Go is { } joystick && module.IsPointerOverTransform(joystick.transform);

    static BoxObject? FacilityUnderPointer() => GameView.Ins?.Hit2D()?.GetComponentInParent<BoxObject>();

    static void Fade(BoxObject facility, float from, float to)
    {
        if (facility.sr is not { } sr) return;
        Tween.Kill(sr);
        sr.color = UtilExtend.A(sr.color, from);
        Tween.To(() => sr.color.a, a => sr.color = UtilExtend.A(sr.color, a), to, 0.4f).SetTarget(sr);
    }

    void UpdateOpenButton()
    {
        var facility = SelectedFacility;
        bool wanted = facility != null || TriggerObject.Select != null;
        if (wanted == _showOpen) return;
        _showOpen = wanted;
        _openGo.SetActive(wanted);
        if (!wanted) return;
        int index = facility?.type ?? _open.spriteStates.Count - 1;
        _open.SetSprite(index);
        _openText.SetText(index);
        Tween.Kill(_openRing);
        _openRing.color = Color.white;
        _openRing.transform.localScale = Vector3.one;
        var ring = _openRing;
        Tween.To(() => ring.color.a, a => ring.color = UtilExtend.A(ring.color, a), 0f, 0.3f).SetTarget(ring);
        ring.transform.TweenScale(1.5f, 0.3f).SetTarget(ring);
    }

    /// <summary>One game of the cross-promotion strip; it hides itself once the player took that game's reward.</summary>
    public sealed class RecItem : Behaviour
    {
        [AutoBind] RawImage _icon = null!;
        [AutoBind] Button _btn = null!;
        NuboRecData? _data;
        bool _bound;

        public NuboRecData? Data => _data;

        /// <summary>The game's icon: the URL image cache shows the record's icon in it.</summary>
        public RawImage Icon => _icon;

        protected override void OnEnable()
        {
            if (_bound) return;
            _bound = true;
            _data = WebData.Ins.Data?.RecQueue?.Get(transform.GetSiblingIndex());
            this.AutoBind();
            _btn.onClick.AddListener(() => { if (_data != null) RecommendedUI.Ins.Set(_data); });
        }

        protected override void Update()
        {
            if (_data?.GameTapId is { } id && SaveData.Ins.Recs.Contains(id)) sceneObject.SetActive(false);
        }
    }
}
