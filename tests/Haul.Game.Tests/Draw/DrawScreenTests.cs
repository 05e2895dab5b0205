using Haul.Engine;
using Haul.Engine.UI;
using Haul.Tests.Pets;
using Haul.Tests.Support;
using Random = Haul.Engine.Random;

namespace Haul.Tests.Draw;

using Challenge = Haul.SaveData.RaffleChallengeData;

/// <summary>The draw tab and its result, the 300-pull challenge, and the top-up tab and its result, driven through their templates.</summary>
public sealed class DrawScreenTests : PetPanelTest
{
    readonly ScriptedAdHandler _ads = new();
    readonly FakeClock _clock = new();

    public DrawScreenTests()
    {
        AdHandler.Ins = _ads;
        TimeManager.Clock = _clock;
        TimeManager.Init(_clock.DeviceUtcTicks);
    }

    /// <summary>Rolls that give these kinds from counters near 0 (SP: one roll; SSR and material: two), then the values.</summary>
    static int[] Pulls(int[] kinds, int[] values) =>
        [.. kinds.SelectMany(k => k switch { 2 => new[] { 0 }, 1 => [9999, 0], _ => [9999, 9999] }), .. values];

    static readonly int[] TenKinds = [0, 1, 0, 2, 0, 1, 0, 0, 2, 0];
    static readonly int[] TenValues = [0, 3, 1, 1, 0, 5, 1, 0, 4, 1];

    static ShopDrawCardShowUI.ListItem[] Cards(UIPanel popup) => popup.Go!.GetComponentsInChildren<ShopDrawCardShowUI.ListItem>(includeInactive: true);

    static int Shown(IEnumerable<Component> cards) => cards.Count(c => c.sceneObject.activeSelf);

    static Vector2 Lift(Component card) => ((RectTransform)card.transform.Find("@Trans")!).anchoredPosition;

    ShopDrawCardShowUI TenPullFromTheTab()
    {
        var tab = OpenLoaded<ShopDrawCardUI>();
        Tap(tab, "@Btn10");
        var popup = ShopDrawCardShowUI.Ins;
        Assert.True(Host.RunUntil(() => popup.IsLoaded));
        return popup;
    }

    [Fact]
    public void A_ten_pull_reveals_its_cards_one_by_one_lifts_the_SP_cards_and_scores_for_the_challenge()
    {
        Data.CardBonds = 12;
        Data.Pets[256 + 1] = new PetData { id = 257, level = 3 }; // SP 1 owned before
        Data.Challenge300Pull = new Challenge { PullTimes = 140, Ssr = 10, Sp1 = 2, SpContinuousFlag = true };
        Random.Source = new ScriptedRandom(Pulls(TenKinds, TenValues));

        var popup = TenPullFromTheTab();

        // Paid, pulled and granted before the reveal: tickets, new pets, a medal, materials, one save.
        Assert.Equal(2L, Data.CardBonds);
        Assert.Equal(TenKinds, popup.Types);
        Assert.Contains(3, Data.Pets.Keys);
        Assert.Contains(260, Data.Pets.Keys);
        Assert.Equal((1, 3, 3), (Data.PropCountOf(257), Data.PropCountOf(Haul.SaveData.LevelUpPropKey), Data.PropCountOf(Haul.SaveData.SkillUpPropKey)));
        Assert.True(Saved());

        var cards = Cards(popup);
        Assert.Equal(10, cards.Length);
        Assert.Equal(1, Shown(cards));
        Assert.False(Shown(popup, "@Group2"));
        Assert.False(Node(popup, "@BtnBg").GetComponent<Button>()!.interactable);
        Host.Advance(0.42);
        Assert.Equal(5, Shown(cards));
        Host.Advance(0.5);
        Assert.Equal(10, Shown(cards));
        Host.Advance(0.9);
        Assert.False(Shown(popup, "@Group2"));
        Assert.All(cards, c => Assert.Equal(Vector2.zero, Lift(c)));
        Host.Advance(0.5);
        Assert.True(Shown(popup, "@Group2"));
        Assert.True(Node(popup, "@BtnBg").GetComponent<Button>()!.interactable);
        Assert.Equal(new Vector2(6, 60), Lift(cards[3]));
        Assert.Equal(new Vector2(6, 60), Lift(cards[8]));
        Assert.Equal(Vector2.zero, Lift(cards[1]));

        // Marks: the SP owned before is repeated, the new SP and the new SSR are new, materials neither.
        Assert.True(Shown(cards[3].sceneObject, "@Trans/@Repeat"));
        Assert.True(Shown(cards[3].sceneObject, "@Trans/@Ring"));
        Assert.True(Shown(cards[8].sceneObject, "@Trans/@NewImg"));
        Assert.True(Shown(cards[1].sceneObject, "@Trans/@NewImg") && !Shown(cards[1].sceneObject, "@Trans/@Ring"));
        Assert.False(Shown(cards[0].sceneObject, "@Trans/@NewImg") || Shown(cards[0].sceneObject, "@Trans/@Repeat"));
        Assert.True(Shown(cards[0].sceneObject, "@Trans/@Item") && !Shown(cards[0].sceneObject, "@Trans/@Icon"));

        // The challenge: 150 pulls, two SSR, two SP right after a ten-pull with SP.
        Assert.Equal(("已抽150/300", "31", "+17"), (Text(popup, "@Go300/@Counter"), Text(popup, "@Go300/@ScoreTotal"), Text(popup, "@Go300/@ScoreAdd")));
        var tags = popup.Go!.GetComponentsInChildren<ShopDrawCardShowUI.TagItem>().Select(t => (Ui.Get(t.sceneObject, "@Text").GetComponent<Label>()!.text, Ui.Get(t.sceneObject, "@Add").GetComponent<Label>()!.text));
        Assert.Equal([("十连2SSR", "+2"), ("十连2SP", "+10"), ("连续SP", "+5")], tags);
        Assert.Equal(0.5f, Node(popup, "@Go300/@Slider").GetComponent<Slider>()!.value, 3);
    }

    bool Shown(SceneObject root, string path) => Ui.Find(root, path) != null;

    [Fact]
    public void The_double_marks_every_card_and_grants_the_result_again_and_again_ten_pulls_on_from_the_result()
    {
        Data.CardBonds = 10;
        Data.Diamond = 2700;
        Random.Source = new ScriptedRandom([.. Pulls(TenKinds, TenValues), .. Pulls([0, 0, 0, 0, 0, 1, 0, 0, 0, 0], [0, 0, 0, 0, 0, 6, 1, 1, 1, 1])]);
        var popup = TenPullFromTheTab();
        Host.Advance(2.5);
        int medals = Data.PropCountOf(3), levelUps = Data.PropCountOf(Haul.SaveData.LevelUpPropKey);

        Tap(popup, "@Group2/@BtnDouble");
        Assert.Equal("PetsDouble", Assert.Single(_ads.Shows).Scenario);
        Assert.False(Node(popup, "@Group2/@BtnDouble").GetComponent<Button>()!.interactable);
        _ads.Reward();
        AdHandler.Tick();

        Assert.All(Cards(popup), c => Assert.True(c.transform.Find("@Trans/@DoubleGo")!.sceneObject.activeSelf));
        Assert.False(Shown(popup, "@Group2/@BtnDouble"));
        Assert.Equal((medals + 1, levelUps + 3, 1), (Data.PropCountOf(3), Data.PropCountOf(Haul.SaveData.LevelUpPropKey), Data.PropCountOf(5)));

        Tap(popup, "@Group2/@Btn10");

        Assert.Equal((0L, 0L), (Data.CardBonds, Data.Diamond));
        Assert.Equal([0, 0, 0, 0, 0, 1, 0, 0, 0, 0], popup.Types);
        Assert.Contains(6, Data.Pets.Keys);
        Assert.All(Cards(popup), c => Assert.False(c.transform.Find("@Trans/@DoubleGo")!.sceneObject.activeSelf));
        Assert.False(Shown(popup, "@Group2"));
        Host.Advance(2.5);
        Assert.True(Shown(popup, "@Group2/@BtnDouble"));
        Assert.True(Node(popup, "@Group2/@BtnDouble").GetComponent<Button>()!.interactable);

        Tap(popup, "@Group2/@Btn10");
        Assert.Contains("钻石不足！", Toasts());
    }

    [Fact]
    public void Taps_while_the_result_loads_draw_nothing_and_a_failed_load_keeps_the_grant()
    {
        Data.CardBonds = 30;
        Random.Source = new ScriptedRandom([.. Pulls(TenKinds, TenValues), .. Pulls(TenKinds, TenValues)]);
        Loader.Hold = true;
        var tab = ShopDrawCardUI.Ins;
        tab.Open();
        Loader.Finish("ShopDrawCardUI");
        Assert.True(Host.RunUntil(() => tab.IsLoaded));

        Tap(tab, "@Btn10");
        Tap(tab, "@Btn10");
        Tap(tab, "@Btn1");

        Assert.Equal(20L, Data.CardBonds);
        Assert.Single(Loader.Requests, "ShopDrawCardShowUI");
        Assert.Equal(3, Data.PropCountOf(Haul.SaveData.LevelUpPropKey));
        Assert.Equal(20L, Serialize.FromJson<Haul.SaveData>(FileStorage.AesLoad(Data.FileDataName())!)!.CardBonds);

        Loader.Failing.Add("ShopDrawCardShowUI");
        Loader.Finish();
        Host.Step(3);
        Assert.NotEmpty(Problems("[UIMgr] Failed to load UI: ShopDrawCardShowUI"));

        // The popup failed to show: the next draw pays, grants and tries the popup again.
        Tap(tab, "@Btn10");
        Assert.Equal(10L, Data.CardBonds);
        Assert.Equal(6, Data.PropCountOf(Haul.SaveData.LevelUpPropKey));
        Assert.Equal(2, Loader.Requests.Count(r => r == "ShopDrawCardShowUI"));
        Assert.Equal(6, Serialize.FromJson<Haul.SaveData>(FileStorage.AesLoad(Data.FileDataName())!)!.Props[Haul.SaveData.LevelUpPropKey]);
    }

    [Fact]
    public void The_tab_refuses_draws_it_cannot_pay_and_single_pulls_during_a_challenge_and_shows_a_single_pull_alone()
    {
        Data.CardBonds = 9;
        Data.Diamond = 2699;
        var tab = OpenLoaded<ShopDrawCardUI>();
        Host.Step();
        Assert.False(Shown(tab, "@Btn10/@Btn10State/Ticket"));
        Assert.True(Shown(tab, "@Btn1/@Btn1State/Ticket"));

        Tap(tab, "@Btn10");
        Assert.Contains("钻石不足！", Toasts());
        Assert.Equal((9L, 2699L, false), (Data.CardBonds, Data.Diamond, ShopDrawCardShowUI.Ins.Active));

        Data.Challenge300Pull = new Challenge();
        Tap(tab, "@Btn1");
        Assert.Contains("正在进行抽卡挑战，无法进行单抽~", Toasts());
        Assert.Equal(9L, Data.CardBonds);

        Data.Challenge300Pull = null;
        Data.SpThreshold = 89;
        Random.Source = new ScriptedRandom(9999, 2);
        Tap(tab, "@Btn1");
        var popup = ShopDrawCardShowUI.Ins;
        Assert.True(Host.RunUntil(() => popup.IsLoaded));
        Host.Advance(1.5);

        Assert.Equal((8L, 0), (Data.CardBonds, Data.SpThreshold));
        Assert.Contains(258, Data.Pets.Keys);
        Assert.Equal(1, Shown(Cards(popup)));
        Assert.Equal(ChildAlignment.MiddleCenter, Node(popup, "@Group").GetComponent<GridLayoutGroup>()!.childAlignment);
        Assert.True(Shown(popup, "@Group2"));
        Assert.False(Shown(popup, "@Group2/@Btn10") || Shown(popup, "@Group2/@BtnDouble") || Shown(popup, "@Go300"));
        Assert.Equal("0/90", Text(tab, "Stage/Pity/@Counter"));

        Tap(popup, "@BtnBg");
        Assert.False(popup.Active);
    }

    [Fact]
    public void A_challenge_starts_free_counts_its_pulls_pays_its_tier_at_300_then_starts_for_an_ad_or_with_a_privilege()
    {
        var ui = OpenLoaded<Challenge300UI>();
        Assert.True(Shown(ui, "Dialog/@Off/@BtnStart/@StartState/Free"));
        Assert.False(Shown(ui, "Dialog/@On"));

        Tap(ui, "Dialog/@Off/@BtnStart");
        Assert.True(Data.Challenge300FreePlayed);
        Assert.NotNull(Serialize.FromJson<Haul.SaveData>(FileStorage.AesLoad(Data.FileDataName())!)!.Challenge300Pull);
        Assert.True(Shown(ui, "Dialog/@On") && !Shown(ui, "Dialog/@Off"));
        Assert.Equal("已抽0/300", Text(ui, "Dialog/@On/@Counter"));
        Assert.False(Node(ui, "Dialog/@On/@BtnGet").GetComponent<Button>()!.interactable);
        Assert.Empty(_ads.Shows);

        // 30 ten-pulls: 3 SSR each, SP in every third (not consecutive): 90 + 10 × 2 = 110 points; tier 11.
        var challenge = Data.Challenge300Pull!;
        for (int i = 0; i < 30; i++) challenge.Handle([1, 1, 1, .. Enumerable.Repeat(i % 3 == 0 ? 2 : 0, 1), 0, 0, 0, 0, 0, 0]);
        ui.Close();
        ui.Open();
        Host.Step();
        Assert.Equal(("已抽300/300", "110"), (Text(ui, "Dialog/@On/@Counter"), Text(ui, "Dialog/@On/@ScoreTotal")));
        Assert.Equal(["90", "10", "0", "0", "0", "0"], Node(ui, "Dialog/@On/Table/@Count").GetComponentsInChildren<Label>().Select(l => l.text));
        Assert.Equal(["90", "20", "0", "0", "0", "0"], Node(ui, "Dialog/@On/Table/@Total").GetComponentsInChildren<Label>().Select(l => l.text));
        Assert.True(Node(ui, "Dialog/@On/@BtnGet").GetComponent<Button>()!.interactable);
        var rows = Node(ui, "Dialog/@List").GetComponent<VirtualList>()!;
        rows.ScrollToIndex(11);
        Host.Step(2);
        var lit = rows.visibleRows.Where(r => r.Row.transform.Find("@Bg")!.sceneObject.activeSelf).Select(r => r.Index);
        Assert.Equal([11], lit);

        Tap(ui, "Dialog/@On/@BtnGet");
        Assert.Contains("奖励领取成功！", Toasts());
        Assert.Equal((1, 0L), (Data.PropCountOf((int)PropType.CardO << 8), Data.Bonds));
        Assert.Null(Data.Challenge300Pull);
        Assert.False(ui.Active);

        // The privilege just won skips the ad.
        ui.Open();
        Host.Step();
        Assert.True(Shown(ui, "Dialog/@Off/@BtnStart/@StartState/Ad"));
        Tap(ui, "Dialog/@Off/@BtnStart");
        Assert.NotNull(Data.Challenge300Pull);
        Assert.Empty(_ads.Shows);

        // Without it, a start costs an ad; one that ends without reward leaves the button usable.
        Data.Props.Clear();
        Data.Challenge300Pull = null;
        ui.Close();
        ui.Open();
        Host.Step();
        _ads.Ready = false;
        Tap(ui, "Dialog/@Off/@BtnStart");
        Assert.Contains("广告暂不可用，请稍后重试", Toasts());
        _ads.Ready = true;
        Tap(ui, "Dialog/@Off/@BtnStart");
        Assert.Equal("Challenge300", Assert.Single(_ads.Shows).Scenario);
        Assert.False(Node(ui, "Dialog/@Off/@BtnStart").GetComponent<Button>()!.interactable);
        _ads.NoReward();
        AdHandler.Tick();
        Assert.True(Node(ui, "Dialog/@Off/@BtnStart").GetComponent<Button>()!.interactable);
        Assert.Null(Data.Challenge300Pull);
        Tap(ui, "Dialog/@Off/@BtnStart");
        _ads.Reward();
        AdHandler.Tick();
        Assert.NotNull(Data.Challenge300Pull);
        Assert.True(Shown(ui, "Dialog/@On"));
    }

    static ShopRechargeShowUI.ListItem[] AmountCards(UIPanel popup) => popup.Go!.GetComponentsInChildren<ShopRechargeShowUI.ListItem>(includeInactive: true);

    [Fact]
    public void Top_ups_pull_once_a_minute_ten_times_free_then_for_an_ad_and_double_for_an_ad()
    {
        var bar = OpenLoaded<ShopCoinUI>();
        var tab = OpenLoaded<ShopRechargeUI>();
        Host.Step();
        Assert.Equal(("免费氪金已准备", "免费氪金已准备"), (Text(tab, "@TimeText1"), Text(tab, "@TimeText2")));
        Assert.Equal(("0", "v0特权: 氪金加成", "0%", "0/500"), (Text(tab, "Vip/Badge/@VipLevel"), Text(tab, "Vip/@VipDesc1"), Text(tab, "Vip/@VipDesc2"), Text(tab, "Vip/@SliderDesc2")));
        Assert.False(Shown(tab, "@Btn10/@Btn10AdIcon"));

        Random.Source = new ScriptedRandom(50);
        Tap(tab, "@Btn1");
        var popup = ShopRechargeShowUI.Ins;
        Assert.True(Host.RunUntil(() => popup.IsLoaded));
        Assert.Equal((30L, 30L), (Data.Bonds, Data.ShopRechargeTotal));
        Assert.Equal(("30", "+0%"), (Text(popup, "Sum/@Total"), Text(popup, "Sum/@Bonus")));
        Host.Advance(1.3);
        Assert.Equal(1, Shown(AmountCards(popup)));
        Tap(popup, "@Group2/@BtnGet");
        Assert.False(popup.Active);

        // Within the same second the button still takes the tap; the pull waits its minute.
        Tap(tab, "@Btn1");
        Assert.Contains("冷却中！", Toasts());
        Assert.Equal(30L, Data.Bonds);
        _clock.Advance(TimeSpan.FromSeconds(1));
        Host.Step();
        Assert.Equal("00:00:59后免费氪金", Text(tab, "@TimeText1"));
        Assert.False(Node(tab, "@Btn1").GetComponent<Button>()!.interactable);

        // The first ten-pull: free, and its rolls hold no 648 (the pity, counting on from the single pull, makes its
        // ninth a 198), so one place becomes 648.
        Random.Source = new ScriptedRandom([.. Enumerable.Repeat(60, 10), 4]);
        Tap(tab, "@Btn10");
        Assert.True(Host.RunUntil(() => popup.IsActive));
        Assert.Equal([30, 30, 30, 30, 648, 30, 30, 30, 198, 30], popup.List);
        Assert.Equal(1116L, Data.ShopRechargeTotal);
        Assert.Equal(TimeManager.UtcNow.Ticks + ShopRechargeShowUI.Cooldown10, Data.ShopRecharge10);
        Host.Advance(2.5);
        var cards = AmountCards(popup);
        Assert.Equal(10, Shown(cards));
        Assert.True(cards[4].transform.Find("@Trans/@Ring")!.sceneObject.activeSelf);
        Assert.Equal(new Vector2(6, 60), ((RectTransform)cards[4].transform.Find("@Trans")!).anchoredPosition);
        Assert.Equal("648", cards[4].transform.Find("@Trans/@Text")!.sceneObject.GetComponent<Label>()!.text);
        Tap(popup, "@BtnBg");

        // Later ten-pulls cost an ad while the timer runs, and restart it from the moment of the reward.
        _clock.Advance(TimeSpan.FromHours(2));
        Host.Step();
        Assert.True(Shown(tab, "@Btn10/@Btn10AdIcon"));
        Tap(tab, "@Btn10");
        Assert.Equal("ShopRecharge10", Assert.Single(_ads.Shows).Scenario);
        _clock.Advance(TimeSpan.FromSeconds(30));
        Random.Source = new ScriptedRandom(Enumerable.Repeat(0, 10).ToArray());
        _ads.Reward();
        AdHandler.Tick();
        Assert.True(Host.RunUntil(() => popup.IsActive));
        Assert.Equal(TimeManager.UtcNow.Ticks + ShopRechargeShowUI.Cooldown10, Data.ShopRecharge10);
        Assert.Equal([6, 6, 6, 6, 6, 6, 6, 6, 6, 198], popup.List); // the pity reached its tenth pull
        long bonds = Data.Bonds, total = Data.ShopRechargeTotal;
        Assert.Equal((264, 1380L), (popup.VTotal, total)); // 252 and the 5% of VIP 1, whole bonds only

        Host.Advance(2.5);
        Tap(popup, "@Group2/@BtnDouble");
        Assert.Equal("ShopDouble", _ads.Shows[^1].Scenario);
        _ads.Reward();
        AdHandler.Tick();
        Assert.Equal((bonds + 264, total + 264), (Data.Bonds, Data.ShopRechargeTotal));
        Assert.Equal("528", Text(popup, "Sum/@Total"));
        Assert.False(Shown(popup, "@Group2/@BtnGet") || Shown(popup, "@Group2/@BtnDouble"));
        Assert.All(AmountCards(popup), c => Assert.True(c.transform.Find("@Trans/@DoubleGo")!.sceneObject.activeSelf));
    }

    [Fact]
    public void A_result_shows_the_VIP_bonus_it_was_counted_with()
    {
        Data.ShopRechargeTotal = 490;
        var tab = OpenLoaded<ShopRechargeUI>();
        Random.Source = new ScriptedRandom(50);

        Tap(tab, "@Btn1");
        var popup = ShopRechargeShowUI.Ins;
        Assert.True(Host.RunUntil(() => popup.IsLoaded));

        Assert.Equal((520L, 1), (Data.ShopRechargeTotal, Data.VipLevel()));
        Assert.Equal(("30", "+0%"), (Text(popup, "Sum/@Total"), Text(popup, "Sum/@Bonus")));
    }

    [Fact]
    public void No_shipped_template_grants_a_double_without_an_ad()
    {
        var package = Haul.Engine.Platform.AppFolders.PackageRoot;
        var templates = Directory.GetFiles(package, "*.xml", SearchOption.AllDirectories);
        Assert.NotEmpty(templates);
        Assert.DoesNotContain(templates, f => File.ReadAllText(f).Contains("DoubleEvent", StringComparison.Ordinal));
#if !DEBUG
        Assert.Null(typeof(ShopDrawCardShowUI).GetMethod("DoubleEvent"));
        Assert.Null(typeof(ShopRechargeShowUI).GetMethod("DoubleEvent"));
#endif
    }
}
