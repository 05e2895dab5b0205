using System.Globalization;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The 300-pull challenge: started free once, then for a rewarded ad (or with an ad-free privilege); while it runs,
/// the pulls counted, the score by kind and the twelve reward tiers; after 300 pulls the claim of the highest tier reached.
/// </summary>
public sealed class Challenge300UI : UIPanel<Challenge300UI>
{
    [AutoBind] Button _black = null!;
    [AutoBind] Button _btnStart = null!;
    [AutoBind] Button _btnGet = null!;
    [AutoBind] StateSwitcher _startState = null!;
    [AutoBind] SceneObject _off = null!;
    [AutoBind] SceneObject _on = null!;
    [AutoBind] VirtualList _list = null!;
    [AutoBind] Label _scoreTotal = null!;
    [AutoBind] Slider _slider = null!;
    [AutoBind] Label _counter = null!;
    [AutoBind] Transform _count = null!;
    [AutoBind] Transform _total = null!;

    readonly List<RewardData> _data = RewardData.Tiers();
    Label[] _countTexts = [];
    Label[] _totalTexts = [];
    RewardedAdOffer? _startOffer;

    public override UILayer Layer => UILayer.Popup;

    /// <summary>The reward tiers, lowest first.</summary>
    public IReadOnlyList<RewardData> Data => _data;

    /// <summary>The offer of a start by ad; null before the first.</summary>
    public RewardedAdOffer? StartOffer => _startOffer;

    protected override void OnBind()
    {
        this.AutoBind();
        _countTexts = _count.sceneObject.GetComponentsInChildren<Label>(includeInactive: true);
        _totalTexts = _total.sceneObject.GetComponentsInChildren<Label>(includeInactive: true);
        _black.onClick.AddListener(Close);
        _btnStart.onClick.AddListener(OnStart);
        _btnGet.onClick.AddListener(Claim);
        _list.onBind = (i, row) => row.GetComponent<ListItem>()!.Set(_data[i], i == HighlightedTier());
    }

    protected override void OnOpen() => Refresh();

    /// <summary>Starts a challenge unless one runs; saves and redraws.</summary>
    public void StartChallenge()
    {
        if (SaveData.Ins.StartChallenge() && IsActive) Refresh();
    }

    void OnStart()
    {
        var data = SaveData.Ins;
        if (!data.Challenge300FreePlayed)
        {
            data.Challenge300FreePlayed = true;
            StartChallenge();
        }
        else _startOffer.GrantOrShow("Challenge300");
    }

    void Claim()
    {
        if (SaveData.Ins.ClaimChallenge(_data) != null) TextUI.Ins.Add("奖励领取成功！");
        Close();
    }

    // The tier lit in the list: the highest reached, once the 300 pulls are done.
    int HighlightedTier()
    {
        var challenge = SaveData.Ins.Challenge300Pull;
        if (challenge is not { PullTimes: >= SaveData.RaffleChallengeData.MaxPulls }) return -1;
        return RewardData.ReachedIndex(_data, challenge.GetTotalScore());
    }

    void Refresh()
    {
        var data = SaveData.Ins;
        var challenge = data.Challenge300Pull;
        if (challenge == null && _startOffer is null or { IsClaimed: true })
        {
            RewardedAdOffer? offer = null;
            offer = new RewardedAdOffer(StartChallenge, () =>
            {
                if (IsLoaded && ReferenceEquals(offer, _startOffer)) _btnStart.interactable = !offer!.IsPending;
            });
            _startOffer = offer;
        }
        _btnStart.interactable = _startOffer is not { IsPending: true };
        if (challenge == null) _startState.SetState(data.Challenge300FreePlayed ? 1 : 0);
        _off.SetActive(challenge == null);
        _on.SetActive(challenge != null);
        if (challenge != null)
        {
            _slider.value = challenge.PullTimes / (float)SaveData.RaffleChallengeData.MaxPulls;
            _counter.text = string.Format(CultureInfo.InvariantCulture, "已抽{0}/300", challenge.PullTimes);
            _scoreTotal.text = Number(challenge.GetTotalScore());
            if (_countTexts.Length > 5 && _totalTexts.Length > 5)
            {
                (int Count, int Points)[] rows =
                [
                    (challenge.Ssr, challenge.Ssr),
                    (challenge.Sp1, SaveData.RaffleChallengeData.SpPoints(1) * challenge.Sp1),
                    (challenge.SpContinuous, SaveData.RaffleChallengeData.ContinuousPoints * challenge.SpContinuous),
                    (challenge.Sp2, SaveData.RaffleChallengeData.SpPoints(2) * challenge.Sp2),
                    (challenge.Sp3, SaveData.RaffleChallengeData.SpPoints(3) * challenge.Sp3),
                    (challenge.Sp4, SaveData.RaffleChallengeData.SpPoints(4) * challenge.Sp4),
                ];
                for (int i = 0; i < rows.Length; i++)
                {
                    _countTexts[i].text = Number(rows[i].Count);
                    _totalTexts[i].text = Number(rows[i].Points);
                }
            }
            _btnGet.interactable = challenge.PullTimes >= SaveData.RaffleChallengeData.MaxPulls;
        }
        _list.Refill(_data.Count);
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>One reward tier: the score it needs, the bonds it pays (0: none), its card type (−1: none) and count.</summary>
    public sealed class RewardData
    {
        public int Score;
        public int Bonds;
        public int CardType;
        public int CardCount;

        public RewardData(int score, int bonds, int cardType, int cardCount)
        {
            Score = score;
            Bonds = bonds;
            CardType = cardType;
            CardCount = cardCount;
        }

        /// <summary>The twelve tiers, lowest first.</summary>
        public static List<RewardData> Tiers() =>
        [
            new(20, 6, -1, 0), new(25, 30, -1, 0), new(30, 98, -1, 0), new(35, 0, 0, 1),
            new(40, 328, 1, 6), new(45, 648, 1, 1), new(50, 1200, 1, 2), new(55, 2500, 1, 3),
            new(60, 5000, 1, 6), new(65, 10000, 2, 1), new(70, 30000, 2, 4), new(75, 0, 3, 1),
        ];

        /// <summary>The prop a card type grants: 0 the unlucky privilege, 1 and 2 the small fragments, above the lucky privilege.</summary>
        public static PropType CardProp(int cardType) => cardType switch
        {
            0 => PropType.CardF,
            1 => PropType.CardFsS,
            2 => PropType.CardOsS,
            _ => PropType.CardO,
        };

        /// <summary>Index of the last tier in table order whose score <paramref name="score"/> reaches; −1 for none.</summary>
        public static int ReachedIndex(IReadOnlyList<RewardData> tiers, int score)
        {
            int reached = -1;
            for (int i = 0; i < tiers.Count; i++)
                if (tiers[i].Score <= score) reached = i;
            return reached;
        }

        /// <summary>The tier <paramref name="score"/> reaches; null below the first.</summary>
        public static RewardData? Reached(IReadOnlyList<RewardData> tiers, int score) =>
            ReachedIndex(tiers, score) is var i and >= 0 ? tiers[i] : null;
    }

    /// <summary>A tier row: its score, the bonds or the card it pays, lit when it is the one to claim.</summary>
    public class ListItem : Behaviour
    {
        [AutoBind] SceneObject bg = null!;
        [AutoBind] Label score = null!;
        [AutoBind] SceneObject bonds = null!;
        [AutoBind] Label bondsCount = null!;
        [AutoBind] SceneObject card = null!;
        [AutoBind] StateSwitcher cardBg = null!;
        [AutoBind] StateSwitcher cardIcon = null!;
        [AutoBind] Label cardCount = null!;

        protected override void Awake() => this.AutoBind(typeof(ListItem));

        public void Set(RewardData data, bool reached)
        {
            score.text = Number(data.Score);
            bg.SetActive(reached);
            bonds.SetActive(data.Bonds > 0);
            if (data.Bonds > 0) bondsCount.text = Number(data.Bonds);
            card.SetActive(data.CardType >= 0);
            if (data.CardType < 0) return;
            cardBg.SetState(data.CardType);
            cardIcon.SetState(data.CardType);
            cardCount.text = string.Format(CultureInfo.InvariantCulture, "x{0}", data.CardCount);
        }
    }
}
