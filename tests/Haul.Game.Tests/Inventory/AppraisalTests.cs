/*
 * Appraises a rare item through the warehouse popup and checks the appraisal screen against a
 * timeline. Appraise puts an item with chosen line values in the bag, opens the warehouse and
 * clicks through to the screen; a test then moves time on from that click and reads line alphas,
 * the close button, the sounds and the price texts. The item's price is settled at the start, and
 * the reveal only shows it. The cases are a full reveal, a single line that lowers the price, and
 * the skip setting.
 */
using System.Globalization;
using Haul.Engine;
using Haul.Engine.UI;

using Haul.Tests.Support;

namespace Haul.Tests.Inventory;

/// <summary>Appraising a rare item from its popup and the reveal of its lines in the appraisal screen.</summary>
public sealed class AppraisalTests : WarehouseTest
{
    const string ScreenPath = "GameScene/Canvas/UIMgr/Popup/EntryCheckUI";
    const string LinesPath = ScreenPath + "/@ItemPopup/@Entry/";

    BagItem Appraise(int v1, int v2, int v3, int v4)
    {
        // The line values and the cell are set before Init and TryAdd. A value of 0 leaves that
        // line empty, as the single-line test uses it.
        var item = new BagItem { entryValue1 = v1, entryValue2 = v2, entryValue3 = v3, entryValue4 = v4, x = 2, y = 1 };
        Assert.True(item.Init(6));
        Assert.True(Bag.TryAdd(item, true));
        OpenHub();
        Ui.Click(At(BagView, item));
        Ui.Click(LayerPath + "/ItemPopup/@Bottom/@BtnUse");
        return item;
    }

    float Alpha(int line) => Ui.Get(ScreenPath).transform.Find("@ItemPopup/@Entry/@Entry" + line)!.sceneObject.GetComponent<CanvasGroup>()!.alpha;

    Button Close => Ui.Get<Button>(ScreenPath + "/@Black");

    [Fact]
    public void Appraising_reveals_all_four_lines_in_turn_then_floats_the_price_rise()
    {
        var audio = RecordingAudio.Install();
        var item = Appraise(12, 3, 9, 1);
        // Taken straight after the click on the use button, so the times below count from there
        // and include the two frames stepped next.
        double start = Time.timeAsDouble;
        Ui.Frames(2); // the screen's template comes in

        // The item is marked and repriced before a single line is lit, so the result does not
        // depend on the reveal being watched to its end.
        Assert.True(item.entryCheck);
        Assert.Equal(ItemEntrySystem.Ins.CalculatePrice(item), item.price);
        AssertPrice(Bag, item.price); // the grid's total follows the new price
        var screen = EntryCheckUI.Ins;
        Assert.True(screen.IsActive);
        Assert.Same(item, screen.Item);
        Assert.False(Close.interactable);
        Assert.Equal("收藏值 +81", Ui.Get<Label>(LinesPath + "@Entry1/@Entry1Text").text); // no gold suffix in the reveal
        Assert.False(Ui.Get(ScreenPath + "/@ItemPopup/PriceRow").transform.Find("@ItemPrice")!.sceneObject.activeSelf);

        // line k is lit when its marker (0.3 s) and block (0.4 s) are done: waits 0.5, then 1, 1.5 and 2.5 before lines 2-4
        (int line, double done)[] steps = [(1, 1.2), (2, 2.9), (3, 5.1), (4, 8.3)];
        foreach (var (line, done) in steps)
        {
            AdvanceTo(start, done - 0.15);
            Assert.True(Alpha(line) < 1, $"line {line} complete before {done} s");
            AdvanceTo(start, done + 0.1);
            Assert.Equal(1f, Alpha(line));
        }
        Assert.False(Close.interactable); // the light sweep runs
        AdvanceTo(start, 8.7 + 0.15);
        Assert.True(Close.interactable);
        Assert.True(Ui.Get(ScreenPath + "/@Tip").activeSelf);
        // The other recorded sounds are filtered out by the first character. What remains must be
        // in reveal order, with the first two lines sharing one clip.
        Assert.Equal(["出白和蓝词条", "出白和蓝词条", "出紫词条", "出金词条"], audio.Shots.Where(c => c.StartsWith('出')));
        // 10000 is the price before appraisal. If the new price were 25000, the first text would
        // show the rise of 15000 and the second a factor of 2.5.
        long d = item.price - 10000;
        Assert.Equal("+" + Game.PriceFormat(d) + "!", Ui.Get<Label>(ScreenPath + "/Rise1/@UpRect1/@UpRect1Text").text);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "价值翻{0:0.0}倍!", item.price / 10000f),
            Ui.Get<Label>(ScreenPath + "/Rise2/@UpRect2/@UpRect2Text").text);
        Assert.True(Ui.Get<CanvasGroup>(ScreenPath + "/Rise1/@UpRect1").alpha > 0);

        Ui.Click(new Vector2(540, 300)); // the dim around the popup
        Assert.False(screen.Active);
        // Opening the same item again must offer a different action, since it has been appraised.
        Ui.Click(At(BagView, item));
        Assert.Equal("前往放置", System.itemPopup!.btnUseText.text);
    }

    [Fact]
    public void A_single_line_is_revealed_in_1_7_s_and_a_cheaper_result_floats_nothing()
    {
        var item = Appraise(1, 0, 0, 0);
        double start = Time.timeAsDouble;
        Assert.True(item.price < 10000);

        // With one line the screen is still locked at 1.55 s and can be closed by 1.85 s, so the
        // empty lines add no waiting.
        AdvanceTo(start, 1.7 - 0.15);
        Assert.False(Close.interactable);
        AdvanceTo(start, 1.7 + 0.15);
        Assert.True(Close.interactable);
        // The rise text stays invisible because the price fell; the price row carries the loss
        // instead.
        Assert.Equal(0f, Ui.Get<CanvasGroup>(ScreenPath + "/Rise1/@UpRect1").alpha);
        Assert.StartsWith("<color=#929292>贬值", Ui.Get<Label>(ScreenPath + "/@ItemPopup/PriceRow/@ItemPrice/@Increase").text);
    }

    [Fact]
    public void With_the_skip_setting_the_lines_show_at_once_and_the_screen_can_close()
    {
        // Set before the appraisal starts, so the screen finds it on opening.
        Haul.SaveData.Ins.SkipEntryCheck = true;
        Appraise(12, 3, 0, 1);
        Ui.Frames(2);

        Assert.True(Close.interactable);
        Assert.Equal((1f, 1f, 1f), (Alpha(2), Alpha(3), Alpha(4)));
        Assert.Equal(Color.white, Ui.Get<Image>(LinesPath + "@Entry2/@Tri2").color);
        Assert.Equal(0f, Ui.Get(ScreenPath).transform.Find("@ItemPopup/@Entry/@Entry3/@Tri3")!.sceneObject.GetComponent<Image>()!.color.a);
    }
}
