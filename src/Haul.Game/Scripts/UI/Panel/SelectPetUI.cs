using System.Globalization;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The choice of the pet for the next run, a sheet that rises over the map choice: the chosen pet's picture,
/// level, skill and its perks or skill parameters, and the owned pets; a tap on a pet equips it at once.
/// </summary>
public sealed class SelectPetUI : UIPanel<SelectPetUI>
{
    [AutoBind] Button _btnBlack = null!;
    [AutoBind] RectTransform _panel = null!;
    [AutoBind] Label _level = null!;
    [AutoBind] Label _petName = null!;
    [AutoBind] StateSwitcher _pad = null!;
    [AutoBind] Image _petBody = null!;
    [AutoBind] Image _skillIcon = null!;
    [AutoBind] Label _skillLevel = null!;
    [AutoBind] Transform _star = null!;
    [AutoBind] Transform _entry = null!;
    [AutoBind] Transform _skill = null!;
    [AutoBind] Button _tab = null!;
    [AutoBind] Transform _tabLeft = null!;
    [AutoBind] Transform _tabRight = null!;
    [AutoBind] Label _tabText1 = null!;
    [AutoBind] Label _tabText2 = null!;
    [AutoBind] VirtualList _list = null!;

    /// <summary>Set by the opener: called with the pet after every equip.</summary>
    public Action<PetData?>? onSelectConfirmed;

    readonly List<PetData> _data = new();
    PetData? _selected;
    bool _isSkillTab;
    ObjList<PetsUI.PetEntry> _entries = null!;
    ObjList<PetsUI.PetSkill> _skills = null!;
    ObjList<Image> _stars = null!;

    /// <summary>The pet shown and equipped.</summary>
    public PetData? Selected => _selected;

    protected override void OnBind()
    {
        this.AutoBind();
        _btnBlack.onClick.AddListener(Close);
        _tab.onClick.AddListener(() =>
        {
            _isSkillTab = !_isSkillTab;
            PetView.DrawTabs(_isSkillTab, _tabLeft, _tabRight, _tabText1, _tabText2);
            RefreshInfo();
        });
        _list.onBind = (i, row) => row.GetComponent<ListItem>()!.Set(_data[i], ReferenceEquals(_data[i], _selected));
        _entries = new ObjList<PetsUI.PetEntry>(_entry.GetComponent<PetsUI.PetEntry>()!, _entry.parent!);
        _skills = new ObjList<PetsUI.PetSkill>(_skill.GetComponent<PetsUI.PetSkill>()!, _skill.parent!);
        _stars = new ObjList<Image>(_star.GetChild(0).GetComponent<Image>()!, _star);
    }

    protected override void OnOpen()
    {
        var data = SaveData.Ins;
        data.ListPets(_data);
        if (data.EquippedPetId >= 0 && data.Pets.TryGetValue(data.EquippedPetId, out var equipped) && _data.Contains(equipped))
            _selected = equipped;
        else if (_selected == null || !_data.Contains(_selected))
            _selected = _data.Count > 0 ? _data[0] : null;
        _isSkillTab = false;
        PetView.DrawTabs(_isSkillTab, _tabLeft, _tabRight, _tabText1, _tabText2);
        _list.Refill(_data.Count);
        RefreshInfo();

        // The sheet rises from below the screen.
        Tween.Kill(_panel);
        _panel.localPosition = new Vector3(0, -Transform!.rect.height, 0);
        _panel.TweenLocalMove(Vector3.zero, 0.4f).SetEase(Ease.OutBack).SetTarget(_panel);
    }

    /// <summary>Shows and equips <paramref name="pet"/> (none for null), applies its perks and tells the opener. Not saved here.</summary>
    public void SelectPet(PetData? pet)
    {
        _selected = pet;
        _list.RefreshVisible();
        RefreshInfo();
        SaveData.Ins.EquippedPetId = pet?.id ?? -1;
        Game.Ins?.RefreshPetEntries();
        onSelectConfirmed?.Invoke(pet);
    }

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
        _petName.text = info.name;
        _level.text = "Lv." + pet.level.ToString(CultureInfo.InvariantCulture);
        _pad.SetState(PetView.Kind(pet.id));
        PetView.SetPicture(_petBody, info.avatar);
        _skillLevel.text = "Lv." + pet.skill.ToString(CultureInfo.InvariantCulture);
        PetView.SetSkillIcon(_skillIcon, info.skillId);
        PetView.DrawStars(_stars, pet.level);
        if (_isSkillTab)
        {
            _entries.ShowCount(0);
            var config = PetSystem.GetSkillConfig(info.skillId);
            if (config != null) PetView.DrawSkills(_skills, config, config.GetLevel(pet.skill), null);
            else _skills.ShowCount(0);
        }
        else
        {
            _skills.ShowCount(0);
            PetView.DrawEntries(_entries, info, PetSystem.GetLevelState(pet.level), pet.level);
        }
    }

    /// <summary>A pet card as in the collection, without the upgrade mark; a tap equips the pet.</summary>
    public sealed class ListItem : PetListUI.ListItem
    {
        protected override bool HasRedPoint => false;

        protected override void Clicked(PetData pet) => Ins.SelectPet(pet);
    }
}
