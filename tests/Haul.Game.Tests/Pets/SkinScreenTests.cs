/*
 * Drives the skin, ad bonus and thank-you screens as a player would: open a screen, let the host
 * step, tap nodes by their path, then check visibility, toasts, Data and the save. Ad results
 * arrive only when AdHandler.Tick runs, so the tests can look at the state in between. The last
 * two tests leave the screens and check that the assets cover the skins and that the player and
 * minimap follow Data.SkinSelect.
 */
using System.Text.Json.Nodes;
using Haul.Engine;
using Haul.Engine.Animation;
using Haul.Engine.Assets;
using Haul.Engine.Rendering;
using Haul.Engine.UI;

namespace Haul.Tests.Pets;

/// <summary>The skin screen, the one-time ad bonus and the thank-you gift through their templates; the skins everywhere they show.</summary>
public sealed class SkinScreenTests : PetPanelTest
{
    /// <summary>An ad handler that is ready or not and answers every ad with a reward or without one, on the next tick.</summary>
    sealed class ScriptedAds : AdHandler
    {
        public bool Ready = true, Rewards = true;
        public readonly List<string> Shown = new();

        public override bool Check() => Ready;

        public override void Show(string showingScenario, Action? callback, Action? onNoReward)
        {
            Shown.Add(showingScenario);
            // The answer is queued, not called, so the screen stays pending until AdHandler.Tick.
            // Which callback is queued depends on Rewards at the time of showing; changing it
            // later does not affect an ad already shown.
            AddEvent(Rewards ? callback : onNoReward);
        }
    }

    static string Skin(int id, string node) => $"@Root/#Skin{id}/@Sta/{node}";

    [Fact]
    public void A_skin_is_bought_without_being_worn_and_worn_with_its_use_button()
    {
        // Enough for exactly two skins at 10,000,000 each, so the third purchase further down has
        // to fail for lack of coins.
        Data.Coin = 20_000_000;
        Data.Skin = 0;
        var ui = OpenLoaded<SkinUI>();
        Host.Step();
        Assert.True(CoinUI.Ins.Active);
        Assert.True(Shown(ui, Skin(0, "Used")) && Shown(ui, Skin(3, "@BtnBuy")) && !Shown(ui, Skin(3, "@BtnUse")));

        Tap(ui, Skin(3, "@BtnBuy"));
        Assert.Contains("购买成功！", Toasts());
        // Skin 3 sets bit 3 of the mask, 0b1000, while the selection stays at 0: buying and
        // wearing are separate steps.
        Assert.Equal((10_000_000L, 0b1000, 0), (Data.Coin, Data.Skin, Data.SkinSelect));
        Assert.True(Shown(ui, Skin(3, "@BtnUse")) && Shown(ui, Skin(0, "Used")));
        Assert.True(Saved());

        Tap(ui, Skin(3, "@BtnUse"));
        Assert.Equal(3, Data.SkinSelect);
        Assert.True(Shown(ui, Skin(3, "Used")) && Shown(ui, Skin(0, "@BtnUse")) && Shown(ui, Skin(1, "@BtnBuy")));

        // Skin 2 takes the last 10,000,000 and brings the mask to 0b1100; the tap for skin 1 then
        // meets an empty purse and must leave both values alone.
        Tap(ui, Skin(2, "@BtnBuy"));
        Tap(ui, Skin(1, "@BtnBuy"));
        Assert.Contains("金币不够！", Toasts());
        Assert.Equal((0L, 0b1100), (Data.Coin, Data.Skin));

        Tap(ui, "@BtnBack");
        // Leaving the screen must also hide the coin display that opened with it.
        Assert.False(ui.Active || CoinUI.Ins.Active);
    }

    [Fact]
    public void The_ad_bonus_turns_to_its_received_view_once_an_ad_rewards_it()
    {
        // The first ad ends without a reward, to show that a failed try grants nothing and leaves
        // the button usable for a second one.
        var ads = new ScriptedAds { Rewards = false };
        AdHandler.Ins = ads;
        Data.Skin = 0;
        var ui = OpenLoaded<AdExtrasUI>();
        Host.Step();
        var ok = Node(ui, "Dialog/@Group1/@BtnOk").GetComponent<Button>()!;
        Assert.True(Shown(ui, "Dialog/@Group1") && !Shown(ui, "Dialog/@Group2"));

        Tap(ui, "Dialog/@Group1/@BtnOk");
        Assert.False(ok.interactable); // pending
        AdHandler.Tick();
        Assert.True(ok.interactable); // no reward: try again
        Assert.False(Data.AdExtras);

        ads.Rewards = true;
        Tap(ui, "Dialog/@Group1/@BtnOk");
        AdHandler.Tick();

        // The unrewarded ad is in the list too, so two entries mean that one ad was shown per tap.
        Assert.Equal(["AdExtras", "AdExtras"], ads.Shown);
        Assert.Contains("获取成功！", Toasts());
        Assert.Equal((3_500_000L, 0b10, true), (Data.Coin, Data.Skin, Data.AdExtras));
        Assert.True(Shown(ui, "Dialog/@Group2") && !Shown(ui, "Dialog/@Group1"));
        // Unlike after the unrewarded ad, the button stays locked, because the bonus can be taken
        // only once.
        Assert.False(ok.interactable);
        Assert.True(Saved());

        Tap(ui, "Dialog/@BtnCancel");
        ui.Open();
        Host.Step();
        Assert.True(Shown(ui, "Dialog/@Group2") && !Shown(ui, "Dialog/@Group1")); // taken: nothing more to watch for
    }

    [Fact]
    public void Without_an_ad_ready_the_bonus_says_so_and_grants_nothing()
    {
        // No ScriptedAds is installed here, so the tap meets the handler already in place, which
        // has no ad to offer.
        var ui = OpenLoaded<AdExtrasUI>();
        Host.Step();

        Tap(ui, "Dialog/@Group1/@BtnOk");
        AdHandler.Tick();

        Assert.Contains("广告暂不可用，请稍后重试", Toasts());
        Assert.False(Data.AdExtras);
        Ui.Click(new Vector2(540, 1850)); // the dim backdrop below the dialog
        Assert.False(ui.Active);
    }

    [Fact]
    public void The_thank_you_gift_opens_on_login_day_two_only_and_links_to_the_store_page()
    {
        GameSettings.SetOverride(nameof(Env.StoreLinkPrefix), "https://store.test/app?app_id=");
        // Day 1 is the negative case: after three steps the screen must still be closed, before
        // day 2 shows that the same call opens it.
        Data.LoginDays = 1;
        ThanksUI.Run();
        Host.Step(3);
        Assert.False(ThanksUI.Ins.Active);

        Data.LoginDays = 2;
        Data.Coin = 5;
        ThanksUI.Run();
        // Run does not open the screen at once, so the host is stepped until it is active. The
        // coin target is still hidden then and appears within the 0.6 seconds advanced below.
        Assert.True(Host.RunUntil(() => ThanksUI.Ins.IsActive));
        var ui = ThanksUI.Ins;
        Assert.False(Shown(ui, "Dialog/@CoinTarget"));
        Host.Advance(0.6);

        Assert.True(Shown(ui, "Dialog/@CoinTarget"));
        Assert.Equal((3_000_005L, 3), (Data.Coin, Data.LoginDays));
        Assert.True(Saved());
        // Coins are still flying while Data.Coin already holds the full 3,000,005, so the balance
        // and the save do not wait for the animation.
        Assert.True(CoinUI.Ins.InFlight > 0);

        Tap(ui, "Dialog/@BtnOk");
        Assert.Equal(new Uri(Env.StoreLinkPrefix + Env.TapAppId + "&source=outer"), Assert.Single(Host.OpenedUrls));
        Assert.True(ui.Active);
        Tap(ui, "Dialog/@BtnCancel");
        Assert.False(ui.Active || CoinUI.Ins.Active);

        // The login day is now 3, past the gift's day. Opening the screen directly skips the check
        // in Run, so the grant itself must also refuse.
        ThanksUI.Run();
        ui.Open(); // even opened by hand the gift is not granted twice
        Host.Advance(0.6);
        Assert.Equal((3_000_005L, 3), (Data.Coin, Data.LoginDays));
    }

    [Fact]
    public void Every_skin_has_a_card_a_character_a_minimap_icon_and_a_portrait()
    {
        // The checks below count up to SkinCount, so raising it without adding a card, character
        // data and both atlas sprites fails here.
        int skins = Haul.SaveData.SkinCount;
        Assert.Equal(skins, OpenLoaded<SkinUI>().Items.Count);

        var player = new SceneObject("Player").AddComponent<PlayerController>();
        Assert.Equal(skins, player.skinData.Length);
        for (int i = 0; i < skins; i++)
        {
            var sheet = CharacterSheet.Get(player.skinData[i]);
            Assert.NotNull(sheet);
            var clips = sheet.Data.FindSkin(sheet.Data.DefaultSkin)!.AnimationNames;
            Assert.Contains("daiji", clips);
            // Skin 1 names its running clip differently from the others, so a player that asked
            // for "move" on each skin would find no such clip there.
            Assert.Contains(i == 1 ? "paobu2" : "move", clips);
        }

        var atlas = JsonNode.Parse(AssetPackage.Default.Load<string>("Atlases/ui.json").Asset!)!["sprites"]!.AsArray()
            .Select(s => (string)s!["name"]!).ToHashSet();
        // The loop goes one past the last skin on purpose: at i == skins both names must be
        // absent, which catches an atlas that has sprites for a skin the count does not include.
        for (int i = 0; i <= skins; i++)
        {
            Assert.Equal(i < skins, atlas.Contains($"skin_{i}"));       // portraits: the skin cards, the failure screen's figure
            Assert.Equal(i < skins, atlas.Contains($"map_player_{i}")); // the minimap's player icons
        }
    }

    [Fact]
    public void The_player_and_its_minimap_icon_follow_the_selected_skin()
    {
        // The player object as the map scene holds it: the character's body below it, skin 0's character to start.
        var root = new SceneObject("Player");
        // The object stays inactive while it is put together, so that the animator has its
        // character before the player goes live.
        root.SetActive(false);
        var body = new SceneObject("Body", root.transform);
        body.AddComponent<SpriteRenderer>();
        var anim = body.AddComponent<CharacterAnimator>();
        var player = root.AddComponent<PlayerController>();
        anim.character = player.skinData[0];
        root.SetActive(true);
        Host.Step(3);
        Assert.Equal("daiji", anim.Playback!.Current?.Name);

        // Only the saved selection changes; nothing tells the player. It has to notice during the
        // next steps and swap the sheet itself.
        Data.SkinSelect = 1;
        Host.Step(3);
        Assert.Same(CharacterSheet.Get(player.skinData[1]), anim.sheet);
        Assert.Equal("daiji", anim.Playback!.Current?.Name);
        player.Move = new Vector2(0.5f, 0);
        Host.Step(3);
        Assert.Equal("paobu2", anim.Playback!.Current?.Name);
        // The skin changes while the player is still moving, so the clip must go straight from
        // "paobu2" to the new sheet's "move" without passing through a stop.
        Data.SkinSelect = 2;
        Host.Step(3);
        Assert.Equal(("move", CharacterSheet.Get(player.skinData[2])), (anim.Playback!.Current?.Name, anim.sheet));

        var map = new SceneObject("MiniMap").AddComponent<MiniMap>();
        // Four distinct sprites make the index visible: the selection is still 2 from above, so
        // the minimap must pick the third one.
        var sprites = Enumerable.Range(0, 4).Select(i => Sprite.Create(Texture.FromPixels(1, 1, new byte[4], "icon" + i))).ToArray();
        map.icons = sprites;
        map.mainIcon = new SceneObject("Icon").AddComponent<SpriteRenderer>();
        map.InitBox([]);
        Assert.Same(sprites[2], map.mainIcon.sprite);
    }
}
