/*
 * Drives the toast layer and the confirm dialog through their loaded templates, with the host
 * stepping frames and advancing time. Toast tests add texts to TextUI and then inspect its list
 * items, where inactive items are the pooled ones. Dialog tests call PopupUI.Set, wait until the
 * panel is active, and press buttons or screen points to see whether the action ran and the dialog
 * closed.
 */
using Haul.Engine;
using Haul.Engine.UI;
using Haul.Tests.Support;

namespace Haul.Tests.Panels;

public sealed class ToastAndPopupTests : PanelTest
{
    /// <summary>
    /// Includes inactive items, so the count covers pooled ones as well as those on screen.
    /// </summary>
    static List<TextUI.ListItem> Items(TextUI ui) =>
        ui.Transform!.GetComponentsInChildren<TextUI.ListItem>(includeInactive: true).ToList();

    static List<TextUI.ListItem> Shown(TextUI ui) => Items(ui).Where(i => i.sceneObject.activeSelf).ToList();

    static Label TextOf(TextUI.ListItem item) => item.transform.Find("@Rect/@Text")!.sceneObject.GetComponent<Label>()!;
    static CanvasGroup GroupOf(TextUI.ListItem item) => item.transform.Find("@Rect")!.sceneObject.GetComponent<CanvasGroup>()!;

    [Fact]
    public void A_toast_rises_150_units_in_2_s_fades_in_its_second_second_and_goes_back_to_the_pool()
    {
        var ui = OpenLoaded<TextUI>();
        ui.Add("金币不够！");
        // The advances below are measured from this frame; without it the expected heights and
        // alphas would be off.
        Host.Step(); // the tweens' time 0
        var item = Assert.Single(Shown(ui));
        Assert.Equal("金币不够！", TextOf(item).text);
        Assert.Equal(Vector3.zero, item.transform.localPosition);

        Host.Advance(1.0);
        // Half of the 2 s gives 1 - (1 - 0.5)² = 0.75 of the rise, which is 112.5 units. The fade
        // has not begun yet, so alpha is still 1.
        Assert.Equal(150 * 0.75f, item.transform.localPosition.y, 1); // out-quadratic, half way
        Assert.Equal(1f, GroupOf(item).alpha, 3);

        Host.Advance(0.5);
        // Half way through the one-second fade, the same easing leaves (1 - 0.5)² = 0.25; a linear
        // fade would leave 0.5.
        Assert.Equal(0.25f, GroupOf(item).alpha, 2);

        Host.Advance(0.5);
        Host.Step(2);
        Assert.Empty(Shown(ui));

        ui.Add("已售罄！");
        Host.Step();
        // The second toast must reuse the very same item, with the height and alpha left by the
        // first run set back to their start values.
        Assert.Same(item, Assert.Single(Shown(ui)));
        Assert.Equal(0f, item.transform.localPosition.y, 3);
        Assert.Equal(1f, GroupOf(item).alpha, 3);
    }

    [Fact]
    public void Toasts_at_the_same_time_each_get_their_own_item_at_the_same_start_point()
    {
        var ui = OpenLoaded<TextUI>();
        ui.Add("一");
        ui.Add("二");
        Host.Step();

        var shown = Shown(ui);
        Assert.Equal(2, shown.Count);
        // Sorted on purpose, so the test does not depend on which item received which text.
        Assert.Equal(["一", "二"], shown.Select(i => TextOf(i).text).Order());
        Assert.Equal(shown[0].transform.localPosition, shown[1].transform.localPosition);
    }

    [Fact]
    public void A_conditional_toast_shows_nothing_when_false_and_vanishes_as_soon_as_it_turns_false()
    {
        var ui = OpenLoaded<TextUI>();
        // Counting inactive items too shows that a toast whose condition is false from the start
        // adds no item at all, not even a hidden one.
        int before = Items(ui).Count;
        ui.Add("广告加载中，请稍候", () => false);
        Host.Step();
        Assert.Equal(before, Items(ui).Count);

        bool loading = true;
        ui.Add("广告加载中，请稍候", () => loading);
        Host.Advance(0.5);
        var item = Assert.Single(Shown(ui));
        loading = false;
        Host.Step();
        Assert.Empty(Shown(ui));
        // After about 0.5 s the rise is near 150 × (1 - 0.75²) ≈ 66 units, so a height below 150
        // shows that the condition ended the toast and not its time.
        Assert.True(item.transform.localPosition.y < 150);

        ui.Add("广告加载中，请稍候", () => true); // the pooled item again, and at most 2 s
        Host.Step();
        Assert.Same(item, Assert.Single(Shown(ui)));
        Host.Advance(2.1);
        Assert.Empty(Shown(ui));
    }

    [Fact]
    public void A_toast_raised_before_the_layer_is_loaded_shows_once_it_is()
    {
        // Added without opening or waiting for the layer, so the text has to be kept until loading
        // ends.
        TextUI.Ins.Add("太满了，整不动！");
        Assert.True(Host.RunUntil(() => TextUI.Ins.IsLoaded && Shown(TextUI.Ins).Count == 1));
        Assert.Equal("太满了，整不动！", TextOf(Shown(TextUI.Ins)[0]).text);
        Assert.Empty(Problems("[TextUI]"));
    }

    [Fact]
    public void A_toast_with_no_panel_manager_in_the_scene_is_dropped_quietly()
    {
        // The registered scene builds nothing, which leaves no panel manager to open the toast
        // layer.
        SceneManager.Register("Empty", _ => { });
        Host.LoadScene("Empty");
        TextUI.Ins.Add("金币不够！");
        Host.Step(3);
        Assert.False(TextUI.Ins.IsLoaded || TextUI.Ins.Active);
        Assert.Empty(Problems("[TextUI]"));
        Assert.Empty(Problems("Exception"));
    }

    [Fact]
    public void The_dialog_shows_its_texts_and_ok_runs_the_action_then_closes()
    {
        int ran = 0;
        PopupUI.Ins.Set("提醒", "背包里还有物品，确定开始吗？", () => ran++);
        Assert.True(Host.RunUntil(() => PopupUI.Ins.IsActive));
        var go = PopupUI.Ins.Go!;
        Assert.Equal("提醒", Ui.Get<Label>(Path(go, "Dialog/@Title")).text);
        Assert.Equal("背包里还有物品，确定开始吗？", Ui.Get<Label>(Path(go, "Dialog/@Content")).text);

        Ui.Click(Ui.Get(go, "Dialog/@BtnOk"));
        // Checked straight after the click with no frame between, so the action and the close both
        // happen while the press is handled.
        Assert.Equal(1, ran);
        Assert.False(PopupUI.Ins.Active);
    }

    [Theory]
    [InlineData("Dialog/@BtnCancel")]
    [InlineData("@BtnBlack")]
    public void Cancel_and_a_press_beside_the_dialog_close_it_without_the_action(string button)
    {
        int ran = 0;
        PopupUI.Ins.Set("提示", "确定要结束本局吗？", () => ran++);
        Assert.True(Host.RunUntil(() => PopupUI.Ins.IsActive));
        var go = PopupUI.Ins.Go!;
        // The backdrop is pressed at a fixed point beside the dialog instead of at its own centre,
        // since the press must not land on the dialog.
        var at = button == "@BtnBlack" ? new Vector2(540, 1800) : Ui.CenterOf(Ui.Get(go, button));

        Ui.Click(at);

        Assert.Equal(0, ran);
        Assert.False(PopupUI.Ins.Active);
    }

    [Fact]
    public void A_press_on_the_dialog_body_does_not_close_it()
    {
        PopupUI.Ins.Set("提示", "内容", null);
        Assert.True(Host.RunUntil(() => PopupUI.Ins.IsActive));
        // Presses the screen position of the text, so the test covers what the press hits there
        // and not a button handler called directly.
        Ui.Click(Ui.CenterOf(Ui.Get(PopupUI.Ins.Go!, "Dialog/@Content")));
        Assert.True(PopupUI.Ins.Active);
    }

    [Fact]
    public void Set_on_an_open_dialog_shows_the_new_texts_and_uses_the_new_action()
    {
        var calls = new List<string>();
        PopupUI.Ins.Set("提示", "第一条", () => calls.Add("first"));
        Assert.True(Host.RunUntil(() => PopupUI.Ins.IsActive));
        var go = PopupUI.Ins.Go!;

        // Set is called while the dialog is open and its labels are read at once, so the new texts
        // must not wait for a reload or a frame. Only "second" may run on OK, which shows the
        // action is replaced and not added to the first.
        PopupUI.Ins.Set("离开提示", "第二条", () => calls.Add("second"));

        Assert.Equal("离开提示", Ui.Get<Label>(Path(go, "Dialog/@Title")).text);
        Assert.Equal("第二条", Ui.Get<Label>(Path(go, "Dialog/@Content")).text);
        Ui.Click(Ui.Get(go, "Dialog/@BtnOk"));
        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void Set_while_the_dialog_loads_shows_the_last_texts_when_it_appears()
    {
        PopupUI.Ins.Set("提示", "第一条", null);
        // Both calls come before any frame is stepped by the test, so the later texts must win
        // over the earlier ones.
        PopupUI.Ins.Set("提示", "第二条", null);
        Assert.True(Host.RunUntil(() => PopupUI.Ins.IsActive));
        Assert.Equal("第二条", Ui.Get<Label>(Path(PopupUI.Ins.Go!, "Dialog/@Content")).text);
    }

    /// <summary>
    /// The typed Ui.Get&lt;Label&gt; is given a path from the scene root, unlike Ui.Get(go, path),
    /// which starts at the given node.
    /// </summary>
    static string Path(SceneObject go, string below) => ScenePath(go) + "/" + below;

    /// <summary>
    /// Climbs parents until one has none, joining the names with slashes on the way back.
    /// </summary>
    static string ScenePath(SceneObject go) =>
        go.transform.parent == null ? go.name : ScenePath(go.transform.parent.sceneObject) + "/" + go.name;
}
