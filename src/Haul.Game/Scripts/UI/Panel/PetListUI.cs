using System.Globalization;
using Haul.Engine.UI;

namespace Haul;

/// <summary>The pet collection: one row per owned pet, SP first and higher levels first; a row opens its details.</summary>
public sealed class PetListUI : UIPanel<PetListUI>
{
    [AutoBind] VirtualList _list = null!;
    [AutoBind] Button _btnGet = null!;
    [AutoBind] Button _btnBack = null!;

    readonly List<PetData> _data = new();

    /// <summary>The pets as listed now.</summary>
    public IReadOnlyList<PetData> Data => _data;

    protected override void OnBind()
    {
        this.AutoBind();
        _btnBack.onClick.AddListener(Close);
        _btnGet.onClick.AddListener(() =>
        {
            Close();
            ShopRootUI.GoToDrawCard();
        });
        _list.onBind = (i, row) => row.GetComponent<ListItem>()!.Set(_data[i], false);
    }

    protected override void OnOpen()
    {
        SaveData.Ins.ListPets(_data);
        _list.Refill(_data.Count);
    }

    // Back from the details: the rows show the new levels, the list stays where it was.
    protected override void OnResume()
    {
        SaveData.Ins.ListPets(_data);
        _list.ExtendInPlace(_data.Count);
        _list.RefreshVisible();
    }

    /// <summary>
    /// A pet card: rarity frame and pedestal, picture, name, stars, level, skill and its level, the selection
    /// marks and, where the row has one, the mark of an affordable level step. A tap opens the pet's details.
    /// </summary>
    public class ListItem : Behaviour
    {
        [AutoBind] SceneObject selectDown = null!;
        [AutoBind] SceneObject selectUp = null!;
        [AutoBind] StateSwitcher bg = null!;
        [AutoBind] StateSwitcher down = null!;
        [AutoBind] Image body = null!;
        [AutoBind] Label skill = null!;
        [AutoBind] Image skillIcon = null!;
        [AutoBind] Label level = null!;
        [AutoBind] Label petName = null!;
        [AutoBind] Transform star = null!;

        SceneObject? redPoint;
        ObjList<Image> _stars = null!;
        PetData? _pet;

        /// <summary>The pet shown.</summary>
        public PetData? Pet => _pet;

        protected virtual bool HasRedPoint => true;

        protected override void Awake()
        {
            this.AutoBind(typeof(ListItem));
            redPoint = transform.Find("@RedPoint")?.sceneObject; // only some rows have one
            _stars = new ObjList<Image>(star.GetChild(0).GetComponent<Image>()!, star);
            (GetComponent<Button>() ?? sceneObject.AddComponent<Button>()).onClick.AddListener(() =>
            {
                if (_pet != null) Clicked(_pet);
            });
        }

        protected virtual void Clicked(PetData pet) => PetsUI.Show(pet);

        public void Set(PetData pet, bool isSelected)
        {
            _pet = pet;
            int kind = PetView.Kind(pet.id);
            bg.SetState(kind);
            down.SetState(kind);
            var info = PetSystem.GetPetInfo(pet.id);
            PetView.SetPicture(body, info?.avatar);
            if (body.sprite != null) body.SetNativeSize();
            if (info != null) PetView.SetSkillIcon(skillIcon, info.skillId);
            skill.text = pet.skill.ToString(CultureInfo.InvariantCulture);
            level.text = pet.level.ToString(CultureInfo.InvariantCulture);
            petName.text = info?.name ?? "";
            PetView.DrawStars(_stars, pet.level);
            selectDown.SetActive(isSelected);
            selectUp.SetActive(isSelected);
            redPoint?.SetActive(HasRedPoint && SaveData.Ins.CanLevelUp(pet));
        }
    }
}
