/*
 * Checks the result screens of a won and a lost run by opening them on prepared state instead of
 * playing. Tests fill TheGame.bag and the safe box, TheGame.petBag, set the run time and map
 * grade, then open ReportUI or ReportFailUI. That state has to be in place first, because opening
 * the panel is what builds the list, counts the extraction or empties the bags. Animated parts are
 * then checked by advancing the host.
 */
using Haul.Engine;
using Haul.Engine.UI;

namespace Haul.Tests.Run;

/// <summary>The two result screens: what they list and count, the achievements they report, and the loss written at once.</summary>
public sealed class RunResultTests : RunTest
{
    /// <summary>
    /// Takes the first catalogue entry of that quality with a positive id, and throws if there is
    /// none.
    /// </summary>
    static BagItem Item(int quality) => BagItem.Create(BagItemData.Data.First(d => d.id > 0 && d.quality == quality).id);

    /// <summary>
    /// Makes the safe box a square, so 3 gives nine cells. The map is reset after the size changes,
    /// and callers do this before adding items.
    /// </summary>
    void SafeBox(int cells)
    {
        TheGame.petBag.activeWidth = cells;
        TheGame.petBag.activeHeight = cells;
        TheGame.petBag.ResetMap();
    }

    /// <summary>
    /// BeginRun sets this start to grade * 3, giving 0, 3 and 6. The row with 4 shows that only 3
    /// reads as A and values above it as S.
    /// </summary>
    [Theory]
    [InlineData(0, "B级地图")]
    [InlineData(3, "A级地图")]
    [InlineData(6, "S级地图")]
    [InlineData(4, "S级地图")]
    public void The_grade_shows_as_its_letter(int weightLevelStart, string text) =>
        Assert.Equal(text, ReportUI.MapLevelText(weightLevelStart));

    /// <summary>
    /// Fractions are dropped, so 65.9 reads 1:05. Minutes carry no leading zero, unlike the
    /// countdown.
    /// </summary>
    [Theory]
    [InlineData(65.9f, "挑战用时：1:05")]
    [InlineData(9.99f, "挑战用时：0:09")]
    [InlineData(600f, "挑战用时：10:00")]
    public void The_time_taken_shows_minutes_unpadded_and_whole_seconds(float runTime, string text) =>
        Assert.Equal(text, ReportUI.TimeText(runTime));

    [Fact]
    public void The_result_lists_the_bag_and_the_safe_box_together_dearest_first_with_their_value()
    {
        var cheap = Item(1);
        var dear = Item(5);
        var middle = Item(3);
        SafeBox(3);
        // Added out of price order and across both grids, so the expected order can only come from
        // sorting the merged list.
        TheGame.bag.TryAdd(cheap, false);
        TheGame.bag.TryAdd(middle, false);
        TheGame.petBag.TryAdd(dear, false);
        TheGame.runTime = 65.9f;
        BagBox.WeightLevelStart = 3;

        var ui = OpenLoaded<ReportUI>();
        Assert.Equal([dear, middle, cheap], ui.Items);
        Assert.Equal(Game.PriceFormat(cheap.price + middle.price + dear.price), Node<Label>(ui, "@GroupFinish/@PriceRoot/@TotalPrice").text);
        Assert.Equal("挑战用时：1:05", Node<Label>(ui, "@Time").text);
        Assert.Equal("A级地图", Node<Label>(ui, "@MapLevel").text);
        Host.Step(2);
        // Rows are put in display order and found by their item, as the component search alone
        // promises no such order.
        var row = ui.Go!.GetComponentsInChildren<ReportUI.ListItem>().OrderBy(r => r.transform.GetSiblingIndex()).First(r => r.bagItem == dear);
        Assert.Equal(Game.PriceFormat(dear.price), row.price.text);
        Assert.Equal(ItemSystem.Ins.QualityColor(dear.Data.quality), row.itemBg.color);
        Assert.Equal(ItemSystem.Ins.QualityColorLine(dear.Data.quality), row.line.color);
        Assert.Contains(dear, TheGame.petBag.items); // the items stay where they are
    }

    [Fact]
    public void The_entry_animation_ends_with_the_results_shown()
    {
        TheGame.bag.TryAdd(Item(2), false);
        var ui = OpenLoaded<ReportUI>();
        Host.Step();
        // Hidden at first, so the values checked after 2.5 seconds are reached by the animation
        // and not set from the start.
        Assert.Equal(0, Node<CanvasGroup>(ui, "@GroupFinish").alpha);
        Host.Advance(2.5);
        Assert.Equal(1, Node<CanvasGroup>(ui, "@GroupFinish").alpha, 3);
        Assert.Equal(180, Node<RectTransform>(ui, "@GroupFinish/@ListPad").anchoredPosition.y, 3);
        Assert.Equal(0, Node<RectTransform>(ui, "@GroupFinish/@PriceRoot").anchoredPosition.x, 3);
        Assert.Equal(800, Node<RectTransform>(ui, "@Title").anchoredPosition.y, 3);
        Assert.Equal(1, Node<Label>(ui, "@Time").color.a, 3);
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(3, 17)]
    [InlineData(6, 18)]
    public void An_extraction_counts_and_a_first_one_from_an_a_or_s_map_is_an_achievement(int weightLevelStart, int? reached)
    {
        BagBox.WeightLevelStart = weightLevelStart;
        OpenLoaded<ReportUI>(); // an empty haul still counts
        var states = Data.AchievementStates;
        Assert.Equal(1, Data.Statistics[AchvKey.EvacCount]);
        // A null expectation equals neither number, so the lowest grade must unlock neither
        // achievement.
        Assert.Equal(reached == 17, states.ContainsKey(17));
        Assert.Equal(reached == 18, states.ContainsKey(18));
    }

    [Fact]
    public void A_lost_run_empties_the_bag_and_the_safe_box_in_the_save_at_once_and_counts_the_loss_down()
    {
        SafeBox(2);
        var a = Item(4);
        var b = Item(2);
        TheGame.bag.TryAdd(a, false);
        TheGame.petBag.TryAdd(b, false);
        long v = a.price + b.price;
        BagBox.WeightLevelStart = 6;
        Data.SkinSelect = 2;

        var ui = OpenLoaded<ReportFailUI>();
        Assert.Empty(TheGame.bag.items);
        Assert.Empty(TheGame.petBag.items);
        // Loaded again from the save before any button is pressed, so leaving the game on this
        // screen cannot bring the items back.
        var saved = Haul.SaveData.Load();
        Assert.Empty(saved.Item![0]);
        Assert.Empty(saved.PetBagItems);

        var price = Node<Label>(ui, "PriceRow/@Price");
        var lost = Node<Label>(ui, "@Price2");
        Assert.Equal((Game.PriceFormat(v), ReportFailUI.LostZero), (price.text, lost.text));
        Assert.Equal("S级地图", Node<Label>(ui, "@MapLevel").text);
        // The actor's picture is indexed by the selected skin, here 2.
        Assert.Same(Node<ImageStateSwitcher>(ui, "@Actor").spriteStates[2], Node<Image>(ui, "@Actor").sprite);
        Host.Advance(1.5);
        Assert.NotEqual(Game.PriceFormat(v), price.text); // counting down
        Host.Advance(0.6);
        // After 2.1 seconds the count is done: the value has reached zero and the loss shows the
        // whole sum as a negative.
        Assert.Equal(("0", Game.PriceFormat(-v)), (price.text, lost.text));

        var fire = Node<RectTransform>(ui, "LeftFire/@Fire1");
        var other = Node<RectTransform>(ui, "RightFire/@Fire2");
        Assert.Equal(-fire.anchoredPosition.y, other.anchoredPosition.y, 3); // the flames bob in opposite phase
        // Closing must also stop the flames, so the position may not change over the next half
        // second.
        ui.Close();
        var y = fire.anchoredPosition.y;
        Host.Advance(0.5);
        Assert.Equal(y, fire.anchoredPosition.y);
    }
}
