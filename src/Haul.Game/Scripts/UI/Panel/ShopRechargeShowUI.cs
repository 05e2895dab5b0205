using System.Globalization;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The result of a free top-up pull, and the pull rule: amounts 6, 30, 198, 648 by weight, every tenth pull without
/// 198 or more made 198, one 648 in the first ten-pull, the VIP bonus on the sum. Cards are revealed one by one,
/// 648 cards rise, then the bonds fly to the currency bar; a rewarded ad grants the result a second time.
/// </summary>
public sealed class ShopRechargeShowUI : UIPanel<ShopRechargeShowUI>
{
    /// <summary>Ticks the single pull waits: one minute.</summary>
    public const long Cooldown1 = TimeSpan.TicksPerMinute;

    /// <summary>Ticks the free ten-pull waits: eight hours.</summary>
    public const long Cooldown10 = 8 * TimeSpan.TicksPerHour;

    [AutoBind] GridLayoutGroup _group = null!;
    [AutoBind] SceneObject _group2 = null!;
    [AutoBind] Label _total = null!;
    [AutoBind] Label _bonus = null!;
    [AutoBind] Button _btnGet = null!;
    [AutoBind] Button _btnBg = null!;
    [AutoBind] Button _btnDouble = null!;

    readonly List<int> _values = [6, 30, 198, 648];
    readonly List<int> _weights = [50, 30, 15, 5];
    readonly List<int> _list = new();
    readonly List<ListItem> _view = new();
    int _vTotal;
    float _vBonus;
    bool _double;
    RewardedAdOffer? _doubleOffer;
    bool _baseClaimed;
    int _animationVersion;

    public override UILayer Layer => UILayer.Popup;

    /// <summary>The amounts of the last pull.</summary>
    public IReadOnlyList<int> List => _list;

    /// <summary>The last result's total with its VIP bonus.</summary>
    public int VTotal => _vTotal;

    /// <summary>The double offer of the last result; null before the first.</summary>
    public RewardedAdOffer? DoubleOffer => _doubleOffer;

    protected override void OnBind()
    {
        this.AutoBind();
        _view.AddRange(RevealCard.Deal<ListItem>(_group.transform, 10));
        _btnGet.onClick.AddListener(Close);
        _btnBg.onClick.AddListener(Close);
        _btnDouble.onClick.AddListener(() => _doubleOffer.GrantOrShow("ShopDouble"));
    }

    /// <summary>One pull's amount; moves the 198 pity counter.</summary>
    public int Create()
    {
        var data = SaveData.Ins;
        int amount = _values[UtilExtend.WeightRandom(_weights)];
        data.Pity198 += 1;
        if (data.Pity198 >= 10 && amount < 198) amount = 198;
        if (amount >= 198) data.Pity198 = 0;
        return amount;
    }

    /// <summary>The single pull: free again in a minute.</summary>
    public void Show1()
    {
        SaveData.Ins.ShopRecharge1 = TimeManager.UtcNow.Ticks + Cooldown1;
        _list.Clear();
        _list.Add(Create());
        ShowResult();
    }

    /// <summary>The ten-pull: free again in eight hours (also when an ad paid for it); the first one holds a 648.</summary>
    public void Show10()
    {
        var data = SaveData.Ins;
        data.ShopRecharge10 = TimeManager.UtcNow.Ticks + Cooldown10;
        bool first = !data.HasFirst10Pulled;
        data.HasFirst10Pulled = true;
        _list.Clear();
        for (int i = 0; i < 10; i++) _list.Add(Create());
        if (first && !_list.Contains(648))
        {
            _list[Random.Range(0, 10)] = 648;
            data.Pity198 = 0;
        }
        ShowResult();
    }

    /// <summary>Totals the pull with the VIP bonus held before it, grants it (saving the pull's timers and counters with it) and shows it.</summary>
    public void ShowResult()
    {
        Total();
        _baseClaimed = false;
        NewOffer();
        Finish();
        OpenOrShow();
    }

    /// <summary>Shows amounts without pulling or granting (development previews).</summary>
    internal void Preview(IReadOnlyList<int> amounts)
    {
        _list.Clear();
        _list.AddRange(amounts);
        Total();
        _baseClaimed = true;
        NewOffer();
        OpenOrShow();
    }

    void Total()
    {
        _vTotal = _list.Sum();
        _vBonus = SaveData.Ins.VipBonus();
        _vTotal += (int)(_vBonus * _vTotal);
    }

    void NewOffer()
    {
        int amount = _vTotal;
        RewardedAdOffer? offer = null;
        offer = new RewardedAdOffer(() =>
        {
            GrantBonds(amount);
            if (!IsLoaded || !ReferenceEquals(offer, _doubleOffer)) return;
            SetDouble(true);
            _total.text = Number(2 * amount);
        }, () =>
        {
            if (IsLoaded && ReferenceEquals(offer, _doubleOffer)) _btnDouble.interactable = !offer!.IsPending && !offer.IsClaimed;
        });
        _doubleOffer = offer;
    }

    /// <summary>Grants the result once and logs its amounts.</summary>
    public void Finish()
    {
        if (_baseClaimed) return;
        _baseClaimed = true;
        GrantBonds(_vTotal);
        Log.Info(string.Join(",", _list));
    }

    /// <summary>Adds bonds and counts them towards the VIP total; saves.</summary>
    public static void GrantBonds(int amount)
    {
        var data = SaveData.Ins;
        data.Bonds += amount;
        data.ShopRechargeTotal += amount;
        data.Save();
    }

    /// <summary>Marks the result doubled (or not): the doubled mark on every card, the get and double buttons away.</summary>
    public void SetDouble(bool active)
    {
        _double = active;
        _btnGet.sceneObject.SetActive(!active);
        _btnDouble.sceneObject.SetActive(!active);
        foreach (var view in _view) view.SetDoubled(active);
    }

#if DEBUG
    /// <summary>Development shortcut: grants the current double without an ad.</summary>
    public void DoubleEvent() => _doubleOffer?.Grant();
#endif

    protected override void OnOpen()
    {
        SetDouble(_doubleOffer is { IsClaimed: true });
        _btnDouble.interactable = _doubleOffer is not { IsPending: true };
        _group.childAlignment = _list.Count == 1 ? ChildAlignment.MiddleCenter : ChildAlignment.UpperLeft;
        foreach (var view in _view) view.sceneObject.SetActive(false);
        _total.text = Number(_double ? 2 * _vTotal : _vTotal);
        // The bonus this result was totalled with; the grant may have raised the level since.
        _bonus.text = GameNumberFormatter.PlusPercent(_vBonus);
        int version = ++_animationVersion;
        Reveal(new List<int>(_list), _vTotal, version).Forget("[ShopRechargeShowUI] reveal:");
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    // A newer reveal replaces this one, which then leaves the cards alone.
    async Task Reveal(List<int> amounts, int total, int version)
    {
        _group2.SetActive(false);
        _btnBg.interactable = false;
        for (int i = 0; i < amounts.Count && i < _view.Count; i++)
        {
            _view[i].sceneObject.SetActive(true);
            _view[i].Set(_values.IndexOf(amounts[i]));
            await Frame.Delay(0.1f);
            if (!IsLoaded || version != _animationVersion) return;
        }
        await Frame.Delay(1f);
        if (!IsLoaded || version != _animationVersion) return;
        for (int i = 0; i < amounts.Count && i < _view.Count; i++)
            if (amounts[i] == 648) _view[i].Up();
        _btnBg.interactable = true;
        _group2.SetActive(true);
        ShopCoinUI.Ins.PlayAnim(1, _total.transform.position, total);
    }

    /// <summary>An amount card: light, face, bond pile and amount by the amount's place (6, 30, 198, 648), ringed for 648.</summary>
    public class ListItem : RevealCard
    {
        [AutoBind] StateSwitcher light = null!;
        [AutoBind] StateSwitcher bg = null!;
        [AutoBind] StateSwitcher icon = null!;
        [AutoBind] StateSwitcher text = null!;

        public void Set(int id)
        {
            Bind();
            light.SetState(id);
            bg.SetState(id);
            icon.SetState(id);
            text.SetState(id);
            Enter(id == 3);
        }
    }
}
