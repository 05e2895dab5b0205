/*
 * Drives the props bag as a player would, by clicking cells and buttons, and checks the card, the
 * toasts and the save data that result. Each test sets Data.Props before OpenBag, which loads the
 * screen and steps the host before rows are read. Cells and Cell find rows by prop key; Node,
 * Text, Shown and Click reach children by path. In a key the kind stands above the low eight bits
 * and the sub id within them, so 3 and 0x101 are pets and 0x200 is a plain prop.
 */
using Haul.Engine;
using Haul.Engine.UI;
using Haul.Tests.Economy;

namespace Haul.Tests.Shop;

/// <summary>The props bag driven by pointer: its cells, the card beside a cell, combining fragments, and edited saves.</summary>
public sealed class PropBagScreenTests : EconomyScreenTest
{
    const string List = "Box/@List";
    /// <summary>
    /// FsS is the fragment and Fs the privilege it combines into, at 120 to one.
    /// </summary>
    const int FsS = 8 << 8, Fs = 6 << 8;

    PropBagUI OpenBag()
    {
        var ui = OpenLoaded<PropBagUI>();
        // The cells are read from the list's visible rows, so the host runs two steps before the
        // screen is handed to the test.
        Host.Step(2);
        return ui;
    }

    /// <summary>
    /// Sees only rows the virtual list currently shows. A prop scrolled out of view would be
    /// missing, so tests keep the bag small.
    /// </summary>
    static List<PropBagUI.ListItem> Cells(PropBagUI ui) =>
        Node(ui, List).GetComponent<VirtualList>()!.visibleRows.Select(r => r.Row.GetComponent<PropBagUI.ListItem>()!).ToList();

    static SceneObject Cell(PropBagUI ui, int key) => Cells(ui).Single(c => c.Key == key).sceneObject;

    static RectTransform Popup(PropBagUI ui) => (RectTransform)Node(ui, "@Popup").transform;

    [Fact]
    public void The_bag_lists_what_is_owned_by_quality_then_key_with_medals_for_pets()
    {
        // Entered out of order on purpose. 0x500 must come before 0x101 although its key is
        // larger, which shows that quality ranks before key, and 0x900 with a count of 0 gets no
        // cell.
        Data.Props = new() { [0x200] = 5, [FsS] = 3, [3] = 1, [Fs] = 1, [0x500] = 1, [0x101] = 2, [0x900] = 0 };
        var ui = OpenBag();

        Assert.Equal([0x500, 0x101, 3, Fs, FsS, 0x200], ui.Data.Select(d => d.Key));
        Assert.Equal([0x500, 0x101, 3, Fs, FsS, 0x200], Cells(ui).Select(c => c.Key));
        var medal = Cell(ui, 3);
        Assert.Equal(("1", true, false), (Text(medal, "@Count"), Shown(medal, "@Medal"), Shown(medal, "@Icon")));
        var stardust = Cell(ui, 0x200);
        Assert.Equal(("5", false, true), (Text(stardust, "@Count"), Shown(stardust, "@Medal"), Shown(stardust, "@Icon")));
        Assert.Equal("prop_2", stardust.transform.Find("@Icon")!.sceneObject.GetComponent<Image>()!.sprite!.name);
        // The currency bar opens together with the bag and must go away with it.
        Assert.True(ShopCoinUI.Ins.IsActive);

        ui.Close();
        Assert.False(ShopCoinUI.Ins.Active);
    }

    [Fact]
    public void A_cell_opens_its_card_and_a_click_on_the_card_hides_it()
    {
        Data.Props = new() { [FsS] = 45, [3] = 2 };
        var ui = OpenBag();

        Ui.Click(Cell(ui, FsS));
        Assert.Equal(("小非酋免广告特权碎片", "45", "120个可以合成一个小非酋免广告特权！"),
            (Text(ui, "@Popup/Head/@PropName"), Text(ui, "@Popup/Head/@Count"), Text(ui, "@Popup/@Desc")));
        Assert.Equal((true, true, false), (Shown(ui, "@Popup/@Bottom"), Shown(ui, "@Popup/Head/@Ring/@Icon"), Shown(ui, "@Popup/Head/@Ring/@PopupMedal")));
        Assert.Equal(ItemSystem.Ins.QualityColorLine(4), Node(ui, "@Popup/Head/@Ring").GetComponent<Image>()!.color);

        // Clicked while the first card is still open: the same card is refilled, so the combine
        // area and the icon of the fragment have to be hidden again and the medal shown.
        Ui.Click(Cell(ui, 3));
        Assert.Equal(("墨影猫勋章", "2"), (Text(ui, "@Popup/Head/@PropName"), Text(ui, "@Popup/Head/@Count")));
        Assert.Equal((false, false, true), (Shown(ui, "@Popup/@Bottom"), Shown(ui, "@Popup/Head/@Ring/@Icon"), Shown(ui, "@Popup/Head/@Ring/@PopupMedal")));

        Click(ui, "@Popup/@Desc");
        Assert.False(Shown(ui, "@Popup"));
    }

    [Fact]
    public void Combining_120_fragments_makes_one_privilege_saves_and_drops_the_spent_cell()
    {
        Data.Props = new() { [FsS] = 120, [0x200] = 1 };
        var ui = OpenBag();
        Ui.Click(Cell(ui, FsS));

        Click(ui, "@Popup/@Bottom/@BtnMix");

        Assert.Equal(["合成成功！"], Toasts());
        // The spent fragments stay in Props with a count of 0; only their cell disappears from the
        // list.
        Assert.Equal((0, 1), (Data.Props[FsS], Data.Props[Fs]));
        Assert.Equal(1, Haul.SaveData.Load().Props[Fs]);
        Assert.Equal([Fs, 0x200], Cells(ui).Select(c => c.Key));
        // The card stays open at 0 after its cell is gone, which is what allows the second click
        // below. That click must be refused without granting another privilege.
        Assert.Equal(("0", true), (Text(ui, "@Popup/Head/@Count"), Shown(ui, "@Popup")));

        Click(ui, "@Popup/@Bottom/@BtnMix");
        Assert.Equal(["合成成功！", "碎片不足！"], Toasts());
        Assert.Equal(1, Data.Props[Fs]);
    }

    [Fact]
    public void Fragments_short_of_the_recipe_are_refused_and_nothing_changes()
    {
        // Both counts are one short of their recipe: 119 of 120 and 5 of 6.
        Data.Props = new() { [FsS] = 119, [9 << 8] = 5 };
        var ui = OpenBag();

        foreach (var key in new[] { FsS, 9 << 8 })
        {
            Ui.Click(Cell(ui, key));
            Click(ui, "@Popup/@Bottom/@BtnMix");
        }

        Assert.Equal(["碎片不足！", "碎片不足！"], Toasts());
        Assert.Equal(new Dictionary<int, int> { [FsS] = 119, [9 << 8] = 5 }, Data.Props);
        // No file exists, so a refused combination does not save either.
        Assert.False(File.Exists(Data.FileDataName()));
    }

    [Fact]
    public void Combining_takes_the_recipe_from_the_count_held_now_not_the_one_the_card_shows()
    {
        Data.Props = new() { [FsS] = 120 };
        var ui = OpenBag();
        Ui.Click(Cell(ui, FsS));
        // The card still shows 120. Taking the recipe from that number would leave 0 and lose the
        // ten new fragments; taken from the live count, 130 - 120 leaves 10.
        Data.Props[FsS] = 130; // more fragments arrived while the card was open

        Click(ui, "@Popup/@Bottom/@BtnMix");

        Assert.Equal((10, 1), (Data.Props[FsS], Data.Props[Fs]));
        Assert.Equal("10", Text(ui, "@Popup/Head/@Count"));
    }

    public static TheoryData<string, float, float, bool, bool> Places => new()
    {
        // a 176 × 176 cell with its top-left corner at (x, y) → card right-aligned with it, card above it
        { "below, left edges together", 60, 1500, false, false },
        { "near the right edge", 880, 1500, true, false },
        { "near the bottom", 60, 400, false, true },
        { "bottom-right corner", 880, 300, true, true },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_card_sits_below_its_cell_kept_inside_the_canvas(string what, float x, float y, bool rightAligned, bool above)
    {
        Data.Props = new() { [0x200] = 1 };
        var ui = OpenBag();
        // A cell built by hand can be put anywhere, which the list would not allow. With its pivot
        // at (0, 1), its position is its top-left corner.
        var cell = (RectTransform)new SceneObject("Cell", ui.Transform, rect: true).transform;
        cell.sizeDelta = new Vector2(176, 176);
        cell.pivot = new Vector2(0, 1);
        cell.position = new Vector3(x, y, 0);

        ui.ShowPopup(0x200, cell);

        var popup = Popup(ui);
        var size = popup.rect.size;
        // Y grows upwards. Below the cell, the card's top is y - 186, the cell's 176 plus a gap of
        // 10, so y = 1500 gives 1314. Above it, the card's bottom lies 10 over the cell's top, so
        // its own top is y + 10 + height. Right-aligned, both right edges meet at x + 176.
        var expected = new Vector2(rightAligned ? x + 176 - size.x : x, above ? y + 10 + size.y : y - 186);
        Assert.True(Vector2.Distance(expected, (Vector2)popup.position) < 0.01f, $"{what}: {popup.position}, not {expected}");
        // The canvas is 1080 wide with its lower edge at 0, and the card must fit inside whichever
        // side was chosen.
        Assert.True(popup.position.x + size.x <= 1080 && popup.position.y - size.y >= 0, what);
    }

    [Fact]
    public void An_edited_save_opens_the_bag_without_its_bad_counts_and_with_a_nameless_unknown_medal()
    {
        // One entry for each kind of edit: 0x1F00 is an unknown kind and is dropped, -4 becomes 0
        // and so gets no cell, 0x300 is sound, and 0x1F is a pet that does not exist.
        Data.Props = new() { [0x1F00] = 3, [0x200] = -4, [0x300] = 2, [0x1F] = 1 };
        Data.Init(); // as loading repairs it
        var ui = OpenBag();

        Assert.Equal([0x1F, 0x300], ui.Data.Select(d => d.Key)); // SSR pet 31 does not exist; its medal still shows
        // With no picture to show, the image is switched off while the medal's node stays.
        Assert.False(Node(Cell(ui, 0x1F), "@Medal").GetComponent<Image>()!.enabled);
        Ui.Click(Cell(ui, 0x1F));
        Assert.Equal(("", "1"), (Text(ui, "@Popup/Head/@PropName"), Text(ui, "@Popup/Head/@Count")));
        Assert.Empty(Problems("[UIMgr]"));
    }

    static SceneObject Node(SceneObject row, string path) => row.transform.Find(path)!.sceneObject;
}
