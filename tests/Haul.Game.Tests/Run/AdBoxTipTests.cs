/*
 * Runs the ad container's prompt against a scripted ad handler, so a test decides when a video is
 * answered and how. The usual path is to begin a run, press an ad container, wait for the prompt,
 * click its OK button, then call Reward or NoReward. An answer takes effect on the following
 * frame, so a Host.Step comes between it and the assertions. The tests share the static game
 * state, and the handler sits in AdHandler.Ins, put there by the constructor before a run begins.
 */
using Haul.Engine;
using Haul.Engine.UI;
using Haul.Tests.Support;

namespace Haul.Tests.Run;

/// <summary>The ad container's prompt with a scripted ad handler: videos, keys, the skip switch, late answers and the achievements.</summary>
public sealed class AdBoxTipTests : RunTest
{
    readonly ScriptedAdHandler _ads = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the list of recorded shows begins
    /// empty every time.
    /// </summary>
    public AdBoxTipTests() => AdHandler.Ins = _ads;

    static AdBoxTipUI Tip => AdBoxTipUI.Ins;

    /// <summary>
    /// Filtered anew at each access, so an index means a position among the containers standing at
    /// that moment. ThreeAdContainers has to run before Ads[1] and Ads[2] are read.
    /// </summary>
    List<BoxObject> Ads => Standing.Where(b => b.IsAdBox).ToList();

    /// <summary>The run's ad containers made three, so the first and third of a run can be opened.</summary>
    void ThreeAdContainers()
    {
        // Container k takes the place of the level 0 box with the same index, so boxLevel0 must be
        // at least as long as adBox.
        for (int k = 0; k < Scene.adBox.Count; k++)
        {
            var ad = Scene.adBox[k];
            ad.transform.position = Scene.boxLevel0[k].transform.position;
            ad.sceneObject.SetActive(true);
        }
    }

    /// <summary>
    /// Does not wait for the prompt. A test that needs it runs the host until Tip.IsActive, and one
    /// that expects no prompt can assert straight away.
    /// </summary>
    void Press(BoxObject box)
    {
        BagUI.Set(box);
        Host.Step();
    }

    [Fact]
    public void A_rewarded_video_opens_the_container_on_the_next_frame_with_the_bag_screen_on_it()
    {
        BeginRun(1);
        var ad = Ads[0];
        // Moving sets the run clock going. Without the 1 asserted below, the 0 after the press
        // would prove nothing, as the clock could have been standing still already.
        Player.Move = Vector2.right;
        Host.Step(2);
        Player.Move = Vector2.zero;
        Assert.Equal(1, TheGame.runScale);
        Press(ad);
        Assert.Equal(0, TheGame.runScale); // the run clock stops at the press, video or not
        Assert.True(Host.RunUntil(() => Tip.IsActive));
        Assert.False(BagUI.Ins.Active);
        Assert.Same(ad.sr!.sprite, Node<Image>(Tip, "Dialog/@BoxPicture").sprite); // the container as it stands, its grade on it

        Ui.Click(Node(Tip, "Dialog/@BtnOk"));
        var show = Assert.Single(_ads.Shows);
        // The scenario is the word AdBox with the container's AdType behind it: type 2 would ask
        // for AdBox2.
        Assert.Equal("AdBox" + ad.AdType, show.Scenario);
        Assert.False(Node<Button>(Tip, "Dialog/@BtnOk").interactable); // while the video runs
        Assert.True(Tip.Active);

        _ads.Reward();
        Assert.False(ad.isOpen); // the answer waits for the next frame
        Host.Step();
        Assert.True(ad.isOpen);
        Assert.NotEmpty(ad.items);
        Assert.False(Tip.Active);
        Assert.True(BagUI.Ins.Active);
        Assert.Same(ad, BagUI.Ins.Select);
        Assert.Equal(0, TheGame.runScale);
    }

    [Fact]
    public void No_reward_leaves_the_container_closed_and_the_video_can_be_tried_again()
    {
        BeginRun();
        var ad = Ads[0];
        Press(ad);
        Assert.True(Host.RunUntil(() => Tip.IsActive));
        Ui.Click(Node(Tip, "Dialog/@BtnOk"));
        _ads.NoReward();
        Host.Step();

        Assert.False(ad.isOpen);
        Assert.True(Tip.Active);
        Assert.True(Node<Button>(Tip, "Dialog/@BtnOk").interactable);
        Assert.False(BagUI.Ins.Active);
        // A second click proves that the button works again, not just that it looks enabled: the
        // handler's record grows from one show to two.
        Ui.Click(Node(Tip, "Dialog/@BtnOk"));
        Assert.Equal(2, _ads.Shows.Count);
    }

    [Fact]
    public void With_no_ad_to_show_the_prompt_only_toasts()
    {
        BeginRun();
        // Set before the click, which then has to leave the handler's record empty. The prompt
        // stays open, and the toast is read one frame later.
        _ads.Ready = false;
        Press(Ads[0]);
        Assert.True(Host.RunUntil(() => Tip.IsActive));
        Ui.Click(Node(Tip, "Dialog/@BtnOk"));
        Assert.Empty(_ads.Shows);
        Assert.True(Tip.Active);
        Host.Step();
        Assert.Contains(AdBoxTipUI.NoAdText, Toasts());
    }

    /// <summary>
    /// With the key the container opens whether or not an ad is ready, and no video is recorded.
    /// Without the key the video starts. The remaining pair, no key and no ad, has a test of its
    /// own below.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Skipping_the_question_starts_at_once_from_the_open_button(bool key, bool adReady)
    {
        BeginRun();
        var ad = Ads[0];
        // adCard holds one bit for each ad type, so type 2 is bit 1 << 2 = 4. The OR leaves the
        // other keys as they are.
        if (key) TheGame.adCard |= 1 << ad.AdType;
        _ads.Ready = adReady;
        Data.SkipAdBoxTip = true;

        Press(ad);
        Host.Step();
        Assert.False(Tip.Active); // no prompt
        if (key)
        {
            Assert.True(ad.isOpen); // the key opens it without a video
            Assert.Empty(_ads.Shows);
            Assert.Contains(AdBoxTipUI.FreeText, Toasts());
            Assert.True(Host.RunUntil(() => BagUI.Ins.IsActive));
        }
        else
        {
            Assert.Single(_ads.Shows);
            Assert.False(ad.isOpen);
        }
    }

    [Fact]
    public void Skipping_without_an_ad_shows_only_the_toast()
    {
        BeginRun();
        Data.SkipAdBoxTip = true;
        _ads.Ready = false;
        Press(Ads[0]);
        Host.Step();
        Assert.False(Tip.Active);
        Assert.False(BagUI.Ins.Active);
        // Compares the whole list, so a second toast would fail here, where Contains in the other
        // tests would let it pass.
        Assert.Equal([AdBoxTipUI.NoAdText], Toasts());
    }

    [Fact]
    public void The_switch_writes_the_skip_choice()
    {
        BeginRun();
        Press(Ads[0]);
        Assert.True(Host.RunUntil(() => Tip.IsActive));
        Ui.Click(Node(Tip, "Dialog/@Toggle"));
        // Checked before Cancel is clicked: the switch stores the choice by itself, and leaving
        // the prompt is not what saves it.
        Assert.True(Data.SkipAdBoxTip);
        Ui.Click(Node(Tip, "Dialog/@BtnCancel"));
        Assert.False(Tip.Active);
    }

    [Fact]
    public void A_late_reward_while_the_bag_screen_shows_another_container_opens_nothing_on_screen()
    {
        BeginRun();
        var ad = Ads[0];
        Press(ad);
        Assert.True(Host.RunUntil(() => Tip.IsActive));
        Ui.Click(Node(Tip, "Dialog/@BtnOk"));
        Tip.Close(); // the player leaves the prompt while the video is still out
        var other = First(b => !b.IsAdBox && b.type != 3);
        Press(other);
        Assert.True(Host.RunUntil(() => BagUI.Ins.IsActive));
        // A copy of the list, so it still shows the loot as it was before the late reward.
        var shown = other.items.ToList();

        _ads.Reward();
        Host.Step();
        Assert.True(ad.isOpen); // granted, but the screen stays on the container it shows
        Assert.Same(other, BagUI.Ins.Select);
        Assert.Contains(AdBoxTipUI.OpenedText, Toasts());

        // Closing writes the grid's items back to the container on show. Loot mixed into the wrong
        // container would come to light here, hence the comparison after the close.
        BagUI.Ins.Close();
        Assert.Equal(shown, other.items);
        Assert.Empty(ad.items.Intersect(other.items));
    }

    [Fact]
    public void A_reward_that_arrives_after_its_run_is_over_is_dropped()
    {
        BeginRun();
        var ad = Ads[0];
        Press(ad);
        Assert.True(Host.RunUntil(() => Tip.IsActive));
        Ui.Click(Node(Tip, "Dialog/@BtnOk"));
        // Leaves the run with the video unanswered. The 1.2 seconds let the view reach Home, so
        // the reward below finds no run to belong to.
        EnterMapUI.Ins.ExitMap(false);
        Host.Advance(1.2);
        Assert.Equal(GameView.Home, View.SceneId);
        Assert.False(Tip.Active);

        _ads.Reward();
        Host.Step();
        Assert.False(ad.isOpen);
        Assert.False(BagUI.Ins.Active);
    }

    [Fact]
    public void An_ad_container_left_closed_gets_a_fresh_offer_in_the_next_run()
    {
        BeginRun();
        var ad = Ads[0];
        Press(ad);
        Assert.True(Host.RunUntil(() => Tip.IsActive));
        Ui.Click(Node(Tip, "Dialog/@BtnOk"));
        // Kept by reference, as the next run must make a different offer object and not merely
        // reset this one.
        var first = Tip.Offer;
        Assert.True(first!.IsPending);
        Tip.Close();
        View.SetScene(GameView.Home);
        BeginRun();
        // The same container object serves both runs, so an offer remembered for it alone would
        // still match here.
        Press(ad);

        Assert.NotSame(first, Tip.Offer);
        Assert.False(Tip.Offer!.IsPending);
        Assert.True(Node<Button>(Tip, "Dialog/@BtnOk").interactable);
    }

    [Fact]
    public void The_first_and_the_third_ad_container_of_a_run_reach_their_achievements()
    {
        BeginRun(1);
        ThreeAdContainers();
        Data.SkipAdBoxTip = true;
        // Fetched once and read after each opening, which works because the property hands out the
        // live collection.
        var states = Data.AchievementStates;
        // Opens one container from press to reward. The bag screen left by the previous opening is
        // closed first, and with the question skipped the press itself starts the video, so no
        // prompt has to be clicked.
        void Open(BoxObject ad)
        {
            BagUI.Ins.Close();
            Press(ad);
            _ads.Reward();
            Host.Step();
            Assert.True(ad.isOpen);
        }

        Open(Ads[0]);
        Assert.Equal(AchievementMgr.Claimable, states.GetValueOrDefault(15)); // the first of a run
        Open(Ads[1]);
        // After two openings the entry for 16 does not exist at all, so the third opening is what
        // creates it.
        Assert.False(states.ContainsKey(16));
        Open(Ads[2]);
        Assert.Equal(AchievementMgr.Claimable, states.GetValueOrDefault(16)); // the third
    }
}
