using Haul.Engine.UI;
using UITween;

namespace Haul;

/// <summary>
/// The run's bag screen: the opened container's grid beside the bag (or the pet safe box), with the countdown and
/// the value carried; or, in its place, one of the two pet-skill stations (copy, replace). Opening a container here
/// makes its loot (the first container ever opened holds a rare item more); an ad container stops the run clock and
/// asks for its video first. Items move by the bag system's drags.
/// </summary>
public sealed class BagUI : UIPanel<BagUI>
{
    public const string LeaveTitle = "离开提示";
    public const string LeaveCopy = "复制台还有未取走的物品，直接离开将会丢失这些物品，确认离开吗？";
    public const string LeaveChange = "置换台还有未取走的物品，直接离开将会丢失这些物品，确认离开吗？";
    public const string RefreshChange = "置换台还有未取走的物品，直接刷新将会丢失这些物品，确认刷新吗？";

    [AutoBind] Button _btnBack = null!;
    [AutoBind] BagGridView _gridBox = null!;
    [AutoBind] BagGridView _gridBag = null!;
    [AutoBind] Label _timeText = null!;
    [AutoBind] Label _boxName = null!;
    [AutoBind] Label _priceText = null!;
    [AutoBind] RectTransform _deleteArea = null!;
    [AutoBind] SceneObject _deleteGo = null!;
    [AutoBind] SceneObject _boxRoot = null!;
    [AutoBind] ImageStateSwitcher _boxLevel = null!;
    [AutoBind] Toggle _bagMain = null!;
    [AutoBind] Toggle _bagPet = null!;
    [AutoBind] SceneObject _skillCopy = null!;
    [AutoBind] SceneObject _skillChange = null!;
    SkillCopy _cachedSkillCopy = null!;
    SkillChange _cachedSkillChange = null!;
    BoxObject? _select;
    long _priceTextValue = -1;
    int _timeTextValue = -1;
    int _mode;

    /// <summary>The container shown; null for the bag alone and the stations.</summary>
    public BoxObject? Select => _select;

    /// <summary>0 a container or the bag alone, 1 the copy station, 2 the replace station.</summary>
    public int Mode => _mode;

    /// <summary>The grid views: the container's (or the station's place) and the bag side's.</summary>
    public BagGridView GridBox => _gridBox;
    public BagGridView GridBag => _gridBag;

    public SkillCopy CopyStation => _cachedSkillCopy;
    public SkillChange ChangeStation => _cachedSkillChange;

    static Game State => Game.Ins ?? throw new InvalidOperationException("the bag screen needs the game state");

    /// <summary>Opens the screen on <paramref name="box"/> (null: the bag alone); an unopened ad container goes to its prompt instead.</summary>
    public static void Set(BoxObject? box) => Ins.SetBox(box);

    /// <summary>Opens the screen as the replace station of pet skill 5.</summary>
    public static void OpenChangeSkill() => Ins.OpenMode(2);

    /// <summary>Opens the screen as the copy station of pet skill 6.</summary>
    public static void OpenCopySkill() => Ins.OpenMode(1);

    void SetBox(BoxObject? box)
    {
        _select = box;
        _mode = 0;
        if (box != null)
        {
            // Any ad container, opened or not, stops the run clock until the player walks again.
            if (box.IsAdBox && Game.Ins is { } game) game.runScale = 0;
            if (!box.isOpen)
            {
                if (box.IsAdBox)
                {
                    AdBoxTipUI.Ins.Open(box);
                    return;
                }
                var data = SaveData.Ins;
                BagBox.Build(box, !data.FirstOpenBox);
                data.FirstOpenBox = true;
            }
            MiniMap.Ins?.UpdateBox(box);
        }
        Open();
    }

    void OpenMode(int mode)
    {
        _select = null;
        _mode = mode;
        Open();
    }

    protected override void OnBind()
    {
        this.AutoBind();
        _cachedSkillCopy = _skillCopy.GetComponent<SkillCopy>() ?? _skillCopy.AddComponent<SkillCopy>();
        _cachedSkillChange = _skillChange.GetComponent<SkillChange>() ?? _skillChange.AddComponent<SkillChange>();
        _btnBack.onClick.AddListener(LeaveCheck);
        // Woken once now, so the stations are bound before they are first shown.
        foreach (var node in new[] { _boxRoot, _skillCopy, _skillChange })
        {
            node.SetActive(true);
            node.SetActive(false);
        }
        var game = State;
        _bagMain.onValueChanged.AddListener(on => { if (on) _gridBag.Bind(State.bag); });
        _bagPet.onValueChanged.AddListener(on => { if (on) _gridBag.Bind(State.petBag); });
        _gridBag.Bind(_bagPet.isOn ? game.petBag : game.bag);
        _gridBox.Bind(game.box);
    }

    protected override void OnOpen()
    {
        _skillCopy.SetActive(_mode == 1);
        _skillChange.SetActive(_mode == 2);
        if (_mode == 0 && _select != null)
        {
            _boxName.text = _select.Name;
            _select.Load(State.box);
            AudioMgr.Shot(SeAudio.ChestOpen(_select.Level), 1, 1);
            _boxLevel.SetState(_select.Level);
        }
        _boxRoot.SetActive(_mode == 0 && _select != null);
        if (BagSystem.Ins is { } system)
        {
            system.deleteArea = _deleteArea;
            system.deleteBtn = _deleteGo;
            system.ShowDeleteArea(false);
        }
    }

    protected override void OnClose()
    {
        if (_select != null) _select.Save(State.box);
    }

    protected override void OnUpdate()
    {
        var game = State;
        if (RunLabels.TimeIsUp(game)) EnterMapUI.Ins.ExitMap(false);
        RunLabels.Price(_priceText, ref _priceTextValue, game.bag.price + game.petBag.price);
        RunLabels.Countdown(_timeText, ref _timeTextValue, game.Countdown);
        if (_mode == 2) _cachedSkillChange.Tick();
    }

    /// <summary>Leaves, asking first when a station still holds items (they are lost on leaving).</summary>
    public void LeaveCheck()
    {
        if (_skillCopy.activeSelf && _cachedSkillCopy.HasItems())
            PopupUI.Ins.Set(LeaveTitle, LeaveCopy, () =>
            {
                _cachedSkillCopy.ClearItems();
                Close();
            });
        else if (_skillChange.activeSelf && _cachedSkillChange.HasItems())
            PopupUI.Ins.Set(LeaveTitle, LeaveChange, () =>
            {
                _cachedSkillChange.ClearItems();
                Close();
            });
        else Close();
    }

    /// <summary>The equipped pet's row of <paramref name="skillId"/> (its skill level, clamped), or null without a pet or table.</summary>
    static (PetSkillLevel Row, int Position)? SkillRow(int skillId)
    {
        var data = SaveData.Ins;
        if (data.EquippedPetId < 0 || !data.Pets.TryGetValue(data.EquippedPetId, out var pet)) return null;
        if (PetSystem.GetSkillConfig(skillId) is not { levels.Count: > 0 } config) return null;
        int position = Math.Clamp(pet.skill, 0, config.levels.Count - 1);
        return (config.levels[position], position);
    }

    /// <summary>Empties a station grid and gives it <paramref name="w"/> × <paramref name="h"/> cells, <paramref name="usableW"/> × <paramref name="usableH"/> of them usable.</summary>
    static void Reset(BagGrid grid, int w, int h, int usableW, int usableH)
    {
        grid.Init(null, w, h);
        SetUsable(grid, usableW, usableH);
    }

    /// <summary>A usable area of 0 × 0 fills every cell with the sentinel: nothing can be dropped in, nor taken out.</summary>
    static void SetUsable(BagGrid grid, int w, int h)
    {
        grid.activeWidth = w;
        grid.activeHeight = h;
        grid.extraCount = 0;
        grid.ResetMap();
    }

    /// <summary>The copy station of pet skill 6: one item in, a roll, up to two copies out.</summary>
    public sealed class SkillCopy : Behaviour
    {
        [AutoBind] public BagGridView main = null!;
        [AutoBind] public BagGridView copy1 = null!;
        [AutoBind] public BagGridView copy2 = null!;
        [AutoBind] public Button btnUse = null!;
        [AutoBind] public UITweenSequencer anim1 = null!;
        [AutoBind] public UIGradient rect1 = null!;
        [AutoBind] public SceneObject fail1 = null!;
        [AutoBind] public UITweenSequencer anim2 = null!;
        [AutoBind] public SceneObject fail2 = null!;
        [AutoBind] public UIGradient rect2 = null!;
        bool _hasUsed;
        float _prob1;
        float _prob2;
        static Gradient? _successGrad, _failGrad;
        float _cd;
        readonly BagGrid _main = new(), _copy1 = new(), _copy2 = new();
        readonly List<Sequence> _playing = new();

        static SkillCopy() => Statics.OnReset(() => _successGrad = _failGrad = null);

        /// <summary>The three grids: the item in, and the two result slots.</summary>
        public BagGrid MainGrid => _main;
        public BagGrid Copy1Grid => _copy1;
        public BagGrid Copy2Grid => _copy2;

        /// <summary>The gradient of a slot that won, and of one that lost.</summary>
        public static Gradient SuccessGradient => _successGrad ??= Build(
            [new GradientColorKey(Rgb(58, 179, 255), 0), new GradientColorKey(Rgb(58, 179, 255), 0.57f), new GradientColorKey(Rgb(58, 179, 255), 1)],
            [new GradientAlphaKey(1, 0), new GradientAlphaKey(0, 0.57f), new GradientAlphaKey(0, 1)]);

        public static Gradient FailGradient => _failGrad ??= Build(
            [new GradientColorKey(Rgb(130, 12, 12), 0), new GradientColorKey(Rgb(56, 5, 5), 0.485f), new GradientColorKey(Rgb(56, 5, 5), 1)],
            [new GradientAlphaKey(0.86f, 0), new GradientAlphaKey(0.63f, 0.485f), new GradientAlphaKey(0.63f, 1)]);

        static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

        static Gradient Build(GradientColorKey[] colors, GradientAlphaKey[] alphas)
        {
            var g = new Gradient();
            g.SetKeys(colors, alphas);
            return g;
        }

        protected override void Awake()
        {
            this.AutoBind();
            _ = SuccessGradient;
            _ = FailGradient;
            btnUse.onClick.AddListener(DoCopy);
        }

        protected override void OnEnable()
        {
            _hasUsed = false;
            btnUse.interactable = true;
            foreach (var s in _playing) s.Kill();
            _playing.Clear();
            fail1.SetActive(false);
            fail2.SetActive(false);
            anim1.sceneObject.SetActive(false);
            anim2.sceneObject.SetActive(false);
            rect1.enabled = rect2.enabled = false;
            // Items left in a slot from an earlier visit (the run ended with the screen open) are dropped.
            Reset(_main, 3, 3, 3, 3);
            Reset(_copy1, 3, 3, 0, 0);
            Reset(_copy2, 3, 3, 0, 0);
            main.Bind(_main);
            copy1.Bind(_copy1);
            copy2.Bind(_copy2);
            var row = SkillRow(6);
            _prob1 = row?.Row.value1 ?? 0;
            _prob2 = row?.Row.value2 ?? 0;
            _cd = row?.Row.cd ?? 0;
        }

        /// <summary>Rolls the copy once: both slots win with chance value2 %, slot 1 alone with value1 %; the cool-down starts now.</summary>
        public void DoCopy()
        {
            if (_hasUsed || _main.items.Count == 0) return;
            _hasUsed = true;
            btnUse.interactable = false;
            Game.Ins?.SetSkillCD(_cd);
            var origin = _main.items[0];
            float r = Random.Range(0f, 100f);
            bool win1, win2;
            if (r < _prob2) win1 = win2 = true;
            else
            {
                win1 = r < _prob2 + _prob1;
                win2 = false;
            }
            PlayAnim(1, win1, origin);
            PlayAnim(2, win2, origin);
        }

        /// <summary>Shows slot <paramref name="idx"/>'s outcome; once its animation ends, a won slot opens with a fresh item of the origin's kind.</summary>
        public void PlayAnim(int idx, bool win, BagItem origin)
        {
            var (rect, fail, anim, grid) = idx == 1 ? (rect1, fail1, anim1, _copy1) : (rect2, fail2, anim2, _copy2);
            rect.enabled = true;
            rect.gradient = win ? SuccessGradient : FailGradient;
            rect.graphic?.SetVerticesDirty();
            fail.SetActive(!win);
            anim.sceneObject.SetActive(true);
            int id = origin.id;
            var sequence = anim.Play();
            _playing.Add(sequence);
            sequence.OnComplete(() =>
            {
                if (!win) return;
                SetUsable(grid, 3, 3);
                grid.TryAdd(BagItem.Create(id, 0, 0, false, false), true);
            });
        }

        /// <summary>Any of the three grids holds an item.</summary>
        public bool HasItems() => _main.items.Count > 0 || _copy1.items.Count > 0 || _copy2.items.Count > 0;

        public void ClearItems()
        {
            _main.Clear();
            _copy1.Clear();
            _copy2.Clear();
        }
    }

    /// <summary>The replace station of pet skill 5: items given up worth the deal ratio of an offer buy the offer.</summary>
    public sealed class SkillChange : Behaviour
    {
        [AutoBind] public BagGridView origin = null!;
        [AutoBind] public BagGridView target = null!;
        [AutoBind] public Label originPrice = null!;
        [AutoBind] public Label targetPrice = null!;
        [AutoBind] public Button btnUse = null!;
        [AutoBind] public Button btnRefresh = null!;
        [AutoBind] public SceneObject locked = null!;
        float _value2 = 100;
        long _originPriceVal = -1;
        long _targetDiscountVal;
        bool _hasUsed;
        bool _needRefreshTarget = true;
        float _cd;
        // The run the offer was drawn in: a new run draws a new one (its run time starts again, so the run
        // number tells runs apart, not the clock).
        int _lastRunId = -1;
        readonly BagGrid _origin = new(), _target = new();

        public BagGrid OriginGrid => _origin;
        public BagGrid TargetGrid => _target;

        /// <summary>The value the given-up items must reach.</summary>
        public long TargetDiscount => _targetDiscountVal;

        protected override void Awake()
        {
            this.AutoBind();
            btnUse.onClick.AddListener(DoChange);
            btnRefresh.onClick.AddListener(DoRefresh);
            _target.Init(null, 2, 2);
        }

        protected override void OnEnable()
        {
            _hasUsed = false;
            btnUse.interactable = false;
            _originPriceVal = -1;
            locked.SetActive(true);
            int run = SaveData.Ins.PlayCount;
            if (run != _lastRunId) _needRefreshTarget = true;
            _lastRunId = run;
            var row = SkillRow(5);
            _value2 = row?.Row.value2 ?? 100;
            _cd = row?.Row.cd ?? 0;
            Reset(_origin, 5, 7, 5, 7);
            if (_needRefreshTarget)
            {
                Reset(_target, 2, 2, 2, 2);
                PetSystem.ReplaceItemsBySkill(row?.Position ?? 0, _target);
                _needRefreshTarget = false;
            }
            // The offer can be seen, not taken, until the deal is made.
            SetUsable(_target, 0, 0);
            origin.Bind(_origin);
            target.Bind(_target);
            _targetDiscountVal = (long)(_value2 * _target.price / 100f);
            targetPrice.text = Game.PriceFormat(_targetDiscountVal);
            originPrice.text = Game.PriceFormat(0);
        }

        /// <summary>Every frame until the deal: the given-up value shown, the deal open once it reaches the offer's price.</summary>
        public void Tick()
        {
            if (_hasUsed) return;
            if (UtilExtend.Change(ref _originPriceVal, _origin.price)) originPrice.text = Game.PriceFormat(_originPriceVal);
            btnUse.interactable = _targetDiscountVal > 0 && _originPriceVal >= _targetDiscountVal;
        }

        /// <summary>The deal: the given-up items are locked in and lost, the offer is free to take, the cool-down starts.</summary>
        public void DoChange()
        {
            if (_hasUsed) return;
            _hasUsed = true;
            _needRefreshTarget = true;
            Game.Ins?.SetSkillCD(_cd);
            btnUse.interactable = false;
            locked.SetActive(false);
            SetUsable(_origin, 0, 0);
            SetUsable(_target, 2, 2);
        }

        /// <summary>Gives up the offer for a new one at the next use: the skill is spent and the screen closes (asking first while items are given up).</summary>
        public void DoRefresh()
        {
            if (_hasUsed) return;
            if (_origin.items.Count > 0) PopupUI.Ins.Set(LeaveTitle, RefreshChange, Refresh);
            else Refresh();
        }

        void Refresh()
        {
            _hasUsed = true;
            _needRefreshTarget = true;
            Game.Ins?.SetSkillCD(_cd);
            ClearItems();
            Ins.Close();
        }

        public void ClearItems()
        {
            _origin.Clear();
            if (_hasUsed || _needRefreshTarget) _target.Clear();
        }

        /// <summary>Before the deal: items were given up; after it: offered items are still to take.</summary>
        public bool HasItems() => _hasUsed ? _target.items.Count > 0 : _origin.items.Count > 0;
    }
}
