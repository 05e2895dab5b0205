/*
 * Plays the home base through its real screens. The constructor sets up the catalogue, a fake
 * clock and the two shared layers; each test then prepares the save through Data, calls OpenHome
 * and reaches its flow by walking to a facility or clicking a node. Two kinds of time are kept
 * apart: Host.Step and Host.Advance run frames, animations and walking, while _clock.Advance moves
 * the game's date and time. State is checked both in the save and in what the screens print.
 */
using Haul.Engine;
using Haul.Engine.Animation;
using Haul.Engine.Assets;
using Haul.Engine.Rendering;
using Haul.Engine.UI;
using Haul.DevServices.Images;
using Haul.Tests.Support;
using KorvoSDK;
using NUBOGAME;

namespace Haul.Tests.Home;

/// <summary>
/// The home base played from the real home screen, as after the login gate: the shipped catalogue and scenes, the
/// toast and item-move layers open, the player walking the scenes, and every flow reached through the home screen's
/// facilities, its interact button and its menu, driven by node path and screen point.
/// </summary>
public sealed class HomeFlowTests : PanelTest, IClassFixture<DevServer>
{
    readonly FakeClock _clock = new();
    readonly Game _game;
    readonly DevServer _server;

    /// <summary>
    /// The catalogue is loaded before a test creates items, and the clock is replaced before Init.
    /// Both layers are waited for here, so a flow can use them from its first frame. The server is
    /// a class fixture, shared by the tests of this class.
    /// </summary>
    public HomeFlowTests(DevServer server)
    {
        _server = server;
        new ItemSystem().Setup(AssetPackage.Default.Load<string>(ItemSystem.CatalogueAsset).Asset!);
        TimeManager.Clock = _clock;
        TimeManager.Init(_clock.DeviceUtcTicks);
        _game = Game.Ins!;
        TextUI.Ins.Open();
        BagSystemUI.Ins.Open();
        Assert.True(Host.RunUntil(() => TextUI.Ins.IsLoaded && BagSystemUI.Ins.IsLoaded));
    }

    static Haul.SaveData Data => Haul.SaveData.Ins;

    static PlayerController Player => PlayerController.Ins!;

    BaseUI OpenHome()
    {
        var home = OpenLoaded<BaseUI>();
        Host.Step(2);
        return home;
    }

    /// <summary>
    /// Fails with the path and the panel's name, so a renamed or moved node is reported as such
    /// rather than as a null reference further on. The panel must be loaded, because its Go is used
    /// without a check.
    /// </summary>
    static SceneObject Node(UIPanel panel, string path) =>
        panel.Go!.transform.Find(path)?.sceneObject ?? throw new InvalidOperationException($"no node {path} in {panel.ResPath}");

    static SceneObject Home(string path) => Node(BaseUI.Ins, path);

    static string Text(UIPanel panel, string path) => Node(panel, path).GetComponent<Label>()!.text;

    /// <summary>
    /// Single makes a missing or doubled facility fail at once. The types used here are 0 for the
    /// map gate, 1 for the hall, 3 for the exchange, 4 for the income and 5 for the pets.
    /// </summary>
    static BoxObject Facility(int type) =>
        GameView.Ins!.GetScene(GameView.Home)!.GetComponentsInChildren<BoxObject>().Single(b => b.type == type);

    static ShowItemObject Stands => GameView.Ins!.GetScene(GameView.Exhibition)!.GetComponentInChildren<ShowItemObject>()!;

    /// <summary>Where a trigger area's centre shows on the screen; it must be in view and clear of the home screen's top and bottom bars.</summary>
    static Vector2 OnScreen(Collider2D area)
    {
        var p = (Vector2)Camera.main!.WorldToScreenPoint(area.bounds.center);
        Assert.True(p.x is > 0 and < 1080 && p.y is > 220 and < 1700, $"{area.name} is out of view at {p}");
        return p;
    }

    /// <summary>The player walks (as the joystick steers) towards <paramref name="to"/> until <paramref name="arrived"/> holds.</summary>
    void WalkTo(Vector2 to, Func<bool> arrived)
    {
        // The direction is worked out anew each frame, so the player still heads for the target
        // after sliding along an obstacle. The limit of 1200 frames ends a walk that is blocked.
        for (int i = 0; i < 1200 && !arrived(); i++)
        {
            var d = to - (Vector2)Player.transform.position;
            // Within 0.05 units the player stands still; a full step from there could overshoot
            // and make it swing around the point.
            Player.Move = d.magnitude < 0.05f ? Vector2.zero : d.normalized;
            Host.Step();
        }
        Player.Move = Vector2.zero;
        Host.Step();
        // Tested again after a frame at rest, so a condition that held just while passing through
        // does not count as arrival.
        Assert.True(arrived(), $"the player did not get there (stands at {Player.transform.position})");
    }

    /// <summary>The player walks into the trigger area of <paramref name="area"/>.</summary>
    void WalkInto(Collider2D area, Func<bool> selected) => WalkTo(area.bounds.center, selected);

    /// <summary>The player walks onto facility <paramref name="type"/> and presses the interact button, whose caption must be <paramref name="caption"/>.</summary>
    void Interact(int type, string caption)
    {
        // The walk ends as soon as the facility becomes the selected one, which is what brings up
        // the button. The click returns at once, so the caller has to wait for the screen that
        // opens.
        var facility = Facility(type);
        WalkInto(facility.GetComponent<Collider2D>()!, () => BoxObject.Select == facility);
        Assert.True(Home("@OpenGo").activeSelf);
        Assert.Equal(caption, Text(BaseUI.Ins, "@OpenGo/Caption/@OpenText"));
        Ui.Click(Home("@OpenGo/@Open"));
    }

    /// <summary>An appraised collectible on warehouse page 1.</summary>
    BagItem Stored(int id, int v1, int v2 = 0, int v3 = 0, int v4 = 0) => TestGame.StoreAppraised(_game, id, v1, v2, v3, v4);

    /// <summary>
    /// Rows that are not active in the hierarchy are passed over, so a hidden row cannot be clicked
    /// by mistake. First throws if no visible row matches.
    /// </summary>
    static T Row<T>(UIPanel panel, Func<T, bool> which) where T : Component =>
        panel.Go!.GetComponentsInChildren<T>().Where(r => r.sceneObject.activeInHierarchy).First(which);

    [Theory]
    [InlineData(2f)]
    [InlineData(7f)]
    [InlineData(17f)]
    [InlineData(22f)]
    public void The_player_walking_down_to_the_yards_edge_stays_in_view_above_the_bottom_menu(float x)
    {
        OpenHome();
        // The player is placed directly at the given x and then walks straight down; the four
        // values spread the check across the yard's width, where the camera may frame the edge
        // differently.
        Player.SetPosition(new Vector3(x, 9, 0));
        Player.Move = new Vector2(0, -1);
        Host.Advance(4); // at the hedge, the camera settled
        Player.Move = Vector2.zero;
        Host.Step();

        var body = Player.GetComponentInChildren<SpriteRenderer>()!;
        // The lowest point of the body's bounds is projected to the screen and compared with the
        // top edge of the Dock there, so both heights are in the same units.
        float feet = Camera.main!.WorldToScreenPoint(body.bounds.min).y;
        float menuTop = GuideUI.GetScreenRect((RectTransform)Home("Dock").transform, null).yMax;
        Assert.True(feet >= menuTop, $"at the yard's edge the player ({Player.transform.position}) shows from y {feet}, under the bottom menu's top {menuTop}");
    }

    [Fact]
    public void In_the_hall_the_stand_the_player_walks_onto_offers_its_picker_and_what_is_placed_there_lights_it()
    {
        var vase = Stored(38, 9, 4); // slot 3
        OpenHome();

        // The hall is entered by clicking the facility where it appears on the screen, without
        // walking to it. OnScreen also makes sure that the point is not under a bar.
        Ui.Click(OnScreen(Facility(1).GetComponent<Collider2D>()!));
        // Both conditions are needed: the hall's panel can be loaded while the transition still
        // covers the screen.
        Assert.True(Host.RunUntil(() => ShowUI.Ins.IsLoaded && !EnterMapUI.Ins.Active)); // behind the iris
        Assert.Equal(GameView.Exhibition, GameView.Ins!.SceneId);
        Assert.True(BaseUI.Ins.IsActive); // the hall lies under the home screen
        var openGo = Home("@OpenGo");
        Assert.False(openGo.activeSelf);
        var stands = Stands;
        Assert.Equal(ShowItemObject.Empty, stands.srs[3]!.color);

        // The child's index is the stand's number throughout: the picker reports it as nowId, and
        // the same 3 indexes the sprites and showSelect.
        var stand = stands.transform.GetChild(3);
        // In the hall the selection is held by TriggerObject, not by BoxObject as for the
        // facilities outside, so Interact cannot be used here.
        WalkInto(stand.sceneObject.GetComponent<Collider2D>()!, () => TriggerObject.Select?.transform == stand);
        Assert.True(openGo.activeSelf);
        Assert.Equal("查看展台", Text(BaseUI.Ins, "@OpenGo/Caption/@OpenText"));
        Assert.Equal("act_6", Home("@OpenGo/@Open").GetComponent<Image>()!.sprite!.name);
        Ui.Click(Home("@OpenGo/@Open"));
        Assert.True(Host.RunUntil(() => ShowSelectUI.Ins.IsActive));
        Host.Step();
        Assert.Equal(3, ShowSelectUI.Ins.nowId);

        // The row is found by the item it holds, so the test does not depend on how the picker
        // sorts its list.
        Ui.Click(Row<ShowSelectUI.ListItem>(ShowSelectUI.Ins, r => r.Data == vase).sceneObject);
        Host.Step();
        var popup = BagSystem.Popup!;
        Assert.Equal("放置", popup.btnShowText.text);
        Ui.Click(popup.btnShow.sceneObject);
        Host.Step(2);
        // The slot must hold the very item that was picked, and its sprite must change without the
        // hall being entered again.
        Assert.Same(vase, _game.showSelect[3]);
        Assert.Equal(ShowItemObject.Lit, stands.srs[3]!.color);

        Ui.Click(Node(ShowSelectUI.Ins, "@BtnBack"));
        Host.Step();
        Assert.True(BaseUI.Ins.IsActive);
        Assert.True(openGo.activeSelf); // still standing there
        var hall = GameView.Ins.GetScene(GameView.Exhibition)!.transform;
        // Arrival means that no stand is selected any more, which is also what must hide the
        // interact button. The target is the hall's last child.
        WalkTo(hall.GetChild(hall.childCount - 1).position, () => TriggerObject.Select == null); // back to the door
        Assert.False(openGo.activeSelf);

        // The way home and the manager are not under the home screen's bars.
        Ui.Click(Node(ShowUI.Ins, "@Mgr"));
        Assert.True(Host.RunUntil(() => ShowMgrUI.Ins.IsActive));
        ShowMgrUI.Ins.Close();
        Host.Step();
        Ui.Click(Node(ShowUI.Ins, "@Back"));
        Assert.True(Host.RunUntil(() => !ShowUI.Ins.Active && !EnterMapUI.Ins.Active));
        Assert.Equal(GameView.Home, GameView.Ins.SceneId);
    }

    [Fact]
    public void The_income_label_over_its_facility_rises_and_the_income_screen_counts_each_second_and_pays_it()
    {
        var vase = Stored(38, 9, 4);
        // The exhibit is placed before the frames that bring the totals up to date, so the accrual
        // further down starts from finished totals.
        _game.ShowItem(vase);
        Host.Step(2); // the totals
        // Gives the accrual a known start: 5000 pending, no time counted yet and both time marks
        // at the present. Whatever the income screen shows later comes from the clock advances
        // below.
        Data.PendingProfit = 5000;
        Data.AccumulatedTicks = 0;
        Data.ProfitGetTick = Data.FastGetTick = TimeManager.UtcNow.Ticks;
        OpenHome();
        Host.Step(2); // the home screen settles: the accrual starts now

        var label = GameView.Ins!.GetScene(GameView.Home)!.GetComponentInChildren<ProfitObject>()!;
        Assert.Equal(Game.PriceFormat(Data.PendingProfit), label.Price.text);
        // The label's anchor lives in the scene and its visible root on the screen, so the anchor
        // is projected first; less than one screen unit may lie between them.
        Assert.True(Vector2.Distance(Camera.main!.WorldToScreenPoint(label.transform.position), label.Root.transform.position) < 1,
            "the label is not over its facility");
        var before = Data.PendingProfit;
        _clock.Advance(TimeSpan.FromHours(3));
        Host.Step(2);
        Assert.True(Data.PendingProfit > before);
        Assert.Equal(Game.PriceFormat(Data.PendingProfit), label.Price.text);

        // Walking there takes many frames but no clock time, so the income screen can be expected
        // to show exactly 3:00:00.
        Interact(4, "展馆收益");
        Assert.InRange(label.Root.transform.position.y, 220f, 1700f); // on screen, clear of the bars
        var income = ProfitUI.Ins;
        Assert.True(Host.RunUntil(() => income.IsActive));
        Host.Step();
        Assert.Equal("3:00:00", Text(income, "Dialog/Pending/@Time"));
        var shown = Text(income, "Dialog/Pending/@ProfitValue");
        // One second and one frame at a time: the text has to follow in that very frame, not at
        // some later refresh.
        for (int s = 1; s <= 2; s++)
        {
            _clock.Advance(TimeSpan.FromSeconds(1));
            Host.Step();
            Assert.Equal($"3:00:0{s}", Text(income, "Dialog/Pending/@Time"));
        }
        // The amount is shown rounded, so a second or two need not change its text; half an hour
        // is long enough to.
        _clock.Advance(TimeSpan.FromMinutes(30));
        Host.Step();
        Assert.NotEqual(shown, Text(income, "Dialog/Pending/@ProfitValue"));

        long coins = Data.Coin;
        // The payout is in whole coins, so the fraction is cut off before comparing. The pending
        // sum must be read before the click, which resets it.
        long pending = (long)Data.PendingProfit;
        Ui.Click(Node(income, "Dialog/@BtnGet"));
        Host.Step();
        Assert.Equal(coins + pending, Data.Coin);
        // The balance is already credited while the icons are still on their way: the flight is
        // for show and does not carry the money.
        Assert.True(CoinUI.Ins.InFlight > 0); // to the counter
        Assert.Equal(Game.PriceFormat(0), Text(income, "Dialog/Pending/@ProfitValue"));
        // Pressing the dark area closes the income screen. The label at home must then show the
        // reduced sum as well.
        Ui.Click(Node(income, "@Black"));
        Host.Step(2);
        Assert.Equal(Game.PriceFormat(Data.PendingProfit), label.Price.text);
    }

    [Fact]
    public void A_listing_made_at_the_exchange_sells_the_mail_dot_lights_at_home_and_its_mail_flies_the_coins_in()
    {
        // The draws are used in the order of listing: the first sale takes 4 seconds and the
        // second 3 hours (10800 seconds). Advancing the clock by 5 seconds below therefore sells
        // the first and leaves the second on its shelf.
        Engine.Random.Source = new ScriptedRandom(4, 3 * 3600); // the sale lengths drawn, in seconds
        var item = BagItem.Create(5); // brought home in the bag
        Assert.True(_game.bag.TryAdd(item, false));
        var spare = BagItem.Create(6);
        Assert.True(_game.bag.TryAdd(spare, false));
        // An empty mailbox keeps the red dot off at the start and lets Single find the sale's mail
        // later. With no coins, the final balance equals the proceeds.
        Data.Email.Clear();
        Data.Coin = 0;
        OpenHome();
        Assert.False(Home("Dock/Buttons/@Email/@EmailRedPoint").activeSelf);

        Interact(3, "交易所");
        var exchange = ExchangeUI.Ins;
        Assert.True(Host.RunUntil(() => exchange.IsLoaded));
        Host.Step(2);

        var view = Node(exchange, "Warehouse/GridBox/#@GridBox").GetComponent<BagGridView>()!;
        // The exchange shows the bag itself rather than a copy, so an item put up for sale is
        // taken from the real bag.
        Assert.Same(_game.bag, view.data);
        Ui.Click(At(view, item));
        var popup = BagSystem.Popup!;
        Assert.True(popup.btnPutaway.sceneObject.activeInHierarchy);
        Ui.Click(popup.btnPutaway.sceneObject);
        var editor = ShelfEditUI.Ins;
        Assert.True(Host.RunUntil(() => editor.IsActive));
        Host.Step();
        var original = Node(editor, "Dialog/@TGroup").GetComponentsInChildren<Toggle>()[0];
        Assert.Equal("原价", original.GetComponentInChildren<Label>()!.text);
        Ui.Click(original.sceneObject);
        Ui.Click(Node(editor, "Dialog/@AddGroup/@BtnAppend"));
        Host.Step();
        Assert.False(editor.Active);
        // Free shelf places are null, and exactly one may be filled. The first toggle, the
        // original price, corresponds to rate stage 0.
        var shelf = Assert.Single(Data.Shelves!, s => s != null)!;
        Assert.Equal((item, 0), (shelf.Item, shelf.RateStage));

        // A second listing at +50 % waits three hours; its editor's clock counts the seconds it has been listed.
        Ui.Click(At(view, spare));
        Ui.Click(popup.btnPutaway.sceneObject);
        Assert.True(Host.RunUntil(() => editor.IsActive));
        Host.Step();
        Ui.Click(Node(editor, "Dialog/@TGroup").GetComponentsInChildren<Toggle>()[4].sceneObject);
        Ui.Click(Node(editor, "Dialog/@AddGroup/@BtnAppend"));
        Host.Step();
        Assert.False(editor.Active);
        Engine.Random.InitState(7); // the rest is not scripted (the coins' flights)
        var rows = Node(exchange, "Market/@ObjSell/@ShelfList").GetComponent<VirtualList>()!;
        // Rows are picked by their Index, since the order of visibleRows is not something to rely
        // on. Index 1 is the second listing.
        Ui.Click(rows.visibleRows.Single(r => r.Index == 1).Row.transform.Find("@ShowGroup/@BtnInfo")!.sceneObject);
        Assert.True(Host.RunUntil(() => editor.IsActive));
        Host.Step();
        // The clock has not moved since the listing was made, however many frames have passed, so
        // the count starts from zero.
        Assert.Equal("00:00:00", Text(editor, "Dialog/@UpdateGroup/Info/@TimeText"));
        for (int s = 1; s <= 5; s++)
        {
            _clock.Advance(TimeSpan.FromSeconds(1));
            Host.Step();
            Assert.Equal($"00:00:0{s}", Text(editor, "Dialog/@UpdateGroup/Info/@TimeText"));
        }
        // Five seconds are past the 4 drawn for the first listing, so its place is free again even
        // though the editor of the other one was open the whole time.
        Assert.Null(Data.Shelves![0]); // the first sold meanwhile
        editor.Close();
        Ui.Click(Node(exchange, "Header/@BtnBack"));
        Host.Step(2);
        Assert.True(BaseUI.Ins.IsActive);
        Assert.True(Home("Dock/Buttons/@Email/@EmailRedPoint").activeSelf);

        Ui.Click(Home("Dock/Buttons/@Email"));
        var mailbox = EmailUI.Ins;
        Assert.True(Host.RunUntil(() => mailbox.IsLoaded));
        Host.Step(2);
        var mail = Node(mailbox, "Box/@List").GetComponent<VirtualList>()!.visibleRows.Single(r => r.Index == 0).Row;
        Assert.Equal("交易行出售成功", mail.transform.Find("@Title")!.sceneObject.GetComponent<Label>()!.text);
        // Read before the click, because opening the mail moves it out of this list.
        var proceeds = Data.Email.Single().price;
        Ui.Click(mail);
        Host.Step();
        Assert.Equal(proceeds, Data.Coin);
        Assert.True(proceeds > 0);
        // As with the income, the save is credited first and the icons follow; after two seconds
        // none is left and the counter shows the full sum.
        Assert.True(CoinUI.Ins.InFlight > 0);
        Host.Advance(2);
        Assert.Equal(0, CoinUI.Ins.InFlight);
        Assert.Equal(Game.PriceFormat(proceeds), Text(CoinUI.Ins, "@Group/@Price"));
    }

    [Fact]
    public void The_players_avatar_and_the_promoted_games_icons_come_through_the_image_cache_and_a_game_taken_leaves_the_strip()
    {
        var images = _server.Host.Bases[ImageRoutes.Name];
        Data.User = new KUserFull { Id = 7, Name = "阿宝", Avatar = images + "avatar_3.png" };
        NuboRecData Game(int i) => new() { GameName = "游戏" + i, GameTapId = "10" + i, GameIcon = images + "icon_" + i + ".png" };
        // Three games are offered, but the third one's id is already in Recs, so just 101 and 102
        // may appear in the strip.
        WebData.Ins.Data = new NuboInfo { RecQueue = new NuboRecQueue { Rec1 = Game(1), Rec2 = Game(2), Rec3 = Game(3) } };
        Data.Recs.Add("103"); // that reward was taken before
        OpenHome();

        var avatar = Home("Player/Frame/@Avatar").GetComponent<RawImage>()!;
        // Inactive items are included, because the hidden third one is part of what is checked.
        var items = Home("@Recommended").GetComponentsInChildren<BaseUI.RecItem>(true);
        Assert.Equal(0, avatar.color.a); // the frame's own picture shows until the avatar arrives
        // The pictures come from a running server, so this wait uses real time instead of a count
        // of frames. A hidden item needs no picture; without that exception the wait would depend
        // on the game already taken.
        Assert.True(RunUntilReal(() => avatar.texture != null && items.All(r => r.Icon.texture != null || !r.sceneObject.activeSelf)),
            "the pictures did not arrive");
        Host.Step();
        Assert.Equal(1, avatar.color.a);
        // The screen must use the cached texture itself, not a second copy. The avatar's path is
        // also listed as permanent.
        Assert.Same(avatar.texture, CachedImageLoader.Ins.Cache[CachedImageLoader.CachePath(images + "avatar_3.png")]);
        Assert.Contains(CachedImageLoader.CachePath(images + "avatar_3.png"), CachedImageLoader.Ins.Permanent);
        Assert.Equal(["101", "102"], items.Where(r => r.sceneObject.activeSelf).Select(r => r.Data!.GameTapId));
        Assert.All(items.Where(r => r.sceneObject.activeSelf), r => Assert.Equal(1, r.Icon.color.a));

        Ui.Click(items[1].sceneObject);
        Assert.True(Host.RunUntil(() => RecommendedUI.Ins.IsActive));
        Assert.Same(items[1].Data, RecommendedUI.Ins.Shown);
        RecommendedUI.Ins.Close();
        // Adding the id stands for taking the reward. The strip has to drop the game within two
        // frames, with the home screen still open.
        Data.Recs.Add("102");
        Host.Step(2);
        Assert.False(items[1].sceneObject.activeSelf);
    }

    /// <summary>Clicks a node of a screen and lets a frame pass.</summary>
    void Tap(UIPanel panel, string path)
    {
        Ui.Click(Node(panel, path));
        Host.Step();
    }

    [Fact]
    public void A_pets_skill_try_plays_its_effect_the_chosen_pet_rises_at_the_map_choice_and_the_worn_skin_walks_the_map()
    {
        // Starts from exactly two pets with the starter equipped, and with coins and skill items
        // enough that cost does not stand in the way of the steps below.
        Data.Pets.Clear();
        var starter = new PetData { id = 0, level = 4, skill = 6 };
        var sp = new PetData { id = 256, level = 6, skill = 1 };
        Data.Pets[0] = starter;
        Data.Pets[256] = sp;
        Data.EquippedPetId = 0;
        Data.Coin = 200_000_000;
        Data.Props[Haul.SaveData.SkillUpPropKey] = 8;
        OpenHome();

        // The pets' facility: its list, a pet's details, a skill try.
        Interact(5, "灵宠");
        var list = PetListUI.Ins;
        Assert.True(Host.RunUntil(() => list.IsActive));
        Host.Step();
        Ui.Click(Row<PetListUI.ListItem>(list, r => r.Pet == starter).sceneObject);
        var details = PetsUI.Ins;
        Assert.True(Host.RunUntil(() => details.IsActive));
        // After this tab is pressed, the level-up button works on the skill: the check below
        // expects skill to go from 6 to 7.
        Tap(details, "@Tab");
        var random = new ScriptedRandom();
        // The one real number queued is the roll for the try; 0.5 succeeds at skill 6. The normal
        // generator is put back right after the tap, so that later draws do not run into an empty
        // script.
        random.Reals.Enqueue(0.5f);
        Engine.Random.Source = random;
        Tap(details, "@BtnLevelUp");
        Engine.Random.InitState(7);
        Assert.Equal(7, starter.skill);
        var effect = Node(details, "@AnimFinish").GetComponent<CharacterAnimator>()!;
        var picture = effect.GetComponent<Image>()!;
        Assert.Equal("play", effect.Playback!.Current?.Name);
        // The picture is noted straight after the tap and must be another one 0.3 seconds later. A
        // started animation that stood still on its first frame would pass the name check alone.
        var frame = picture.sprite;
        Host.Advance(0.3);
        Assert.NotNull(picture.sprite);
        Assert.NotSame(frame, picture.sprite); // it runs
        Tap(details, "@BtnBack");
        Tap(list, "@BtnBack");
        Assert.True(BaseUI.Ins.IsActive);

        // A skin bought and worn: the player at home wears it at once.
        Ui.Click(Home("Dock/Buttons/@Skin"));
        var skins = SkinUI.Ins;
        Assert.True(Host.RunUntil(() => skins.IsActive));
        Host.Step();
        Tap(skins, "@Root/#Skin2/@Sta/@BtnBuy");
        Tap(skins, "@Root/#Skin2/@Sta/@BtnUse");
        Assert.Equal(2, Data.SkinSelect);
        Tap(skins, "@BtnBack");
        // This animator is kept until the end of the test, and the check inside the map uses it
        // again, so the player object has to survive the change of scene.
        var body = Player.GetComponentInChildren<CharacterAnimator>()!;
        Host.Step(2);
        // Compared by reference: Get has to return the same sheet for the same skin, not build a
        // new one.
        Assert.Same(CharacterSheet.Get(Player.skinData[2]), body.sheet);

        // The map choice: the pet block opens the choice sheet, which rises past its place and settles.
        Interact(0, "进入峡谷");
        var choice = SelectMapUI.Ins;
        Assert.True(Host.RunUntil(() => choice.IsActive));
        Host.Step();
        Assert.Same(starter, choice.CurrentPet);
        Ui.Click(Node(choice, "Bottom/@BtnPet"));
        var sheet = SelectPetUI.Ins;
        Assert.True(Host.RunUntil(() => sheet.IsActive));
        var panel = Node(sheet, "@Panel").transform;
        // The sheet starts more than 1000 units below its resting place, which is at height 0.
        Assert.True(panel.localPosition.y < -1000);
        float highest = float.MinValue;
        for (int i = 0; i < 40; i++)
        {
            Host.Step();
            // The peak is recorded over all 40 frames, as the overshoot is brief and the sheet is
            // back at 0 by the end.
            highest = MathF.Max(highest, panel.localPosition.y);
        }
        Assert.True(highest > 1, "an out-back ease overshoots");
        Assert.Equal(0, panel.localPosition.y, 3);
        Ui.Click(Row<SelectPetUI.ListItem>(sheet, r => r.Pet == sp).sceneObject);
        Host.Step();
        // Choosing a row equips the pet at once. The sheet is then dismissed by a press outside
        // it, and the map choice must pick up the new pet.
        Assert.Equal(256, Data.EquippedPetId);
        Ui.Click(new Vector2(540, 1880)); // above the sheet
        Host.Step();
        Assert.Same(sp, choice.CurrentPet);

        // Into the map: the player walks it in the skin worn.
        Ui.Click(Node(choice, "Bottom/@BtnOk"));
        Assert.True(Host.RunUntil(() => GameView.Ins!.SceneId == GameView.MapRun && !EnterMapUI.Ins.Active, 600));
        Assert.Same(CharacterSheet.Get(Player.skinData[2]), body.sheet);
        // A push to the right must both switch to the walking animation and move the player, so an
        // animation played on the spot would fail.
        var from = Player.transform.position;
        Player.Move = new Vector2(1, 0);
        Host.Step(20);
        Player.Move = Vector2.zero;
        Assert.Equal(PlayerController.MoveAnim, body.Playback!.Current?.Name);
        Assert.True(Player.transform.position.x > from.x);
    }

    /// <summary>The icons of a currency flying now (copies of the bar's icon under the bar).</summary>
    static List<Transform> Flying(string copyName) =>
        [.. ShopCoinUI.Ins.Transform!.GetComponentsInChildren<Image>().Where(i => i.name == copyName).Select(i => i.transform)];

    [Fact]
    public void In_the_shop_top_up_bonds_fly_to_the_bar_packages_fly_from_the_pointer_the_countdowns_tick_and_a_ten_pull_deals_its_cards()
    {
        Data.CardBonds = 10;
        OpenHome();
        Ui.Click(Home("Dock/Buttons/@Shop"));
        var shop = ShopRootUI.Ins;
        var topUp = ShopRechargeUI.Ins;
        Assert.True(Host.RunUntil(() => shop.IsActive && topUp.IsActive && ShopCoinUI.Ins.IsLoaded)); // a first visit opens on the top-ups
        Host.Step();

        // A free top-up: the amounts are dealt, then their bonds fly into the bar.
        Engine.Random.Source = new ScriptedRandom(50);
        // The bonds are in the save as soon as the result screen is up, while none is flying yet.
        // The icons start during the next 1.3 seconds, in the number that IconCount gives for 30
        // bonds. Currency 1 is the bonds.
        Tap(topUp, "@Btn1");
        Engine.Random.InitState(7);
        var result = ShopRechargeShowUI.Ins;
        Assert.True(Host.RunUntil(() => result.IsActive));
        Assert.Equal(30, Data.Bonds);
        Assert.Equal(0, ShopCoinUI.Ins.InFlight(1));
        Host.Advance(1.3);
        Assert.Equal(ShopCoinUI.IconCount(1, 30), ShopCoinUI.Ins.InFlight(1));
        Tap(result, "@Group2/@BtnGet");
        Host.Advance(2);
        Assert.Equal(0, ShopCoinUI.Ins.InFlight(1));

        // A package bought with them: its diamonds and tickets fly out from the pointer; the bar's icon pulses as they land.
        Ui.Click(Node(shop, "TabBar/Tabs/@Panel2"));
        var packages = ShopPackageUI.Ins;
        Assert.True(Host.RunUntil(() => packages.IsActive));
        Host.Step(2);
        var buy = Node(packages, "@Scroll/Viewport/Content/@GroupMoeNew/Items/新手礼包1/Buy");
        // The button's centre is where the click lands, so it serves as the pointer position from
        // which the icons should start.
        var pointer = Ui.CenterOf(buy);
        Ui.Click(buy);
        // The 30 bonds from the top-up less the package's price of 6.
        Assert.Equal(24, Data.Bonds);
        var diamonds = Flying("Diamond");
        Assert.NotEmpty(diamonds);
        // Measured before a frame passes, while the icons are still at their starting points,
        // scattered up to 210 units around the pointer.
        Assert.All(diamonds, d => Assert.True(Vector2.Distance(d.position, pointer) < 210, "an icon starts away from the pointer"));
        var barIcon = Node(ShopCoinUI.Ins, "@Group/Diamonds/Icon/@DiamondIcon").transform;
        // The pulse is short, so the largest scale over 120 frames is kept; reading it once at the
        // end could miss it.
        float biggest = 1;
        for (int i = 0; i < 120; i++)
        {
            Host.Step();
            biggest = MathF.Max(biggest, barIcon.localScale.x);
        }
        Assert.True(biggest > 1.05f, "the bar's icon does not pulse");

        // The countdowns of the daily and weekly groups count down each second.
        var day = Node(packages, "@Scroll/Viewport/Content/@GroupDay/Header/@Time2").GetComponent<Label>()!;
        var week = Node(packages, "@Scroll/Viewport/Content/@GroupWeek/Header/@Time3").GetComponent<Label>()!;
        var (dayBefore, weekBefore) = (day.text, week.text);
        // A single second on the clock and a single frame must change both texts, so they cannot
        // be refreshed at a coarser interval.
        _clock.Advance(TimeSpan.FromSeconds(1));
        Host.Step();
        Assert.NotEqual(dayBefore, day.text);
        Assert.NotEqual(weekBefore, week.text);

        // A ten-pull: the cards come one by one and the SP cards rise.
        Ui.Click(Node(shop, "TabBar/Tabs/@Panel3"));
        var draws = ShopDrawCardUI.Ins;
        Assert.True(Host.RunUntil(() => draws.IsActive));
        Host.Step();
        // The wanted kind of each of the ten cards. Kind 2 is decided by a first roll of 0; kind 1
        // needs a first roll of 9999 and a second of 0; kind 0 gets 9999 twice. Kind 2 therefore
        // uses one number and the others two, and the script must match that count or the later
        // rolls shift. The closing numbers feed the draws that follow.
        int[] kinds = [0, 1, 0, 2, 0, 1, 0, 0, 2, 0];
        Engine.Random.Source = new ScriptedRandom([.. kinds.SelectMany(k => k switch { 2 => new[] { 0 }, 1 => [9999, 0], _ => [9999, 9999] }),
            0, 3, 1, 1, 0, 5, 1, 0, 4, 1]);
        Tap(draws, "@Btn10");
        Engine.Random.InitState(7);
        var cards = ShopDrawCardShowUI.Ins;
        Assert.True(Host.RunUntil(() => cards.IsLoaded));
        // Cards not dealt yet are inactive, so they have to be asked for explicitly.
        var dealt = cards.Go!.GetComponentsInChildren<ShopDrawCardShowUI.ListItem>(includeInactive: true);
        var counts = new List<int>();
        for (int i = 0; i < 60; i++)
        {
            // Counted before each frame, so the state with one card is seen too. After removing
            // repeats the counts must be 1 to 10 without a gap: two cards appearing in the same
            // frame would skip a number.
            counts.Add(dealt.Count(c => c.sceneObject.activeSelf));
            Host.Step();
        }
        Assert.Equal(Enumerable.Range(1, 10), counts.Distinct()); // one more at a time
        Host.Advance(1.5);
        // Card 3 is of kind 2 and ends up raised by 60 units; card 0 is of kind 0 and stays in its
        // place. The wait before this lets the rise finish.
        Assert.Equal(new Vector2(6, 60), ((RectTransform)dealt[3].transform.Find("@Trans")!).anchoredPosition);
        Assert.Equal(Vector2.zero, ((RectTransform)dealt[0].transform.Find("@Trans")!).anchoredPosition);
        Ui.Click(Node(cards, "@BtnBg"));
        Host.Step();
        Ui.Click(Node(shop, "@BtnBack"));
        Host.Step(2);
        Assert.True(BaseUI.Ins.IsActive);
        // Leaving the shop must also close the currency bar and the draw page, which are panels of
        // their own and would otherwise stay open over the home screen.
        Assert.False(ShopCoinUI.Ins.Active || draws.Active);
    }
}
