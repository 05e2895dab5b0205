/*
 * Runs the guide against the real home scene and the save's GuideStep. StartGuide opens the panel,
 * which stays hidden until the screen that its current step needs is open; the tests then open
 * that screen, let frames pass and read the result. Hole, tip and target are compared as screen
 * rectangles, with y growing upwards.
 */
using Haul.Engine;
using Haul.Engine.Assets;
using Haul.Engine.Rendering;
using Haul.Engine.UI;
using Haul.Tests.Support;

namespace Haul.Tests.Home;

/// <summary>The first-time guide on the real home scene: when each step shows, where its hole and tip go, how it moves on.</summary>
public sealed class GuideTests : PanelTest
{
    /// <summary>
    /// The fake clock is put in place before Init, so the time manager starts from the fake device
    /// time.
    /// </summary>
    public GuideTests()
    {
        new ItemSystem().Setup(AssetPackage.Default.Load<string>(ItemSystem.CatalogueAsset).Asset!);
        var clock = new FakeClock();
        TimeManager.Clock = clock;
        TimeManager.Init(clock.DeviceUtcTicks);
    }

    static Haul.SaveData Data => Haul.SaveData.Ins;
    static GuideUI Guide => GuideUI.Ins;
    static RectTransform Node(string name) => (RectTransform)Guide.Go!.transform.Find(name)!;

    /// <summary>
    /// Panel nodes are measured without a camera; a sprite in the scene, such as the map gate,
    /// needs Camera.main to reach the same screen units.
    /// </summary>
    static Rect ScreenRectOf(RectTransform rect) => GuideUI.GetScreenRect(rect, null);

    void StartGuide()
    {
        GuideUI.Run();
        Assert.True(Host.RunUntil(() => Guide.IsLoaded));
        Assert.False(Guide.Go!.activeSelf); // open but hidden
    }

    /// <summary>
    /// Steps 2 and 3 lie on either side of the end: at 3 Run leaves the panel closed.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_guide_opens_only_while_steps_are_left(int step, bool opens)
    {
        Data.GuideStep = step;
        GuideUI.Run();
        Assert.Equal(opens, Guide.Active);
    }

    [Fact]
    public void Step_0_waits_for_the_home_screen_then_frames_the_map_gate_with_the_tip_beside_it_and_a_press_moves_on()
    {
        StartGuide();
        // Frames pass with the guide loaded but no home screen, which shows that loading alone
        // does not reveal it.
        Host.Step(3);
        Assert.False(Guide.Showing);

        OpenLoaded<BaseUI>();
        Host.Step(2);
        Assert.True(Guide.Showing);
        Assert.True(Guide.Go!.activeSelf);
        var gate = GameView.Ins!.GetScene(GameView.Home)!.GetComponentsInChildren<SpriteRenderer>().Single(r => r.name == GuideUI.MapFacility);
        var target = GuideUI.GetScreenRect(gate, Camera.main);
        var hole = ScreenRectOf(Node("@Hole"));
        // The last argument is a number of decimals, so the edges may differ by rounding but not
        // by a visible amount.
        Assert.Equal(target.center.x, hole.center.x, 1);
        Assert.Equal(target.center.y, hole.center.y, 1);
        Assert.Equal(target.size.x, hole.size.x, 1);
        Assert.Equal(target.size.y, hole.size.y, 1);
        // the gate is in the upper half: the tip goes below the hole, 100 units apart, centred across
        var tip = ScreenRectOf(Node("@TextTip"));
        Assert.Equal(hole.yMin - 100, tip.yMax, 1);
        Assert.Equal(540, tip.center.x, 1);
        Assert.Equal("欢迎来到基地！点击【进入峡谷】选择地图，开始第一次探险", Node("@TextTip/@Text").sceneObject.GetComponent<Label>()!.text);

        // A press without its release is enough to move on. Loading the save afresh shows that the
        // new step was written out, not just changed in memory.
        Ui.Press();
        Assert.False(Guide.Showing);
        Assert.False(Guide.Go.activeSelf);
        Assert.Equal(1, Haul.SaveData.Load().GuideStep);
        Ui.Release();
    }

    [Fact]
    public void A_target_in_the_lower_half_gets_its_tip_above()
    {
        StartGuide();
        var low = Rect.MinMaxRect(400, 300, 680, 500);
        // Set places the hole directly, whatever the step. The target's top is at 500, so the
        // tip's lower edge is expected at 600.
        Guide.Set(low);
        var hole = ScreenRectOf(Node("@Hole"));
        Assert.Equal(low.center, hole.center);
        Assert.Equal(hole.yMax + 100, ScreenRectOf(Node("@TextTip")).yMin, 1);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(500, false)]
    public void Step_1_points_at_the_first_map_only_for_a_player_without_coins(long coins, bool shows)
    {
        Data.GuideStep = 1;
        Data.Coin = coins;
        StartGuide();
        OpenLoaded<SelectMapUI>();
        Host.Step(2);

        Assert.Equal(shows, Guide.Showing);
        // With 500 coins the step is passed over without a press, and GuideStep goes from 1 to 2.
        // With none it stays at 1 until the player acts.
        Assert.Equal(shows ? 1 : 2, Data.GuideStep);
        if (!shows) return;
        var first = ScreenRectOf(SelectMapUI.Ins.GuideTarget!);
        Assert.Equal(first.center, ScreenRectOf(Node("@Hole")).center);
    }
}
