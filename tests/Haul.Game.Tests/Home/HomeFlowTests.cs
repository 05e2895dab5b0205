using Haul.Engine;
using Haul.Engine.Assets;
using Haul.Engine.Rendering;
using Haul.Engine.UI;
using Haul.Tests.Support;

namespace Haul.Tests.Home;

/// <summary>
/// The home base played from the real home screen, as after the login gate: the shipped catalogue and scenes, the
/// toast and item-move layers open, the player walking the scenes, and every flow reached through the home screen's
/// facilities, its interact button and its menu, driven by node path and screen point.
/// </summary>
public sealed class HomeFlowTests : PanelTest
{
    readonly FakeClock _clock = new();
    readonly Game _game;

    public HomeFlowTests()
    {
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

    static SceneObject Node(UIPanel panel, string path) =>
        panel.Go!.transform.Find(path)?.sceneObject ?? throw new InvalidOperationException($"no node {path} in {panel.ResPath}");

    static SceneObject Home(string path) => Node(BaseUI.Ins, path);

    static string Text(UIPanel panel, string path) => Node(panel, path).GetComponent<Label>()!.text;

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
        for (int i = 0; i < 1200 && !arrived(); i++)
        {
            var d = to - (Vector2)Player.transform.position;
            Player.Move = d.magnitude < 0.05f ? Vector2.zero : d.normalized;
            Host.Step();
        }
        Player.Move = Vector2.zero;
        Host.Step();
        Assert.True(arrived(), $"the player did not get there (stands at {Player.transform.position})");
    }

    /// <summary>The player walks into the trigger area of <paramref name="area"/>.</summary>
    void WalkInto(Collider2D area, Func<bool> selected) => WalkTo(area.bounds.center, selected);

    /// <summary>An appraised collectible on warehouse page 1.</summary>
    BagItem Stored(int id, int v1, int v2 = 0, int v3 = 0, int v4 = 0)
    {
        var item = new BagItem { entryValue1 = v1, entryValue2 = v2, entryValue3 = v3, entryValue4 = v4 };
        Assert.True(item.Init(id));
        item.EntryCheck();
        Assert.True(_game.allGrids[1].TryAdd(item, false));
        return item;
    }

    static T Row<T>(UIPanel panel, Func<T, bool> which) where T : Component =>
        panel.Go!.GetComponentsInChildren<T>().Where(r => r.sceneObject.activeInHierarchy).First(which);

    [Fact]
    public void In_the_hall_the_stand_the_player_walks_onto_offers_its_picker_and_what_is_placed_there_lights_it()
    {
        var vase = Stored(38, 9, 4); // slot 3
        OpenHome();

        Ui.Click(OnScreen(Facility(1).GetComponent<Collider2D>()!));
        Assert.True(Host.RunUntil(() => ShowUI.Ins.IsLoaded && !EnterMapUI.Ins.Active)); // behind the iris
        Assert.Equal(GameView.Exhibition, GameView.Ins!.SceneId);
        Assert.True(BaseUI.Ins.IsActive); // the hall lies under the home screen
        var openGo = Home("@OpenGo");
        Assert.False(openGo.activeSelf);
        var stands = Stands;
        Assert.Equal(ShowItemObject.Empty, stands.srs[3]!.color);

        var stand = stands.transform.GetChild(3);
        WalkInto(stand.sceneObject.GetComponent<Collider2D>()!, () => TriggerObject.Select?.transform == stand);
        Assert.True(openGo.activeSelf);
        Assert.Equal("查看展台", Text(BaseUI.Ins, "@OpenGo/Caption/@OpenText"));
        Assert.Equal("act_6", Home("@OpenGo/@Open").GetComponent<Image>()!.sprite!.name);
        Ui.Click(Home("@OpenGo/@Open"));
        Assert.True(Host.RunUntil(() => ShowSelectUI.Ins.IsActive));
        Host.Step();
        Assert.Equal(3, ShowSelectUI.Ins.nowId);

        Ui.Click(Row<ShowSelectUI.ListItem>(ShowSelectUI.Ins, r => r.Data == vase).sceneObject);
        Host.Step();
        var popup = BagSystem.Popup!;
        Assert.Equal("放置", popup.btnShowText.text);
        Ui.Click(popup.btnShow.sceneObject);
        Host.Step(2);
        Assert.Same(vase, _game.showSelect[3]);
        Assert.Equal(ShowItemObject.Lit, stands.srs[3]!.color);

        Ui.Click(Node(ShowSelectUI.Ins, "@BtnBack"));
        Host.Step();
        Assert.True(BaseUI.Ins.IsActive);
        Assert.True(openGo.activeSelf); // still standing there
        var hall = GameView.Ins.GetScene(GameView.Exhibition)!.transform;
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
}
