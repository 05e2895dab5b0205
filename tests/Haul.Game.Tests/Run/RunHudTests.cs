/*
 * Checks the in-run screen against the real map scene. Each test starts a run with BeginRun,
 * writes the state under test straight into the game (elapsed time, skill timers, equipped pet),
 * steps the host so the panels refresh, and reads the result back from scene nodes by path.
 * Container tests go through StandAt and StandClear, because the open button follows the touched
 * container. Joystick tests push the pointer through Ui and read Player.Move and the distance
 * walked. The step between a write and its assertion matters: without it the nodes still show the
 * previous frame.
 */
using Haul.Engine;
using Haul.Engine.UI;

namespace Haul.Tests.Run;

/// <summary>The run screen on the real scene: countdown, the failure request, the open button, the skill button and the joystick.</summary>
public sealed class RunHudTests : RunTest
{
    /// <summary>
    /// The rows sit on both sides of each limit: 59.5 drops to 59 and is red, while exactly 60 is
    /// not yet low. 359.99 must read 05:59, so the seconds are cut and not rounded.
    /// </summary>
    [Theory]
    // seconds left → label, red
    [InlineData(59.5f, "00:59", true)]
    [InlineData(60.0f, "01:00", false)]
    [InlineData(0.4f, "00:00", true)]
    [InlineData(359.99f, "05:59", false)]
    public void The_countdown_shows_whole_seconds_left_red_under_a_minute_on_both_run_screens(float left, string text, bool red)
    {
        var ui = BeginRun();
        // The game stores elapsed time, so the wanted remainder is subtracted from the limit: with
        // 59.5 left, runTime is findTimeMax - 59.5.
        TheGame.runTime = TheGame.findTimeMax - left;
        Host.Step();
        var label = Node<Label>(ui, "TimeBox/@TimeText");
        Assert.Equal((text, red ? RunLabels.Low : Color.white), (label.text, label.color));

        var map = OpenLoaded<MapUI>();
        Host.Step();
        var mapLabel = Node<Label>(map, "TimeBox/@TimeText");
        // The map's colour is compared with the run screen's label, so the two screens cannot
        // drift apart.
        Assert.Equal((text, label.color), (mapLabel.text, mapLabel.color));
    }

    /// <summary>
    /// With 0.01 left the label would already read 00:00, yet the run must go on; only zero or less
    /// ends it. In runEnd, 0 means still running and 2 the failure exit.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0)]
    [InlineData(0f, 2)]     // a countdown of exactly zero is over: the run never hangs at 00:00
    [InlineData(-0.3f, 2)]
    public void The_run_screen_asks_for_the_failure_exit_once_the_countdown_is_out(float left, int end)
    {
        BeginRun();
        TheGame.runTime = TheGame.findTimeMax - left;
        Host.Step();
        Assert.Equal(end, TheGame.runEnd);
    }

    [Fact]
    public void The_countdown_running_out_on_the_full_map_ends_the_run_and_the_map_goes_with_it()
    {
        BeginRun();
        OpenLoaded<MapUI>();
        TheGame.runTime = TheGame.findTimeMax;
        Host.Step();
        Assert.Equal(2, TheGame.runEnd);

        // Long enough for the exit to finish: the home scene is back, both run panels are closed
        // and the failure report has replaced them.
        Host.Advance(1.2);
        Assert.Equal(GameView.Home, View.SceneId);
        Assert.False(MapUI.Ins.Active);
        Assert.False(GameUI.Ins.Active);
        Assert.True(ReportFailUI.Ins.Active);
    }

    /// <summary>
    /// Opening outranks the key, and the key outranks the ad badge, so at most one badge shows. An
    /// ad container reads as large in every row.
    /// </summary>
    public static TheoryData<string, Func<BoxObject, bool>, bool, bool, string, bool, bool> Containers => new()
    {
        // case, which container, key owned, opened while touched → label, ad badge, key badge
        { "small", b => !b.IsAdBox && b.Size == 0 && b.type != 3, false, false, GameUI.OpenSmall, false, false },
        { "large", b => !b.IsAdBox && b.Size == 1, false, false, GameUI.OpenLarge, false, false },
        { "ad", b => b.IsAdBox, false, false, GameUI.OpenLarge, true, false },
        { "ad with its key", b => b.IsAdBox, true, false, GameUI.OpenLarge, false, true },
        { "ad opened", b => b.IsAdBox, false, true, GameUI.OpenLarge, false, false }, // nothing left to pay for
        { "ad with its key opened", b => b.IsAdBox, true, true, GameUI.OpenLarge, false, false },
    };

    [Theory]
    [MemberData(nameof(Containers))]
    public void The_open_button_shows_for_the_touched_container_with_its_label_and_badges(string name, Func<BoxObject, bool> which, bool key, bool opened,
        string label, bool ad, bool free)
    {
        var ui = BeginRun();
        var open = Node(ui, "@BtnOpen");
        Host.Step();
        Assert.False(open.activeSelf);

        var box = First(which);
        // adCard is a bit mask with one bit per AdType, so type 2 sets the value 4. Or-ing keeps
        // keys already owned.
        if (key) TheGame.adCard |= 1 << box.AdType;
        StandAt(box);
        Host.Step();
        if (opened)
        {
            // Opened only after contact, so the row covers badges that vanish while the button is
            // already showing.
            BagBox.Build(box, false);
            Host.Step();
        }
        // The button stays up for an opened container too; only leaving it hides the button and
        // the focus effect.
        Assert.True(open.activeSelf, name);
        Assert.Equal((label, ad, free), (Node<Label>(ui, "@BtnOpen/@OpenText").text, Node(ui, "@BtnOpen/@OpenAd").activeSelf, Node(ui, "@BtnOpen/@OpenFree").activeSelf));
        Assert.True(View.focusFX!.sceneObject.activeSelf);

        StandClear();
        Host.Step();
        Assert.False(open.activeSelf);
        Assert.False(View.focusFX.sceneObject.activeSelf);
    }

    [Fact]
    public void The_ring_pulses_while_the_touched_container_is_unopened_and_stops_once_it_is_opened()
    {
        var ui = BeginRun();
        var ring = Node<Image>(ui, "@BtnOpen/@OpenRing");
        var box = First(b => !b.IsAdBox && b.type != 3);
        StandAt(box);
        Host.Advance(0.3);
        Assert.True(ring.enabled);
        // A range and not an exact scale, because 0.3 seconds lands somewhere inside the pulse.
        Assert.InRange(ring.transform.localScale.x, 1.05f, 1.45f);
        Host.Advance(2.3); // one pulse and its pause: the next one has begun
        Assert.InRange(ring.color.a, 0.3f, 1f);

        // The flag is set directly, without opening the bag. The 2.5 seconds that follow leave
        // room for a pulse already under way to end.
        box.isOpen = true;
        Host.Advance(2.5);
        Assert.False(ring.enabled);
        float scale = ring.transform.localScale.x;
        Host.Advance(0.3);
        Assert.Equal(scale, ring.transform.localScale.x); // no longer pulsing
    }

    /// <summary>
    /// Seconds round up, so 12.3 shows 13 and 0.2 still shows 1, and the text is empty only when no
    /// cool-down is left. The fill is time left over full length: 4 of 10 gives 0.4. A running
    /// skill blocks the button even with no cool-down.
    /// </summary>
    public static TheoryData<float, float, float, float, bool, bool, float, string> SkillStates => new()
    {
        // duration left, duration, cool-down left, cool-down → border, interactable, fill, seconds
        { 0, 0, 0, 0, false, true, 0, "" },
        { 0, 0, 12.3f, 30, false, false, 12.3f / 30, "13" },
        { 0, 0, 0.2f, 30, false, false, 0.2f / 30, "1" },
        { 3, 5, 0, 0, true, false, 0, "" },
        { 3, 0, 4, 10, false, false, 0.4f, "4" }, // no full length: not shown as running
    };

    [Theory]
    [MemberData(nameof(SkillStates))]
    public void The_skill_button_shows_a_running_skill_around_it_and_a_cool_down_over_it(float duration, float maxDuration, float cd, float maxCd,
        bool border, bool interactable, float fill, string seconds)
    {
        var ui = BeginRun();
        var game = TheGame;
        (game.skillDurationTimer, game.skillMaxDuration, game.skillCdTimer, game.skillMaxCd) = (duration, maxDuration, cd, maxCd);
        Host.Step(); // the run clock stands until the player walks, and the timers with it
        var ring = Node<Image>(ui, "@BtnSkill/@SkillBorder");
        Assert.Equal(border, ring.enabled);
        // Guarded by border because the last row has a full length of zero; the row with 3 of 5
        // expects 0.6.
        if (border) Assert.Equal(duration / maxDuration, ring.fillAmount, 3);
        Assert.Equal(interactable, Node<Button>(ui, "@BtnSkill").interactable);
        Assert.Equal(fill, Node<Image>(ui, "@BtnSkill/@SkillFill").fillAmount, 3);
        Assert.Equal(seconds, Node<Label>(ui, "@BtnSkill/@SkillCd").text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_skill_button_names_the_equipped_pets_skill_with_its_icon(bool pet)
    {
        // Chosen before the run begins, so the screen opens with this pet. An id of -1 stands for
        // no pet, which must leave the name empty and the icon disabled.
        if (pet) Equip(3);
        else Data.EquippedPetId = -1;
        var ui = BeginRun();
        var icon = Node<Image>(ui, "@BtnSkill/@SkillIcon");
        Assert.Equal(pet ? PetSystem.GetSkillConfig(3)!.skillName : "", Node<Label>(ui, "@BtnSkill/@SkillName").text);
        Assert.Equal(pet, icon.enabled);
        if (pet) Assert.Same(PetSystem.SkillIcon(3), icon.sprite);
    }

    [Fact]
    public void The_joystick_follows_the_finger_within_its_range_and_any_deflection_walks_at_full_speed()
    {
        BeginRun();
        var stick = OpenLoaded<JoystickUI>();
        var knob = Node<RectTransform>(stick, "@Group/@JoystickRect/@JoystickHandle");
        var stickBase = Node<RectTransform>(stick, "@Group");
        // Kept from before the press, to prove at the end that the stick returns to its resting
        // place.
        var rest = stickBase.position;
        var press = new Vector2(320, 900);

        Ui.MoveTo(press);
        Ui.Press();
        Ui.MoveTo(press + new Vector2(300, 0)); // far past the range
        Assert.Equal((press.x, press.y), (stickBase.position.x, stickBase.position.y)); // the stick came under the finger
        Assert.Equal(stick.HandleRange, knob.anchoredPosition.magnitude, 3);
        Assert.Equal(new Vector2(1, 0), Player.Move);
        Assert.Equal(0, stick.RotationAngle, 3);
        Assert.Equal(1, Node<CanvasGroup>(stick, "@Group").alpha);

        var from = Player.transform.position;
        Host.Advance(1);
        // One second of walking should cover about moveSpeed units; the ten percent either way
        // allows for frame steps.
        float full = Player.transform.position.x - from.x;
        Assert.InRange(full, 0.9f * Player.moveSpeed, 1.1f * Player.moveSpeed);

        Ui.MoveTo(press + new Vector2(0, 16)); // a small push straight up
        // Move keeps the partial length of the push, 16 over the range, but the distance walked
        // below still matches the full push. Speed therefore depends on direction alone.
        Assert.Equal(16 / stick.HandleRange, Player.Move.magnitude, 3);
        Assert.Equal(90, stick.RotationAngle, 3);
        from = Player.transform.position;
        Host.Advance(1);
        Assert.Equal(full, Player.transform.position.y - from.y, 1);

        Ui.MoveTo(press); // back on the centre: no direction at all
        Assert.Equal(Vector2.zero, Player.Move);

        // Released while pushed to the left, so the zeros below come from letting go and not from
        // a centred knob.
        Ui.MoveTo(press + new Vector2(-50, 0));
        Ui.Release();
        Assert.Equal(Vector2.zero, Player.Move);
        Assert.Equal(Vector2.zero, knob.anchoredPosition);
        Assert.Equal((rest.x, rest.y), (stickBase.position.x, stickBase.position.y));
        Assert.Equal(0.4f, Node<CanvasGroup>(stick, "@Group").alpha);
    }

    [Fact]
    public void Closing_the_joystick_while_it_is_held_stops_the_player()
    {
        BeginRun();
        var stick = OpenLoaded<JoystickUI>();
        Ui.MoveTo(new Vector2(320, 900));
        Ui.Press();
        Ui.MoveTo(new Vector2(420, 900));
        Assert.NotEqual(Vector2.zero, Player.Move);
        // The pointer is still down here, so closing has to clear the movement itself; otherwise
        // the player would keep walking.
        stick.Close();
        Assert.Equal(Vector2.zero, Player.Move);
    }

    [Fact]
    public void The_run_screens_buttons_answer_the_first_click()
    {
        var ui = BeginRun();
        var box = First(b => !b.IsAdBox && b.type != 3);
        StandAt(box);
        Host.Step();
        // Each button gets a single click and no retry. RunUntil then waits for the panel to
        // become active, and each panel is closed and stepped before the next click.
        Ui.Click(Node(ui, "@BtnOpen"));
        Assert.True(Host.RunUntil(() => BagUI.Ins.IsActive));
        Assert.Same(box, BagUI.Ins.Select);
        BagUI.Ins.Close();
        Host.Step();

        Ui.Click(Node(ui, "@BtnBag"));
        Assert.True(Host.RunUntil(() => BagUI.Ins.IsActive));
        // The player still stands on the container, yet the bag button must open the bag without
        // it; only the open button selects one.
        Assert.Null(BagUI.Ins.Select);
        BagUI.Ins.Close();
        Host.Step();

        Ui.Click(Node(ui, "MapFrame/@Map"));
        Assert.True(Host.RunUntil(() => MapUI.Ins.IsActive));
        MapUI.Ins.Close();
        Host.Step();

        Ui.Click(Node(ui, "@BtnSetting"));
        Assert.True(Host.RunUntil(() => SettingUI.Ins.IsActive));
    }
}
