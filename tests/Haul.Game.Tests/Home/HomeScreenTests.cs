/*
 * Drives the home screen with simulated pointer input and stepped frames, and checks which panel a
 * route opens, how the red points follow the save record, and when that record is written. The
 * constructor loads the item catalogue and puts a fake clock under TimeManager before a test opens
 * anything. A test then calls OpenHome, finds nodes by path under the home panel or facilities in
 * the home scene, acts on them, and steps the host until the result can be read. Panels, the save
 * record and the Select fields are reached through static members, so a test and the screens it
 * drives work on the same state.
 */
using Haul.Engine;
using Haul.Engine.Assets;
using Haul.Engine.Rendering;
using Haul.Engine.UI;
using Haul.Tests.Support;

namespace Haul.Tests.Home;

/// <summary>The home screen over the real home scene: facility routing, scene taps, the interact button, red points and the save on resume.</summary>
public sealed class HomeScreenTests : PanelTest
{
    readonly FakeClock _clock = new();

    public HomeScreenTests()
    {
        new ItemSystem().Setup(AssetPackage.Default.Load<string>(ItemSystem.CatalogueAsset).Asset!);
        // The fake clock goes in before Init, and Init is given that clock's own device time, so
        // the starting time and later readings come from one source.
        TimeManager.Clock = _clock;
        TimeManager.Init(_clock.DeviceUtcTicks);
    }

    static Haul.SaveData Data => Haul.SaveData.Ins;

    BaseUI OpenHome()
    {
        var home = OpenLoaded<BaseUI>();
        Host.Step(2);
        return home;
    }

    /// <summary>
    /// The path is relative to the home panel's root object. Nothing here checks for null, so a
    /// mistyped path, or a call before OpenHome, ends in a null reference instead of a readable
    /// assertion.
    /// </summary>
    static SceneObject Node(string path) => BaseUI.Ins.Go!.transform.Find(path)!.sceneObject;
    static SceneObject Dock(string name) => Node("Dock/Buttons/" + name);

    /// <summary>
    /// Single throws on no match as well as on two, so the home scene must hold exactly one
    /// BoxObject of the type asked for.
    /// </summary>
    static BoxObject Facility(int type) =>
        GameView.Ins!.GetScene(GameView.Home)!.GetComponentsInChildren<BoxObject>().Single(b => b.type == type);

    /// <summary>Where the facility's trigger area shows on the screen (it must be in view).</summary>
    static Vector2 OnScreen(BoxObject facility)
    {
        var area = facility.GetComponent<BoxCollider2D>()!;
        // The collider's offset is added because the trigger area need not be centred on the
        // object's origin. The bounds checked next are exclusive (y = 220 already fails), so a
        // facility out of view is reported by name here and not as a click that quietly missed.
        var p = (Vector2)Camera.main!.WorldToScreenPoint(facility.transform.position + (Vector3)area.offset);
        Assert.True(p.x is > 0 and < 1080 && p.y is > 220 and < 1700, $"{facility.name} is out of view at {p}");
        return p;
    }

    /// <summary>
    /// Ids without a screen give null. The first theory relies on that for 6 and -1, where the
    /// expected panel is null and so equals none of the six.
    /// </summary>
    static UIPanel? PanelOf(int id) => id switch
    {
        0 => SelectMapUI.Ins, 1 => ShowUI.Ins, 2 => HubUI.Ins, 3 => ExchangeUI.Ins, 4 => ProfitUI.Ins, 5 => PetListUI.Ins, _ => null,
    };

    static UIPanel[] Facilities => [SelectMapUI.Ins, ShowUI.Ins, HubUI.Ins, ExchangeUI.Ins, ProfitUI.Ins, PetListUI.Ins];

    /// <summary>
    /// 0 to 5 are the ids with a screen; 6 and -1 are the nearest values on either side of that
    /// range.
    /// </summary>
    public static TheoryData<int> Kinds => new() { 0, 1, 2, 3, 4, 5, 6, -1 };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_facility_kind_opens_its_screen_and_other_kinds_open_nothing(int id)
    {
        OpenHome();
        BaseUI.Func(id);
        Host.Advance(2.5); // the exhibition opens behind the iris

        var expected = PanelOf(id);
        // One comparison covers both directions: for id 2 only HubUI may be active and the other
        // five must be closed, while for 6 or -1 all six must be closed.
        foreach (var panel in Facilities) Assert.Equal(panel == expected, panel.Active);
        Assert.True(expected == null || expected.IsLoaded);
        Assert.Empty(Problems("[UIMgr]"));
    }

    public static TheoryData<string, string> MenuButtons => new()
    {
        { "@Setting", "SettingUI" }, { "@Shop", "ShopRootUI" }, { "@Bag", "PropBagUI" }, { "@Email", "EmailUI" },
        { "@Ranking", "RankingUI" }, { "@Achievement", "AchievementUI" }, { "@Skin", "SkinUI" },
    };

    [Theory]
    [MemberData(nameof(MenuButtons))]
    public void Each_menu_button_opens_its_screen_and_a_back_press_comes_home(string button, string screen)
    {
        OpenHome();
        Ui.Click(Dock(button));
        Host.Step(3);
        var panel = Dev.PanelOf(screen);
        Assert.True(panel.IsActive, screen + " is not open");
        Assert.Empty(Problems("[UIMgr]"));
        // Closing is done through the panel itself, and the frame after it lets the home screen
        // become active again before that is checked.
        panel.Close();
        Host.Step();
        Assert.True(BaseUI.Ins.IsActive);
    }

    /// <summary>Panels by class name.</summary>
    static class Dev
    {
        /// <summary>
        /// The property is read from the constructed generic base and not from the panel class,
        /// because reflection does not return inherited static properties by default. Single needs
        /// the simple class name to be unique in the panel assembly, whatever the namespace.
        /// </summary>
        public static UIPanel PanelOf(string name) =>
            (UIPanel)typeof(UIPanel<>).MakeGenericType(typeof(UIPanel).Assembly.GetTypes().Single(t => t.Name == name)).GetProperty("Ins")!.GetValue(null)!;
    }

    [Fact]
    public void A_facility_opens_when_pressed_and_released_on_it_and_not_when_the_finger_leaves_it()
    {
        OpenHome();
        var gate = Facility(0);
        var warehouse = Facility(2);

        Ui.MoveTo(OnScreen(gate));
        Ui.Press();
        Host.Advance(0.5);
        // A held facility is drawn at half alpha. Reading it proves that the press did reach the
        // gate, so the closed panels below cannot be explained by a press that missed.
        Assert.Equal(0.5f, gate.sr!.color.a, 3);
        // The finger goes up over a different facility. Neither the one pressed nor the one
        // released on may open, which is why all six panels are checked and not just the gate's.
        Ui.MoveTo(OnScreen(warehouse));
        Ui.Release();
        Host.Advance(0.5);
        Assert.Equal(1f, gate.sr.color.a, 3);
        Assert.All(Facilities, p => Assert.False(p.Active));

        // The warehouse opens when press and release are both on it, so it was reachable all along
        // and only the moved finger kept it shut before.
        Ui.Click(OnScreen(warehouse));
        Assert.True(Host.RunUntil(() => HubUI.Ins.Active));
        Assert.False(SelectMapUI.Ins.Active);
    }

    [Fact]
    public void A_press_on_a_home_screen_button_or_on_a_popup_never_reaches_the_facility_under_it()
    {
        OpenHome();
        var exchange = Facility(3); // out of view: it is moved under the settings button
        var setting = Dock("@Setting");
        var area = (Vector3)exchange.GetComponent<BoxCollider2D>()!.offset;
        // The button's screen centre becomes a world point, and taking off the collider offset
        // puts the trigger area, not the object's origin, under the button. The object keeps its
        // own z, so its depth in the scene does not change.
        var under = Camera.main!.ScreenToWorldPoint(Ui.CenterOf(setting));
        exchange.transform.position = new Vector3(under.x, under.y, exchange.transform.position.z) - area;
        Host.Step();

        Ui.Click(setting);
        Assert.True(Host.RunUntil(() => SettingUI.Ins.Active));
        // Full alpha means the facility never took the press; a pressed one would be at 0.5.
        Assert.Equal(1f, exchange.sr!.color.a, 3);
        SettingUI.Ins.Close();
        Host.Step();

        PopupUI.Ins.Set("提示", "弹窗", null);
        Assert.True(Host.RunUntil(() => PopupUI.Ins.IsActive));
        Host.Step();
        Ui.Click(OnScreen(Facility(2))); // on the popup's dim over the warehouse
        // Something that must not happen cannot be waited for with RunUntil, so half a second
        // passes to give a wrongly opened panel time to show.
        Host.Advance(0.5);
        Assert.False(HubUI.Ins.Active);
        Assert.False(ExchangeUI.Ins.Active);
    }

    [Fact]
    public void The_interact_button_shows_the_face_and_name_of_where_the_player_stands_and_opens_it()
    {
        OpenHome();
        var openGo = Node("@OpenGo");
        Assert.False(openGo.activeSelf);

        // Setting the static Select stands for the player being at the facility; the button picks
        // it up on the next frame.
        BoxObject.Select = Facility(3);
        Host.Step();
        Assert.True(openGo.activeSelf);
        Assert.Equal("交易所", Node("@OpenGo/Caption/@OpenText").GetComponent<Label>()!.text);
        Assert.Equal("act_3", Node("@OpenGo/@Open").GetComponent<Image>()!.sprite!.name);
        Ui.Click(Node("@OpenGo/@Open"));
        Assert.True(Host.RunUntil(() => ExchangeUI.Ins.Active));
        ExchangeUI.Ins.Close();

        var hall = new SceneObject("Stands");
        // The stands are siblings under one parent, and the one at child index 3 is chosen below.
        // The same 3 must come back as pendingId, so the order in which they are created matters.
        for (int i = 0; i < 4; i++) new SceneObject("Stand" + i, hall.transform).AddComponent<TriggerObject>();
        BoxObject.Select = null; // the player walks off the facility first
        Host.Step();
        Assert.False(openGo.activeSelf);
        TriggerObject.Select = hall.transform.GetChild(3).sceneObject.GetComponent<TriggerObject>();
        Host.Step(2);
        Assert.Equal("act_6", Node("@OpenGo/@Open").GetComponent<Image>()!.sprite!.name);
        Ui.Click(Node("@OpenGo/@Open"));
        Assert.True(Host.RunUntil(() => ShowSelectUI.Ins.Active));
        Assert.Equal(3, ShowSelectUI.Ins.pendingId);

        // BoxObject.Select is already null by now, so clearing this one leaves nothing to interact
        // with and the button must hide.
        TriggerObject.Select = null;
        ShowSelectUI.Ins.Close();
        Host.Step(2);
        Assert.False(openGo.activeSelf);
    }

    [Fact]
    public void Red_points_follow_the_record_and_the_settings_point_goes_for_good_once_pressed()
    {
        // The name contains tag-like text, and the label must hold exactly the same characters,
        // neither stripped nor rewritten.
        Data.User = new KorvoSDK.KUserFull { Id = 7, Name = "<b>阿宝</b>" };
        Data.PlayCount = 1;
        // One tick before the fake clock's present, so this time has just passed; the shop point
        // is expected to be lit.
        Data.ShopRecharge10 = _clock.DeviceUtcTicks - 1;
        Data.AddEmail(EmailData.Type.ShowProfit, 10, 0, 0);
        OpenHome();

        Assert.Equal("<b>阿宝</b>", Node("Player/NameBack/@UserName").GetComponent<Label>()!.text);
        Assert.True(Node("Dock/Buttons/@Setting/@SettingRedPoint").activeSelf);
        Assert.True(Node("Dock/Buttons/@Shop/@ShopRedPoint").activeSelf);
        Assert.True(Node("Dock/Buttons/@Email/@EmailRedPoint").activeSelf);
        Assert.True(Dock("@AdExtras").activeSelf);

        Ui.Click(Dock("@Setting"));
        Assert.False(Node("Dock/Buttons/@Setting/@SettingRedPoint").activeSelf);
        // The flag reads the opposite way to its name: true in the record goes with a hidden
        // point.
        Assert.True(Data.SettingRedPoint);
        SettingUI.Ins.Close();
        Host.Step();

        Ui.Click(Dock("@AdExtras"));
        Assert.True(Host.RunUntil(() => AdExtrasUI.Ins.Active));
        Assert.False(Node("Dock/Buttons/@AdExtras/@AdExtrasRedPoint").activeSelf);
        AdExtrasUI.Ins.Close();

        // Both lists are emptied before the email point is expected to go out.
        Data.Email.Clear();
        Data.OnEmail.Clear();
        Host.Step();
        Assert.False(Node("Dock/Buttons/@Email/@EmailRedPoint").activeSelf);
    }

    [Fact]
    public void Coming_back_from_a_full_screen_saves_once_also_with_nobody_logged_in()
    {
        Assert.Null(Data.User);
        OpenHome();
        Data.SkipSellCheck = true; // a change no save wrote yet
        Ui.Click(Dock("@Email"));
        Assert.True(Host.RunUntil(() => EmailUI.Ins.IsActive));
        EmailUI.Ins.Close();
        Host.Step();

        // Single fails on a missing save and on a repeated one. The flag is then read through
        // Load, because the live record would show it even if nothing had been written.
        Assert.Single(Host.Logs.Lines, l => l.Message == "Save");
        Assert.True(Haul.SaveData.Load().SkipSellCheck);
    }
}
