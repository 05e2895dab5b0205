namespace Haul;

// The pet draw with its two pity counters, and the 300-pull challenge that ten-pulls score for.
public partial class SaveData
{
    /// <summary>Diamonds a single pull costs when the tickets do not cover it.</summary>
    public const int DrawDiamonds1 = 300;

    /// <summary>Diamonds a ten-pull costs when the tickets do not cover it.</summary>
    public const int DrawDiamonds10 = 2700;

    /// <summary>Pull kinds: a material, an SSR pet, an SP pet.</summary>
    public const int DrawMaterial = 0, DrawSsr = 1, DrawSp = 2;

    /// <summary>
    /// One pull: SP by its chance (certain from 89 pulls without SP, rising by 600 per pull from 73),
    /// else SSR by its chance (certain after nine materials in a row), else a material. Returns the kind and
    /// moves the counters; does not save.
    /// </summary>
    public int DrawCardBuild()
    {
        int s = SpThreshold;
        int spChance = s >= 89 ? PetsWeightMax : s < 73 ? _petsWeights[2] : 60 + 600 * s - 43200;
        if (Random.Range(0, PetsWeightMax) < spChance)
        {
            SsrThreshold = 0;
            SpThreshold = 0;
            return DrawSp;
        }
        int t = SsrThreshold;
        int ssrChance = t >= 9 ? PetsWeightMax : t == 8 ? 5610 : _petsWeights[1];
        int roll = Random.Range(0, PetsWeightMax);
        SpThreshold += 1;
        if (roll < ssrChance)
        {
            SsrThreshold = 0;
            return DrawSsr;
        }
        SsrThreshold += 1;
        return DrawMaterial;
    }

    /// <summary>Ten pulls into <paramref name="target"/>; the running challenge's score of them, or null. Does not save.</summary>
    public ChallengeResult? DrawCardBuild10(List<int> target)
    {
        target.Clear();
        for (int i = 0; i < 10; i++) target.Add(DrawCardBuild());
        return Challenge300Pull?.Handle(target);
    }

    /// <summary>
    /// Pays a draw of <paramref name="count"/> pulls: with tickets when they cover all of it, else with
    /// <paramref name="diamondCost"/> diamonds; the two are never mixed. False, and nothing paid, when neither
    /// covers it. Does not save: the grant that follows saves the payment with the pull.
    /// </summary>
    public bool PayDraw(int count, int diamondCost)
    {
        if (CardBonds >= count)
        {
            CardBonds -= count;
            return true;
        }
        if (Diamond < diamondCost) return false;
        Diamond -= diamondCost;
        return true;
    }

    /// <summary>One value per kind, in order: SSR pet 0..11, SP pet 0..5, material 0..1.</summary>
    public static void RollDrawValues(IReadOnlyList<int> types, List<int> values)
    {
        values.Clear();
        foreach (int type in types)
            values.Add(Random.Range(0, type switch { DrawSsr => 12, DrawSp => 6, _ => 2 }));
    }

    /// <summary>Grants a draw result in list order (pets, medals, materials), then saves once.</summary>
    public void GrantDraw(IReadOnlyList<int> types, IReadOnlyList<int> values)
    {
        for (int i = 0; i < types.Count && i < values.Count; i++)
        {
            switch (types[i])
            {
                case DrawSsr: AddProp(PropType.Ssr, values[i]); break;
                case DrawSp: AddProp(PropType.Sp, values[i]); break;
                default: AddProp(values[i] == 0 ? PropType.LevelUp : PropType.SkillUp, 0); break;
            }
        }
        Save();
    }

    /// <summary>Starts a challenge unless one exists; saves. False when one already runs (a late ad reward).</summary>
    public bool StartChallenge()
    {
        if (Challenge300Pull != null) return false;
        Challenge300Pull = new RaffleChallengeData();
        Save();
        return true;
    }

    /// <summary>
    /// Ends the challenge and saves. A complete one pays its highest reached tier, and only that one; the tier
    /// paid is returned (null: nothing paid).
    /// </summary>
    public Challenge300UI.RewardData? ClaimChallenge(IReadOnlyList<Challenge300UI.RewardData> tiers)
    {
        Challenge300UI.RewardData? paid = null;
        if (Challenge300Pull is { PullTimes: >= RaffleChallengeData.MaxPulls } challenge
            && Challenge300UI.RewardData.Reached(tiers, challenge.GetTotalScore()) is { } tier)
        {
            if (tier.Bonds > 0) Bonds += tier.Bonds;
            if (tier.CardType >= 0)
                for (int i = 0; i < tier.CardCount; i++) AddProp(Challenge300UI.RewardData.CardProp(tier.CardType), 0);
            paid = tier;
        }
        Challenge300Pull = null;
        Save();
        return paid;
    }

    /// <summary>The score of one counted ten-pull; not saved.</summary>
    public class ChallengeResult
    {
        public int Ssr { get; set; }
        public int Sp { get; set; }
        public bool IsContinuousSp { get; set; }
        public int AddScore { get; set; }
    }

    /// <summary>The 300-pull challenge in progress: counted pulls and SP tallies.</summary>
    public class RaffleChallengeData
    {
        /// <summary>Pulls a challenge counts.</summary>
        public const int MaxPulls = 300;

        public int PullTimes { get; set; }
        public int Ssr { get; set; }
        public int Sp1 { get; set; }
        public int Sp2 { get; set; }
        public int Sp3 { get; set; }
        public int Sp4 { get; set; }
        public int SpContinuous { get; set; }
        public bool SpContinuousFlag { get; set; }

        /// <summary>Points for the SP pets of one ten-pull: 2, 10, 25, 50 for 1, 2, 3, 4 and more.</summary>
        public static int SpPoints(int sp) => sp switch { <= 0 => 0, 1 => 2, 2 => 10, 3 => 25, _ => 50 };

        /// <summary>Points for SP in a ten-pull that directly follows a counted ten-pull with SP.</summary>
        public const int ContinuousPoints = 5;

        /// <summary>Scores a ten-pull of kinds; null, and nothing changed, when it is not ten or the challenge is complete.</summary>
        public ChallengeResult? Handle(List<int> target)
        {
            if (target.Count != 10 || PullTimes >= MaxPulls) return null;
            int s = target.Count(k => k == DrawSsr), n = target.Count(k => k == DrawSp);
            PullTimes += 10;
            Ssr += s;
            if (n == 0)
            {
                SpContinuousFlag = false;
                return new ChallengeResult { Ssr = s, Sp = 0, IsContinuousSp = false, AddScore = s };
            }
            switch (n)
            {
                case 1: Sp1++; break;
                case 2: Sp2++; break;
                case 3: Sp3++; break;
                default: Sp4++; break;
            }
            bool continuous = SpContinuousFlag;
            if (continuous) SpContinuous++;
            SpContinuousFlag = true;
            return new ChallengeResult
            {
                Ssr = s, Sp = n, IsContinuousSp = continuous,
                AddScore = s + SpPoints(n) + (continuous ? ContinuousPoints : 0),
            };
        }

        /// <summary>The sum of the points of the counted ten-pulls.</summary>
        public int GetTotalScore() =>
            Ssr + SpPoints(1) * Sp1 + SpPoints(2) * Sp2 + SpPoints(3) * Sp3 + SpPoints(4) * Sp4 + ContinuousPoints * SpContinuous;

        /// <summary>Brings edited counters back into range: pulls 0..300, no negative tallies.</summary>
        internal void Clamp()
        {
            PullTimes = Math.Clamp(PullTimes, 0, MaxPulls);
            Ssr = Math.Max(Ssr, 0);
            Sp1 = Math.Max(Sp1, 0);
            Sp2 = Math.Max(Sp2, 0);
            Sp3 = Math.Max(Sp3, 0);
            Sp4 = Math.Max(Sp4, 0);
            SpContinuous = Math.Max(SpContinuous, 0);
        }
    }
}
