using System.Globalization;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The result of a pet draw: one or ten cards revealed one by one, SP cards rising; for a ten-pull the
/// again-ten and double buttons and, while a challenge runs, what the ten-pull scored for it.
/// </summary>
/// <remarks>
/// A draw is paid, pulled, valued and granted with one save before the popup opens (<see cref="Show1"/>,
/// <see cref="Show10"/>); the popup only shows it, so a tap during the template load or a failed load loses nothing.
/// </remarks>
public sealed class ShopDrawCardShowUI : UIPanel<ShopDrawCardShowUI>
{
    [AutoBind] GridLayoutGroup _group = null!;
    [AutoBind] SceneObject _group2 = null!;
    [AutoBind] Button _btn10 = null!;
    [AutoBind] Button _btnDouble = null!;
    [AutoBind] Button _btnBg = null!;
    [AutoBind] StateSwitcher _btn10State = null!;
    [AutoBind] SceneObject _go300 = null!;
    [AutoBind] Label _scoreTotal = null!;
    [AutoBind] Label _scoreAdd = null!;
    [AutoBind] Slider _slider = null!;
    [AutoBind] Label _counter = null!;

    readonly List<int> _type = new();
    readonly List<int> _value = new();
    readonly List<ListItem> _view = new();
    readonly List<TagItem> _tags = new();
    int _tagIndex;
    bool _double;
    RewardedAdOffer? _doubleOffer;
    SaveData.ChallengeResult? _lastChallengeResult;

    public override UILayer Layer => UILayer.Popup;

    /// <summary>Kinds of the last result (0 material, 1 SSR, 2 SP).</summary>
    public IReadOnlyList<int> Types => _type;

    /// <summary>Values of the last result, one per kind.</summary>
    public IReadOnlyList<int> Values => _value;

    /// <summary>The double offer of the result shown; null before the first.</summary>
    public RewardedAdOffer? DoubleOffer => _doubleOffer;

    /// <summary>Loading or showing a result: the draw tab takes no new draw meanwhile.</summary>
    public bool Busy => Active && (IsLoading || IsLoaded);

    protected override void OnBind()
    {
        this.AutoBind();
        _view.AddRange(RevealCard.Deal<ListItem>(_group.transform, 10));
        var tag = _go300.GetComponentInChildren<TagItem>(includeInactive: true)!;
        _tags.Add(tag);
        while (_tags.Count < 3) _tags.Add(SceneObject.Instantiate(tag, tag.transform.parent));

        _btnBg.onClick.AddListener(Close);
        _btn10.onClick.AddListener(AgainTen);
        _btnDouble.onClick.AddListener(() => _doubleOffer.GrantOrShow("PetsDouble"));
    }

    protected override void OnOpen() => View();

    /// <summary>One pull, granted and saved, then shown.</summary>
    public void Show1()
    {
        _lastChallengeResult = null;
        _type.Clear();
        _type.Add(SaveData.Ins.DrawCardBuild());
        Present();
    }

    /// <summary>Ten pulls (scored for a running challenge), granted and saved, then shown.</summary>
    public void Show10()
    {
        _lastChallengeResult = SaveData.Ins.DrawCardBuild10(_type);
        Present();
    }

    void Present()
    {
        SaveData.RollDrawValues(_type, _value);
        Finish();
        OpenOrShow();
    }

    /// <summary>Shows a result without pulling or granting (development previews).</summary>
    internal void Preview(IReadOnlyList<int> types, IReadOnlyList<int> values, SaveData.ChallengeResult? result)
    {
        _type.Clear();
        _type.AddRange(types);
        _value.Clear();
        _value.AddRange(values);
        _lastChallengeResult = result;
        OpenOrShow();
    }

    /// <summary>Grants a result list in order, then saves once.</summary>
    public static void GrantDraw(List<int> types, List<int> values) => SaveData.Ins.GrantDraw(types, values);

    /// <summary>Grants the current result and logs its values.</summary>
    public void Finish()
    {
        GrantDraw(_type, _value);
        Log.Info(string.Join(",", _value));
    }

    /// <summary>Marks the result doubled (or not): the doubled mark on every card, the double button away.</summary>
    public void SetDouble(bool active)
    {
        _double = active;
        _btnDouble.sceneObject.SetActive(!active && _type.Count == 10);
        foreach (var view in _view) view.SetDoubled(active);
    }

#if DEBUG
    /// <summary>Development shortcut: grants the current double without an ad.</summary>
    public void DoubleEvent() => _doubleOffer?.Grant();
#endif

    /// <summary>Fills the next free score tag; calls beyond the three tags are ignored.</summary>
    public void CreateTag(string title, string scoreStr)
    {
        if (_tagIndex >= _tags.Count) return;
        var tag = _tags[_tagIndex++];
        tag.sceneObject.SetActive(true);
        tag.text.text = title;
        tag.add.text = scoreStr;
    }

    void View()
    {
        bool ten = _type.Count == 10;
        if (_double) SetDouble(false);
        _btn10State.SetState(SaveData.Ins.CardBonds < 10 ? 1 : 0);
        _btn10.sceneObject.SetActive(ten);
        _btnDouble.sceneObject.SetActive(ten);
        _group.childAlignment = _type.Count == 1 ? ChildAlignment.MiddleCenter : ChildAlignment.UpperLeft;
        foreach (var view in _view) view.sceneObject.SetActive(false);

        var types = new List<int>(_type);
        var values = new List<int>(_value);
        RewardedAdOffer? offer = null;
        offer = new RewardedAdOffer(() =>
        {
            GrantDraw(types, values);
            if (IsLoaded && ReferenceEquals(offer, _doubleOffer)) SetDouble(true);
        }, () =>
        {
            if (IsLoaded && ReferenceEquals(offer, _doubleOffer)) _btnDouble.interactable = !offer!.IsPending && !offer.IsClaimed;
        });
        _doubleOffer = offer;
        _btnDouble.interactable = true;

        ShowChallenge(ten);
        Reveal().Forget("[ShopDrawCardShowUI] reveal:");
    }

    void ShowChallenge(bool ten)
    {
        var challenge = SaveData.Ins.Challenge300Pull;
        var result = _lastChallengeResult;
        bool shown = challenge != null && ten && challenge.PullTimes < 301 && result != null;
        _go300.SetActive(shown);
        if (!shown) return;
        _slider.value = challenge!.PullTimes / (float)SaveData.RaffleChallengeData.MaxPulls;
        _counter.text = string.Format(CultureInfo.InvariantCulture, "已抽{0}/300", challenge.PullTimes);
        _scoreTotal.text = challenge.GetTotalScore().ToString(CultureInfo.InvariantCulture);
        foreach (var tag in _tags) tag.sceneObject.SetActive(false);
        _tagIndex = 0;
        if (result!.Ssr > 0) CreateTag(Format("十连{0}SSR", result.Ssr), Format("+{0}", result.Ssr));
        if (result.Sp > 0) CreateTag(Format("十连{0}SP", result.Sp), Format("+{0}", SaveData.RaffleChallengeData.SpPoints(result.Sp)));
        if (result.IsContinuousSp) CreateTag("连续SP", Format("+{0}", SaveData.RaffleChallengeData.ContinuousPoints));
        _scoreAdd.text = Format("+{0}", result.AddScore);
    }

    static string Format(string format, int n) => string.Format(CultureInfo.InvariantCulture, format, n);

    // Runs to its end; the popup keeps its cards while closed.
    async Task Reveal()
    {
        _group2.SetActive(false);
        _btnBg.interactable = false;
        for (int i = 0; i < _type.Count && i < _view.Count; i++)
        {
            _view[i].sceneObject.SetActive(true);
            _view[i].Set(_type[i], _value[i]);
            await Frame.Delay(0.1f);
            if (!IsLoaded) return;
        }
        await Frame.Delay(1f);
        if (!IsLoaded) return;
        for (int i = 0; i < _type.Count && i < _view.Count; i++)
            if (_type[i] == SaveData.DrawSp) _view[i].Up();
        _btnBg.interactable = true;
        _group2.SetActive(true);
    }

    // Paid like a ten-pull of the tab, also while a challenge runs.
    void AgainTen()
    {
        if (!SaveData.Ins.PayDraw(10, SaveData.DrawDiamonds10))
        {
            TextUI.Ins.Add("钻石不足！");
            return;
        }
        Show10();
        if (ShopDrawCardUI.Ins.IsActive) ShopDrawCardUI.Ins.Refresh();
    }

    /// <summary>A result card: rarity light, face and banner, the material or the pet, its marks.</summary>
    public class ListItem : RevealCard
    {
        [AutoBind] StateSwitcher light = null!;
        [AutoBind] StateSwitcher bg = null!;
        [AutoBind] StateSwitcher down = null!;
        [AutoBind] StateSwitcher repeat = null!;
        [AutoBind] StateSwitcher item = null!;
        [AutoBind] Image icon = null!;
        [AutoBind] SceneObject newImg = null!;

        /// <summary>Shows a pull: state 0/1 the two materials, 2 SSR, 3 SP; a pet owned before this reveal is marked repeated, else new.</summary>
        public void Set(int type, int value)
        {
            Bind();
            int id = type == SaveData.DrawMaterial ? value : type == SaveData.DrawSsr ? 2 : 3;
            light.SetState(id);
            bg.SetState(id);
            down.SetState(id);
            repeat.SetState(id);
            bool pet = type != SaveData.DrawMaterial;
            item.sceneObject.SetActive(!pet);
            if (!pet) item.SetState(id);
            icon.sceneObject.SetActive(pet);
            if (pet) PetView.SetPicture(icon, PetSystem.GetPetInfo(type - 1, value)?.avatar);
            Enter(type == SaveData.DrawSp);
            bool repeated = pet && SaveData.Ins.PropCountOf((type - 1) * 256 + value) > 0;
            repeat.sceneObject.SetActive(repeated);
            newImg.SetActive(pet && !repeated);
        }
    }

    /// <summary>A score tag of the challenge panel: what scored and its points.</summary>
    public class TagItem : Behaviour
    {
        [AutoBind] internal Label text = null!;
        [AutoBind] internal Label add = null!;

        // Tags wake when the panel first shows them, before their texts are set.
        protected override void Awake() => this.AutoBind(typeof(TagItem));
    }
}
