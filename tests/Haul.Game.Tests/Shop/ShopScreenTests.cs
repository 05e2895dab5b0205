/*
 * Opens the shop in a stepped host, clicks nodes found by path and checks texts, balances, toggles
 * and scroll positions. Package tests start at OpenPackages, which goes through OpenShop, and set
 * the shared Data before that call so the page opens on the balances and limits under test.
 * Purchases, icon flights and scrolling need host time, so checks on settled state come after
 * Host.Step, Host.Advance or Wait. The static helpers of ShopPackageUI for offsets, tab choice and
 * countdown text are also tested alone with plain numbers.
 */
using Haul.Engine;
using Haul.Engine.UI;
using Haul.Tests.Economy;

namespace Haul.Tests.Shop;

/// <summary>The shop driven by pointer: its tabs, the draw tab from outside, buying packages, the groups, the tabs that scroll and follow, and the resets.</summary>
public sealed class ShopScreenTests : EconomyScreenTest
{
    /// <summary>
    /// The groups hang directly under this node, so both Row and the scroll offset checks build
    /// their paths from it.
    /// </summary>
    const string Content = "@Scroll/Viewport/Content";

    /// <summary>
    /// Returns only when the sub-panel has settled, so a test may click or read right away. The two
    /// extra steps let the host run on after loading.
    /// </summary>
    ShopRootUI OpenShop()
    {
        var shop = OpenLoaded<ShopRootUI>();
        // The pattern is also met by null and by an inactive panel, so only an active panel that
        // is still loading keeps the host running.
        Host.RunUntil(() => shop.SubPanel is not { Active: true, IsLoaded: false });
        Host.Step(2);
        return shop;
    }

    /// <summary>
    /// Reaches the packages by clicking the second tab of a freshly opened shop, not by opening the
    /// panel directly, so each test also passes through the tab switch.
    /// </summary>
    ShopPackageUI OpenPackages()
    {
        var shop = OpenShop();
        Click(shop, "TabBar/Tabs/@Panel2");
        var packages = ShopPackageUI.Ins;
        Assert.True(Host.RunUntil(() => packages.IsActive));
        Host.Step(2);
        return packages;
    }

    static string Row(string group, string package) => $"{Content}/@{group}/Items/{package}";

    static Toggle Tab(ShopPackageUI ui, int i) => Node(ui, $"@Tabs/Tab{i + 1}").GetComponent<Toggle>()!;

    static RectTransform Rect(UIPanel ui, string path) => (RectTransform)Node(ui, path).transform;

    [Fact]
    public void The_shop_opens_on_its_last_tab_with_the_currency_bar_and_closes_both()
    {
        var shop = OpenShop();
        Assert.True(ShopRechargeUI.Ins.IsActive);
        Assert.True(ShopCoinUI.Ins.IsActive);

        Click(shop, "TabBar/Tabs/@Panel2");
        Host.RunUntil(() => ShopPackageUI.Ins.IsActive);
        // The old tab went off first, so the new one's panel stays open.
        Assert.Equal((false, true), (ShopRechargeUI.Ins.Active, ShopPackageUI.Ins.Active));
        Assert.Same(ShopPackageUI.Ins, shop.SubPanel);

        // Back has to take the sub-panel and the currency bar down along with the root, as all
        // three are active at this point.
        Click(shop, "@BtnBack");
        Assert.Equal((false, false, false), (shop.Active, ShopPackageUI.Ins.Active, ShopCoinUI.Ins.Active));

        // A reopened shop returns to the tab it was closed on: the packages come up, the recharge
        // panel stays off and the second toggle is still marked.
        shop.Open();
        Host.Step(2);
        Assert.Equal((true, false), (ShopPackageUI.Ins.IsActive, ShopRechargeUI.Ins.Active));
        Assert.True(Node(shop, "TabBar/Tabs/@Panel2").GetComponent<Toggle>()!.isOn);
    }

    /// <summary>
    /// Covers three starting states in turn: shop closed, shop open on another tab, and shop closed
    /// with the draw tab already chosen.
    /// </summary>
    [Fact]
    public void Going_to_the_draw_tab_opens_the_shop_on_it_or_switches_an_open_shop_to_it()
    {
        ShopRootUI.GoToDrawCard();
        var shop = ShopRootUI.Ins;
        Assert.True(Host.RunUntil(() => ShopDrawCardUI.Ins.IsActive));
        Assert.Equal((true, false), (shop.IsActive, ShopRechargeUI.Ins.Active));
        // The toggle must agree with the panel, or the tab bar would mark one tab while another
        // one's content shows.
        Assert.True(Node(shop, "TabBar/Tabs/@Panel3").GetComponent<Toggle>()!.isOn);

        Click(shop, "TabBar/Tabs/@Panel1");
        Host.Step(2);
        ShopRootUI.GoToDrawCard();
        Host.Step(2);
        Assert.Equal((true, false), (ShopDrawCardUI.Ins.Active, ShopRechargeUI.Ins.Active));

        shop.Close();
        ShopRootUI.GoToDrawCard(); // already on the draw tab: it simply opens again
        Host.Step(2);
        Assert.Equal((true, true), (shop.IsActive, ShopDrawCardUI.Ins.IsActive));
    }

    [Fact]
    public void Buying_a_package_pays_grants_flies_the_icons_and_shows_its_limit_reached()
    {
        (Data.Bonds, Data.Diamond, Data.CardBonds) = (100, 5, 1);
        // The labels read below predict the totals after the click: 100 − 6 = 94 bonds, 5 + 60 =
        // 65 diamonds and 1 + 4 = 5 card bonds.
        var ui = OpenPackages();
        var row = Row("GroupMoeNew", "新手礼包1");
        Assert.Equal(("新手礼包1", "x4", "x60", "6", "超值2000%", "限购（0/1）"),
            (Text(ui, row + "/@Title"), Text(ui, row + "/Rewards/Tickets/@Item1"), Text(ui, row + "/Rewards/Diamonds/@Item2"),
             Text(ui, row + "/Buy/Face/@Price"), Text(ui, row + "/@Corner/@CornerText"), Text(ui, row + "/@Limit")));

        Click(ui, row + "/Buy");

        Assert.Equal((94L, 65L, 5L), (Data.Bonds, Data.Diamond, Data.CardBonds));
        Assert.Equal(["购买成功！"], Toasts());
        // The balances have already changed while three and five icons are still in the air, so
        // the grant does not wait for the animation.
        Assert.Equal((3, 5), (ShopCoinUI.Ins.InFlight(2), ShopCoinUI.Ins.InFlight(3)));
        Assert.Equal("限购（1/1）", Text(ui, row + "/@Limit"));
        Assert.Equal((true, false), (Shown(ui, row + "/@Black"), Shown(ui, row + "/@Corner")));
        // Reads the record back from storage: the purchase is saved by the click itself, with no
        // save call in the test.
        Assert.Equal(65, Haul.SaveData.Load().Diamond);

        // Enough time for all icons to land; only then is the number in the currency bar compared
        // with the balance.
        Host.Advance(2);
        Assert.Equal((0, 0), (ShopCoinUI.Ins.InFlight(2), ShopCoinUI.Ins.InFlight(3)));
        Assert.Equal(2, Sounds.Count(s => s == SeAudio.GetCoin)); // the first icon of each kind
        Assert.Equal("65", Text(ShopCoinUI.Ins, "@Group/Diamonds/Value/@Diamond"));

        Click(ui, row + "/Buy"); // through the dimmer
        Assert.Equal(94, Data.Bonds);
        Assert.Contains("已售罄！", Toasts());
    }

    /// <summary>
    /// The second row holds 1,000 bonds and still fails, so that refusal has to come from the
    /// coins, one short of 300,000.
    /// </summary>
    [Theory]
    [InlineData("GroupDay", "每日礼包6", 647L, 0L, "点券不够！")]
    [InlineData("GroupCoin", "超值礼包", 1_000L, 299_999L, "金币不够！")]
    public void A_purchase_short_of_its_currency_says_so_and_charges_nothing(string group, string package, long bonds, long coins, string toast)
    {
        (Data.Bonds, Data.Coin) = (bonds, coins);
        var ui = OpenPackages();
        // Calls the item's own click instead of a pointer click, so the row does not have to be
        // scrolled into view.
        ui.Items.Single(i => i.Data.Name == package).Click();

        Assert.Equal([toast], Toasts());
        // Diamonds and card bonds start at 0 and must stay there: a refused purchase neither takes
        // the price nor grants a reward.
        Assert.Equal((bonds, coins, 0L, 0L), (Data.Bonds, Data.Coin, Data.Diamond, Data.CardBonds));
        Assert.Equal("限购（0/" + ui.Items.Single(i => i.Data.Name == package).Data.Limit + "）", Text(ui, Row(group, package) + "/@Limit"));
    }

    [Fact]
    public void Diamond_rows_show_the_first_purchase_bonus_until_their_step_is_bought()
    {
        Data.Bonds = 200;
        // Marks the first step as bought. The list ends there, so the third step lies past its end
        // and must count as not bought yet.
        Data.ShopLimitDiamond = [1];
        var ui = OpenPackages();
        string first = Row("GroupDiamond", "钻石礼包1"), third = Row("GroupDiamond", "钻石礼包3");
        Assert.Equal(("980", "+980", "98"), (Text(ui, third + "/Amount/@Count"), Text(ui, third + "/@Corner/@Add"), Text(ui, third + "/Buy/Face/@Price")));
        Assert.Equal((false, true), (Shown(ui, first + "/@Corner"), Shown(ui, third + "/@Corner")));

        // The first purchase grants 980 plus the 980 bonus, so 1,960 in total, and 200 bonds cover
        // the price of 98.
        ui.Items.Single(i => i.Data.Name == "钻石礼包3").Click();

        Assert.Equal(1_960, Data.Diamond);
        Assert.False(Shown(ui, third + "/@Corner"));
    }

    [Fact]
    public void The_newcomer_group_goes_once_all_six_newcomer_packages_are_bought()
    {
        Data.Bonds = 2_000;
        // Index 3 belongs to package 4, the one still missing; buying it completes the six.
        Data.ShopLimitMoeNew = [1, 1, 1, 0, 1, 1];
        var ui = OpenPackages();
        Assert.True(Shown(ui, Content + "/@GroupMoeNew"));

        Click(ui, Row("GroupMoeNew", "新手礼包4") + "/Buy");

        // The group goes at once after the purchase, and the reopening below checks that it is not
        // brought back when the page is shown again.
        Assert.False(Shown(ui, Content + "/@GroupMoeNew"));
        ui.Close();
        ui.Open();
        Host.Step();
        Assert.False(Shown(ui, Content + "/@GroupMoeNew"));
    }

    /// <summary>
    /// Checks both directions of the link: a tab click moves the scroll, and a scroll from
    /// elsewhere moves the mark without starting a scroll of its own.
    /// </summary>
    [Fact]
    public void A_tab_scrolls_its_group_to_the_top_and_the_tabs_follow_the_scroll()
    {
        Data.ShopLimitMoeNew = [1, 1, 1, 1, 1, 1]; // no newcomer group: the diamond group starts the scroll
        var ui = OpenPackages();
        var scroll = Node(ui, "@Scroll").GetComponent<ScrollView>()!;
        var content = Rect(ui, Content);

        Click(ui, "@Tabs/Tab3");
        // The scroll takes time to arrive, so the position is compared after half a second and to
        // one decimal.
        Host.Advance(0.5);
        Assert.Equal(ShopPackageUI.ScrollOffset(Rect(ui, Content + "/@GroupDay")), content.anchoredPosition.y, 1);
        Assert.True(Tab(ui, 2).isOn);

        Click(ui, "@Tabs/Tab4"); // the last group too reaches the top, so its tab stays marked once the scroll settles
        Host.Advance(0.5);
        Assert.Equal(ShopPackageUI.ScrollOffset(Rect(ui, Content + "/@GroupWeek")), content.anchoredPosition.y, 1);
        Assert.True(Tab(ui, 3).isOn);

        Click(ui, "@Tabs/Tab1");
        Host.Advance(0.5);
        Assert.Equal(ShopPackageUI.ScrollOffset(Rect(ui, Content + "/@GroupDiamond")), content.anchoredPosition.y, 1);

        // Sets the position directly with no tab click, so the mark can only come from the scroll
        // itself.
        scroll.scrollPosition = ShopPackageUI.ScrollOffset(Rect(ui, Content + "/@GroupWeek"));
        Host.Step(2);
        // Compares all four toggles, as exactly one may be on: the week tab is marked and the
        // first tab, clicked before, has gone off.
        Assert.Equal([false, false, false, true], Enumerable.Range(0, 4).Select(i => Tab(ui, i).isOn));
        Assert.Equal(ShopPackageUI.ScrollOffset(Rect(ui, Content + "/@GroupWeek")), scroll.scrollPosition, 1); // marking a tab does not scroll

        // The step of 1,000 is positive and moves toward the start of the content, where the first
        // tab takes the mark again.
        Ui.Scroll(Ui.CenterOf(Node(ui, "@Scroll")), new Vector2(0, 1_000)); // the wheel back to the top
        Host.Step(2);
        Assert.True(Tab(ui, 0).isOn);
    }

    /// <summary>
    /// A position exactly on a halfway mark goes to the later group: 1049 gives tab 1 and 1050
    /// gives tab 2. Positions before the first group or far past the last stay on the end tabs, so
    /// −50 gives 0 and 9,000 gives 3.
    /// </summary>
    public static TheoryData<float, int> Positions => new()
    {
        // groups at 0, 800, 1300, 2300: halfway marks 400, 1050, 1800
        { -50, 0 }, { 0, 0 }, { 399, 0 }, { 400, 1 }, { 1049, 1 }, { 1050, 2 }, { 1799, 2 }, { 1800, 3 }, { 9_000, 3 },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void A_scroll_position_marks_the_tab_of_the_group_nearest_above_it_split_halfway(float y, int tab)
    {
        Assert.Equal(tab, ShopPackageUI.TabIndex(y, 0, 800, 1300, 2300));
    }

    /// <summary>
    /// Offsets count downward from the content's top while anchored y is negative. With the pivot
    /// at the top edge, −700 gives 700; with it in the middle of a 400 high group, −900 + 200 =
    /// −700 gives the same 700.
    /// </summary>
    [Fact]
    public void A_group_offset_is_its_top_whatever_its_pivot()
    {
        var group = new SceneObject("Group", rect: true);
        var rt = (RectTransform)group.transform;
        rt.sizeDelta = new Vector2(100, 400);
        rt.pivot = new Vector2(0.5f, 1);
        rt.anchoredPosition = new Vector2(0, -700);
        Assert.Equal(700, ShopPackageUI.ScrollOffset(rt), 3);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = new Vector2(0, -900);
        Assert.Equal(700, ShopPackageUI.ScrollOffset(rt), 3);
    }

    /// <summary>
    /// Fractions are cut, not rounded, so 59.9 shows 59 seconds. One second under seven days is 6 ×
    /// 24 + 23 = 167 hours, as days are folded into the hours. A negative span shows zero.
    /// </summary>
    public static TheoryData<double, string> Spans => new()
    {
        { 0, "00:00:00后刷新" }, { 59.9, "00:00:59后刷新" }, { 3_661, "01:01:01后刷新" },
        { 7 * 86_400 - 1, "167:59:59后刷新" }, { -5, "00:00:00后刷新" },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public void Countdowns_show_whole_hours_past_a_day(double seconds, string text)
    {
        Assert.Equal(text, ShopPackageUI.Countdown(TimeSpan.FromSeconds(seconds)));
    }

    [Fact]
    public void The_three_countdowns_tick_to_the_day_and_week_turns()
    {
        var ui = OpenPackages(); // Sunday noon local: both turn at midnight
        Assert.Equal(["12:00:00后刷新", "12:00:00后刷新", "12:00:00后刷新"], Countdowns(ui));

        // 12:00:00 less 61 seconds is 11:58:59.
        Wait(TimeSpan.FromSeconds(61));
        Assert.Equal(["11:58:59后刷新", "11:58:59后刷新", "11:58:59后刷新"], Countdowns(ui));

        // 62 seconds have passed since midnight in all. The coin and day groups count to the next
        // midnight, 24 h − 62 s = 23:58:58, and the week group to the next Monday, 168 h − 62 s =
        // 167:58:58.
        Wait(TimeSpan.FromHours(12) + TimeSpan.FromSeconds(1)); // Monday 00:01:02
        Assert.Equal(["23:58:58后刷新", "23:58:58后刷新", "167:58:58后刷新"], Countdowns(ui));
    }

    /// <summary>
    /// Ordered coin, day, week; the first two turn daily and the last weekly.
    /// </summary>
    static string[] Countdowns(ShopPackageUI ui) =>
        [Text(ui, Content + "/@GroupCoin/Header/@Time1"), Text(ui, Content + "/@GroupDay/Header/@Time2"), Text(ui, Content + "/@GroupWeek/Header/@Time3")];

    [Fact]
    public void The_Monday_turn_frees_the_weekly_and_daily_rows_the_player_sold_out()
    {
        Data.Bonds = 100;
        var ui = OpenPackages();
        ui.Items.Single(i => i.Data.Name == "每周礼包1").Click();
        ui.Items.Single(i => i.Data.Name == "每日礼包1").Click();
        string weekly = Row("GroupWeek", "每周礼包1"), daily = Row("GroupDay", "每日礼包1");
        Assert.Equal(("限购（1/1）", true), (Text(ui, weekly + "/@Limit"), Shown(ui, weekly + "/@Black")));

        // The page stays open across the turn, so the rows have to refresh in place, without a
        // reopening.
        Wait(TimeSpan.FromHours(12) + TimeSpan.FromSeconds(1)); // Sunday noon local to Monday 00:00:01

        Assert.Equal(("限购（0/1）", false), (Text(ui, weekly + "/@Limit"), Shown(ui, weekly + "/@Black")));
        Assert.Equal(("限购（0/1）", false), (Text(ui, daily + "/@Limit"), Shown(ui, daily + "/@Black")));
    }
}
