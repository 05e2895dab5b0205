using Haul.Platform;

namespace Haul.Tests.Inventory;

/// <summary>The guide's third step: the warehouse with a rare item's popup points at the popup's appraise button.</summary>
public sealed class GuideRareItemTests : WarehouseTest
{
    readonly FakeTapStore _store = new();

    public GuideRareItemTests()
    {
        TapHandler.Store = _store;
        Haul.SaveData.Ins.GuideStep = 2;
        GuideUI.Run();
        Assert.True(Host.RunUntil(() => GuideUI.Ins.IsLoaded));
    }

    [Theory]
    [InlineData(6, true)]  // quality 7
    [InlineData(7, false)] // quality 3
    public void Step_2_shows_only_over_a_rare_items_popup_and_logs_the_store_event(int id, bool shows)
    {
        var item = Put(Bag, id, 2, 1);
        OpenHub();
        Host.Step(2);
        Assert.False(GuideUI.Ins.Showing); // nothing selected yet

        Ui.Click(At(BagView, item));
        Host.Step(2);

        Assert.Equal(shows, GuideUI.Ins.Showing);
        Assert.Equal(shows, _store.Calls.Contains("Event FirstCheck"));
        if (!shows) return;
        var hole = GuideUI.GetScreenRect((Haul.Engine.RectTransform)GuideUI.Ins.Go!.transform.Find("@Hole")!, null);
        var use = GuideUI.GetScreenRect((Haul.Engine.RectTransform)System.itemPopup!.btnUse.transform, null);
        Assert.Equal(use.center, hole.center);

        Ui.Click(new Haul.Engine.Vector2(540, 300)); // any press finishes the step
        Host.Step();
        Assert.Equal(3, Haul.SaveData.Load().GuideStep);
    }
}
