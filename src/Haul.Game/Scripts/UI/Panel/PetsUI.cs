using System.Globalization;
using Haul.Engine.Animation;
using Haul.Engine.Input;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// A pet's details: picture, name, level and skill level, the level perks or the skill parameters, and the two
/// upgrades: a level step (coins and medals or the break-through prop) and a skill try (coins and the skill
/// prop, which may fail). The strip below switches between the owned pets.
/// </summary>
public sealed class PetsUI : UIPanel<PetsUI>
{
    [AutoBind] Label _petName = null!;
    [AutoBind] Label _petLevel = null!;
    [AutoBind] Label _skillLevel = null!;
    [AutoBind] Label _skillName = null!;
    [AutoBind] Label _skillTitle = null!;
    [AutoBind] Label _skillDesc = null!;
    [AutoBind] Label _skillTryCount = null!;
    [AutoBind] Label _levelUpValue = null!;
    [AutoBind] Label _propMetalValue = null!;
    [AutoBind] Label _propLevelValue = null!;
    [AutoBind] Label _propSkillValue = null!;
    [AutoBind] Label _tabText1 = null!;
    [AutoBind] Label _tabText2 = null!;
    [AutoBind] StateSwitcher _titleIcon = null!;
    [AutoBind] StateSwitcher _pad = null!;
    [AutoBind] Image _petBody = null!;
    [AutoBind] Image _skillIcon = null!;
    [AutoBind] Button _btnSkill = null!;
    [AutoBind] Button _tab = null!;
    [AutoBind] Button _btnLevelUp = null!;
    [AutoBind] Button _btnBack = null!;
    [AutoBind] Transform _star = null!;
    [AutoBind] Transform _tabLeft = null!;
    [AutoBind] Transform _tabRight = null!;
    [AutoBind] Transform _arrow1 = null!;
    [AutoBind] Transform _arrow2 = null!;
    [AutoBind] Transform _entry = null!;
    [AutoBind] Transform _skill = null!;
    [AutoBind] SceneObject _skillTip = null!;
    [AutoBind] SceneObject _propMetal = null!;
    [AutoBind] SceneObject _propLevel = null!;
    [AutoBind] SceneObject _propSkill = null!;
    [AutoBind] PetMedal _medal = null!;
    [AutoBind] CharacterAnimator _animFinish = null!;
    [AutoBind] CharacterAnimator _animFailed = null!;
    [AutoBind] VirtualList _list = null!;

    readonly List<PetData> _data = new();
    PetData? _preSelectedPet;
    PetData? _selected;
    bool _isSkillTab;
    ObjList<PetEntry> _entries = null!;
    ObjList<PetSkill> _skills = null!;
    ObjList<Image> _stars = null!;

    /// <summary>The pet shown.</summary>
    public PetData? Selected => _selected;

    public bool IsSkillTab => _isSkillTab;

    /// <summary>Opens the details on <paramref name="pet"/>.</summary>
    public static void Show(PetData pet)
    {
        Ins._preSelectedPet = pet;
        Ins.Open();
    }

    protected override void OnBind()
    {
        this.AutoBind();
        _btnBack.onClick.AddListener(Close);
        _tab.onClick.AddListener(() =>
        {
            _isSkillTab = !_isSkillTab;
            RefreshTab();
            RefreshInfo();
        });
        _btnSkill.onClick.AddListener(() => _skillTip.SetActive(!_skillTip.activeSelf));
        _btnLevelUp.onClick.AddListener(Upgrade);
        _list.onBind = (i, row) => row.GetComponent<ListItem>()!.Set(_data[i], ReferenceEquals(_data[i], _selected));
        _entries = new ObjList<PetEntry>(_entry.GetComponent<PetEntry>()!, _entry.parent!);
        _skills = new ObjList<PetSkill>(_skill.GetComponent<PetSkill>()!, _skill.parent!);
        _stars = new ObjList<Image>(_star.GetChild(0).GetComponent<Image>()!, _star);
    }

    protected override void OnOpen()
    {
        SaveData.Ins.ListPets(_data);
        if (_preSelectedPet != null)
        {
            _selected = _preSelectedPet;
            _preSelectedPet = null;
        }
        else if (_selected == null || !_data.Contains(_selected))
        {
            _selected = _data.Count > 0 ? _data[0] : null;
        }
        _isSkillTab = false;
        RefreshTab();
        _list.Refill(_data.Count);
        if (_selected != null) _list.ScrollToIndex(_data.IndexOf(_selected));
        RefreshInfo();
        CoinUI.Ins.Open();
    }

    protected override void OnClose() => CoinUI.Ins.Close();

#if DEBUG
    // Development shortcut: the arrow keys move the shown pet's level (or skill level) within its caps.
    protected override void OnUpdate()
    {
        if (_selected == null) return;
        int delta = Input.GetKeyDown(KeyCode.UpArrow) ? 1 : Input.GetKeyDown(KeyCode.DownArrow) ? -1 : 0;
        if (delta == 0) return;
        SaveData.Ins.DebugShiftPet(_selected, _isSkillTab, delta);
        RefreshInfo();
        _list.RefreshVisible();
    }
#endif

    /// <summary>Shows <paramref name="pet"/>, its level and skill level raised to at least 1.</summary>
    public void SelectPet(PetData pet)
    {
        if (pet.level < 1) pet.level = 1;
        if (pet.skill < 1) pet.skill = 1;
        _selected = pet;
        _list.RefreshVisible();
        RefreshInfo();
    }

    void RefreshTab() => PetView.DrawTabs(_isSkillTab, _tabLeft, _tabRight, _tabText1, _tabText2);

    void RefreshInfo()
    {
        var pet = _selected;
        if (pet == null)
        {
            _entries.ShowCount(0);
            _skills.ShowCount(0);
            _stars.ShowCount(0);
            return;
        }
        var info = PetSystem.GetPetInfo(pet.id);
        if (info == null) return;
        var data = SaveData.Ins;
        var state = PetSystem.GetLevelState(pet.level);
        var config = PetSystem.GetSkillConfig(info.skillId);
        var cur = config?.GetLevel(pet.skill);
        var next = config?.GetLevel(pet.skill + 1);

        _petName.text = info.name;
        _petLevel.text = string.Format(CultureInfo.InvariantCulture, "Lv.{0}<size=50%>/{1}</size>", pet.level, info.maxLevel);
        int kind = PetView.Kind(pet.id);
        _titleIcon.SetState(kind);
        _pad.SetState(kind);
        PetView.SetPicture(_petBody, info.avatar);
        _skillLevel.text = "Lv." + pet.skill.ToString(CultureInfo.InvariantCulture);
        PetView.SetSkillIcon(_skillIcon, info.skillId);
        PetView.DrawStars(_stars, pet.level);

        _arrow1.sceneObject.SetActive(data.CanLevelUp(pet));
        _arrow2.sceneObject.SetActive(data.CanSkillUp(pet));

        _skillTitle.text = _skillName.text = config?.skillName ?? "";
        _skillDesc.text = config != null && cur != null ? PetView.Description(config, cur) : "";
        _skillTryCount.text = "强化次数: " + pet.skillTry.ToString(CultureInfo.InvariantCulture);

        if (_isSkillTab)
        {
            _entries.ShowCount(0);
            _propMetal.SetActive(false);
            _propLevel.SetActive(false);
            bool more = pet.skill < info.maxSkill && next != null && cur != null;
            _propSkill.SetActive(more);
            _btnLevelUp.interactable = more;
            if (more)
            {
                _levelUpValue.text = PetView.Cost(cur!.costCoin);
                _propSkillValue.text = PetView.Need(data.PropCountOf(SaveData.SkillUpPropKey), cur.costMaterial);
            }
            else _levelUpValue.text = "MAX";
            if (config != null) PetView.DrawSkills(_skills, config, cur, pet.skill < info.maxSkill ? next : null);
            else _skills.ShowCount(0);
        }
        else
        {
            _skills.ShowCount(0);
            _skillTip.SetActive(false);
            _propSkill.SetActive(false);
            bool more = pet.level < info.maxLevel && state != null;
            _btnLevelUp.interactable = more;
            _propMetal.SetActive(more && state!.nextCostIsShard);
            _propLevel.SetActive(more && !state!.nextCostIsShard);
            if (more)
            {
                _levelUpValue.text = PetView.Cost(state!.costCoin);
                int owned = data.PropCountOf(SaveData.LevelUpMaterial(pet, state));
                if (state.nextCostIsShard)
                {
                    _medal.Set(pet.id >> 8, pet.id & 0xFF);
                    _propMetalValue.text = PetView.Need(owned, state.nextCostCount);
                }
                else _propLevelValue.text = PetView.Need(owned, state.nextCostCount);
            }
            else _levelUpValue.text = "MAX";
            PetView.DrawEntries(_entries, info, state, pet.level);
        }
    }

    void Upgrade()
    {
        var pet = _selected;
        if (pet == null || PetSystem.GetPetInfo(pet.id) == null) return;
        var data = SaveData.Ins;
        var result = _isSkillTab ? data.SkillUpPet(pet) : data.LevelUpPet(pet);
        switch (result)
        {
            case PetUpgrade.None: return;
            case PetUpgrade.ShortCoin: TextUI.Ins.Add("金币不足"); break;
            case PetUpgrade.ShortMedal: TextUI.Ins.Add("专用碎片不足"); break;
            case PetUpgrade.ShortLevelProp: TextUI.Ins.Add("突破材料不足"); break;
            case PetUpgrade.ShortSkillProp: TextUI.Ins.Add("技能进阶材料不足"); break;
            case PetUpgrade.SkillUp:
                TextUI.Ins.Add("技能升级成功！");
                PetView.PlayOnce(_animFinish);
                break;
            case PetUpgrade.SkillFailed:
                TextUI.Ins.Add("<color=red>技能升级失败！</color>");
                PetView.PlayOnce(_animFailed);
                break;
        }
        RefreshInfo();
        _list.RefreshVisible();
    }

    /// <summary>A pet in the strip: its picture on its rarity colour, raised when selected, marked when its level step is affordable.</summary>
    public sealed class ListItem : Behaviour
    {
        static readonly Color SsrColor = Hex("#766FC8");
        static readonly Color SpColor = Hex("#C3A054");

        static Color Hex(string html) => Color.TryParseHtml(html, out var c) ? c : Color.white;

        [AutoBind] Graphic bg = null!;
        [AutoBind] Image icon = null!;
        [AutoBind] SceneObject select = null!;
        [AutoBind] SceneObject redPoint = null!;

        PetData? _pet;

        protected override void Awake()
        {
            this.AutoBind();
            (GetComponent<Button>() ?? sceneObject.AddComponent<Button>()).onClick.AddListener(() =>
            {
                if (_pet != null) Ins.SelectPet(_pet);
            });
        }

        public void Set(PetData pet, bool isSelected)
        {
            _pet = pet;
            bg.color = PetView.Kind(pet.id) == 1 ? SpColor : SsrColor;
            PetView.SetPicture(icon, PetSystem.GetPetInfo(pet.id)?.avatar);
            select.SetActive(isSelected);
            transform.GetChild(0).localScale = Vector3.one * (isSelected ? 1f : 0.8f);
            redPoint.SetActive(SaveData.Ins.CanLevelUp(pet));
        }
    }

    /// <summary>A level perk: title, value, and whether it is unlocked (or the star that unlocks it) and at the cap.</summary>
    public sealed class PetEntry : Behaviour
    {
        [AutoBind] Label key = null!;
        [AutoBind] Label value = null!;
        [AutoBind] SceneObject maxFlag = null!;
        [AutoBind] SceneObject on = null!;
        [AutoBind] SceneObject off = null!;
        [AutoBind] Label lockedText = null!;

        protected override void Awake() => this.AutoBind();

        public void Set(string title, string text, bool unlocked, string locked, bool isMax)
        {
            key.text = title;
            value.text = text;
            on.SetActive(unlocked);
            off.SetActive(!unlocked);
            lockedText.text = locked;
            lockedText.sceneObject.SetActive(!unlocked);
            maxFlag.SetActive(isMax);
        }
    }

    /// <summary>A skill parameter: name, value now and at the next skill level (empty at the top).</summary>
    public sealed class PetSkill : Behaviour
    {
        [AutoBind] Label key = null!;
        [AutoBind] Label value = null!;
        [AutoBind] Label next = null!;

        protected override void Awake() => this.AutoBind();

        public void Set(string name, string now, string then)
        {
            key.text = name;
            value.text = now;
            next.text = then;
            next.sceneObject.SetActive(then.Length > 0);
        }
    }
}
