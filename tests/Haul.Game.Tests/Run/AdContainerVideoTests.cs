using Haul.Engine.UI;
using Haul.Platform;

namespace Haul.Tests.Run;

/// <summary>
/// The ad container with the game's own ad handler over the kit and the desktop's fake rewarded video, as the desktop
/// build runs them: the prompt, the video panel, the reward opening the container, and a video closed too early.
/// </summary>
public sealed class AdContainerVideoTests : RunTest
{
    public AdContainerVideoTests()
    {
        KitBootstrap.Run();
        AdHandler.Ins = new DirichletAdHandler();
        AdHandler.Ins.Init();
        Assert.True(Host.RunUntil(() => AdHandler.Ins.Check()), "the ad service did not start");
    }

    static DesktopAdVideoUI Video => DesktopAdVideoUI.Ins;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_prompt_plays_the_fake_video_and_its_reward_opens_the_container_a_video_closed_early_does_not(bool watched)
    {
        var ui = BeginRun();
        var ad = First(b => b.IsAdBox);
        StandAt(ad);
        Host.Step();
        Ui.Click(Node(ui, "@BtnOpen"));
        Assert.True(Host.RunUntil(() => AdBoxTipUI.Ins.IsActive));
        Ui.Click(Node(AdBoxTipUI.Ins, "Dialog/@BtnOk"));
        Assert.True(Host.RunUntil(() => Video.IsActive), "the video panel did not open");
        Assert.Equal("5 秒后获得奖励", Node<Label>(Video, "@Countdown").text);
        Assert.False(Node<Button>(AdBoxTipUI.Ins, "Dialog/@BtnOk").interactable); // while the video plays

        if (!watched)
        {
            Host.Advance(2);
            Ui.Click(Node(Video, "@BtnClose"));
            Host.Step(2);
            Assert.False(Video.Active);
            Assert.False(ad.isOpen);
            Assert.False(BagUI.Ins.Active);
            Assert.True(AdBoxTipUI.Ins.Active);
            Assert.True(Node<Button>(AdBoxTipUI.Ins, "Dialog/@BtnOk").interactable); // may be tried again
            return;
        }

        Host.Advance(DesktopAdBackend.RewardSeconds + 0.2);
        Assert.True(ad.isOpen); // granted as the reward comes, under the video still showing
        Assert.True(BagUI.Ins.Active);
        Assert.Same(ad, BagUI.Ins.Select);
        Assert.False(AdBoxTipUI.Ins.Active);
        Assert.Equal("奖励已到账，可以关闭", Node<Label>(Video, "@Countdown").text);
        Ui.Click(Node(Video, "@BtnClose"));
        Assert.True(Host.RunUntil(() => BagUI.Ins.IsActive && !Video.Active));
        Assert.Equal(ad.items.Count, TheGame.box.items.Count);
        Assert.NotEmpty(ad.items);
    }
}
