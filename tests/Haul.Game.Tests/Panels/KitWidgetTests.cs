/*
 * Tests the small shared widgets: the fee tip, closing tips, the tab strip, the state switchers
 * and the template list. Each test places its widget on the popup layer, either from a named
 * template with Place or from inline XML with PlaceXml, and then calls it directly or clicks it
 * through Ui. Tabs wraps a strip and records the indices it reports, so that tests can tell a
 * selection from a notification. A host step comes before clicks, since these need positions that
 * are laid out.
 */
using Haul.Engine;
using Haul.Engine.Templates;
using Haul.Engine.UI;
using Haul.Tests.Support;
using UI.Component;

namespace Haul.Tests.Panels;

public sealed class KitWidgetTests : PanelTest
{
    public KitWidgetTests()
    {
        // Without this, the template reader could not resolve the KitWidgetTests.Row component
        // used in the inline XML below.
        TemplateTypes.Register(typeof(KitWidgetTests).Assembly);
    }

    SceneObject Place(string address) => TemplateInstantiator.Instantiate(address, Mgr.LayerRoot(UILayer.Popup))!;

    /// <summary>
    /// The second argument of Read is only a name for the inline text; no such file is needed.
    /// </summary>
    SceneObject PlaceXml(string xml) =>
        TemplateInstantiator.Instantiate(TemplateReader.Read(xml, "Test.xml"), Mgr.LayerRoot(UILayer.Popup))!;

    static string Text(SceneObject root, string path) => root.transform.Find(path)!.sceneObject.GetComponent<Label>()!.text;

    [Fact]
    public void The_fee_tip_shows_price_fee_and_rest_and_rewrites_its_rate_on_every_enable()
    {
        // The price is static and is read when the tip is enabled, so it is set before the tip is
        // placed. 20 % of 1000 is 200, which leaves 800.
        UITaxTip.Price = 1000;
        var tip = Place("TaxTip");
        Host.Step();
        Assert.Equal("手续费 (20%)", Text(tip, "TaxRow/@TaxText"));
        Assert.Equal(("1000", "200", "800"), (Text(tip, "PriceRow/@Price"), Text(tip, "TaxRow/@Tax"), Text(tip, "RealRow/@RealPrice")));

        tip.SetActive(false);
        // The rate and the price change while the tip is off. Enabling it must pick up both at
        // once, as no step follows.
        Haul.SaveData.Ins.AdExtras = true;
        UITaxTip.Price = 7;
        tip.SetActive(true);

        Assert.Equal("手续费 (15%)", Text(tip, "TaxRow/@TaxText"));
        // 15 % of 7 is 1.05, shown as a fee of 1, and the rest is 7 - 1 = 6.
        Assert.Equal(("7", "1", "6"), (Text(tip, "PriceRow/@Price"), Text(tip, "TaxRow/@Tax"), Text(tip, "RealRow/@RealPrice")));
    }

    [Theory]
    [InlineData("TaxTip")]
    [InlineData("Tip")]
    public void A_tip_stays_for_a_press_on_it_and_closes_at_a_press_outside(string kind)
    {
        // The plain tip has no template of its own here, so a 400 × 200 image with a UITip is
        // built inline.
        var tip = kind == "TaxTip" ? Place("TaxTip")
            : PlaceXml("""<Node name="Tip" size="400,200"><Image color="#FFFFFF"/><UITip/></Node>""");
        Host.Step();
        var inside = Ui.CenterOf(tip);

        Ui.Click(inside);
        Assert.True(tip.activeSelf);

        // 600 units above the centre is well outside the 200-high inline tip.
        Ui.Click(inside + new Vector2(0, 600));
        Assert.False(tip.activeSelf);
    }

    sealed class Tabs
    {
        public readonly GridTab Tab;
        public readonly List<int> Picked = new();

        public Tabs(SceneObject strip, int unlocked)
        {
            Tab = strip.GetComponent<GridTab>()!;
            // Init gets Picked.Add as its callback, so the list holds each reported index in
            // order, repeats included.
            Tab.Init(unlocked, Picked.Add);
        }

        public GridTab.TabItem Item(int i) => Tab.GetItem(i)!;
        public bool Shown(int i) => Item(i).sceneObject.activeSelf;
        public bool IconShown(int i) => Item(i).icon.sceneObject.activeSelf;
        public string? IconSprite(int i) => Item(i).icon.GetComponent<Image>()!.sprite?.name;
        /// <summary>
        /// Null means that the number is hidden, which keeps it apart from a label that is shown
        /// but empty.
        /// </summary>
        public string? Number(int i) => Item(i).text.sceneObject.activeSelf ? Item(i).text.GetComponent<Label>()!.text : null;
    }

    [Fact]
    public void Tabs_past_the_unlocked_count_show_a_lock_and_the_others_their_number()
    {
        var tabs = new Tabs(Place("TabStrip"), 3);
        Host.Step();

        Assert.Equal(8, Enumerable.Range(0, 8).Count(tabs.Shown));
        // Indices outside the strip give null and do not throw.
        Assert.Null(tabs.Tab.GetItem(8));
        Assert.Null(tabs.Tab.GetItem(-1));
        Assert.True(tabs.IconShown(0));
        // Tab 0 has the bag icon in place of a number, so the numbers start at 1 and equal the
        // tab's index.
        Assert.Equal("icon_bag", tabs.IconSprite(0));
        Assert.Null(tabs.Number(0));
        Assert.Equal(("1", "2"), (tabs.Number(1), tabs.Number(2)));
        for (int i = 3; i < 8; i++)
        {
            Assert.Equal("lock", tabs.IconSprite(i));
            Assert.Null(tabs.Number(i));
        }
        // Init selects nothing: no tab has its background on until SetSelect or a click.
        Assert.All(Enumerable.Range(0, 8), i => Assert.False(tabs.Item(i).bg.activeSelf));
    }

    [Fact]
    public void Selecting_a_tab_marks_it_and_reports_it_every_time_it_is_asked_to()
    {
        var tabs = new Tabs(Place("TabStrip"), 3);
        var icon = tabs.Item(0).icon.GetComponent<Image>()!;
        var label = tabs.Item(2).text.GetComponent<Label>()!;
        var unselectedIcon = icon.color;
        var unselectedText = label.color;

        // With false the tab is marked but the callback is not run, so Picked stays empty.
        tabs.Tab.SetSelect(0, false);
        Assert.True(tabs.Item(0).bg.activeSelf);
        Assert.NotEqual(unselectedIcon, icon.color);
        Assert.Empty(tabs.Picked);

        tabs.Tab.SetSelect(2, true);
        // Selecting the tab that is already selected reports it again; the strip does not filter
        // repeats.
        tabs.Tab.SetSelect(2, true);
        Assert.Equal([2, 2], tabs.Picked);
        Assert.False(tabs.Item(0).bg.activeSelf);
        Assert.Equal(unselectedIcon, icon.color);
        Assert.True(tabs.Item(2).bg.activeSelf);
        Assert.NotEqual(unselectedText, label.color);
        Assert.Equal("2", label.text);
    }

    [Fact]
    public void Clicking_a_locked_tab_shows_the_unlock_hint_and_selects_nothing()
    {
        var toasts = OpenLoaded<TextUI>();
        var tabs = new Tabs(Place("TabStrip"), 3);
        Host.Step();

        Ui.Click(tabs.Item(5).sceneObject);
        Ui.Frames();
        Assert.Empty(tabs.Picked);
        // -1 stands for no selection, so the locked tab was not even marked.
        Assert.Equal(-1, tabs.Tab.SelectedIndex);
        var shown = toasts.Transform!.GetComponentsInChildren<TextUI.ListItem>().Select(t => t.GetComponentInChildren<Label>()!.text);
        Assert.Equal([GridTab.LockedHint], shown);

        // A click on an unlocked tab both marks and reports it, like SetSelect with true.
        Ui.Click(tabs.Item(1).sceneObject);
        Assert.Equal([1], tabs.Picked);
        Assert.True(tabs.Item(1).bg.activeSelf);
    }

    [Fact]
    public void More_unlocked_pages_than_tabs_add_tabs_and_an_unchanged_count_changes_nothing()
    {
        var tabs = new Tabs(Place("TabStrip"), 3);
        tabs.Tab.SetSelect(1, false);
        // The template has 8 tabs, so 10 unlocked pages add two, and the tab selected before must
        // stay marked.
        tabs.Tab.RefreshUnlocked(10);
        Assert.Equal(10, Enumerable.Range(0, 10).Count(tabs.Shown));
        Assert.Equal("9", tabs.Number(9));
        Assert.True(tabs.Item(1).bg.activeSelf);

        // The changed text is a probe: it would be overwritten if a call with the same count
        // filled the tabs again.
        tabs.Item(9).text.GetComponent<Label>()!.text = "x";
        tabs.Tab.RefreshUnlocked(10);
        Assert.Equal("x", tabs.Number(9));
    }

    /// <summary>
    /// The state is an index into the gos list: 1 turns on B alone. An index outside the list, such
    /// as 3 or -1, turns all three off.
    /// </summary>
    [Theory]
    [InlineData(1, "010")]
    [InlineData(0, "100")]
    [InlineData(3, "000")]
    [InlineData(-1, "000")]
    public void The_object_switcher_shows_only_the_entry_of_the_state(int state, string shown)
    {
        var root = PlaceXml("""
            <Node name="S">
              <GoStateSwitcher gos="A;B;C"/>
              <Node name="A"/><Node name="B"/><Node name="C"/>
            </Node>
            """);
        root.GetComponent<GoStateSwitcher>()!.SetState(state);
        Assert.Equal(shown, string.Concat("ABC".Select(n => root.transform.Find(n.ToString())!.sceneObject.activeSelf ? '1' : '0')));
    }

    [Fact]
    public void Image_and_text_switchers_set_what_their_lists_have_for_the_state_and_ignore_the_rest()
    {
        // The lists differ in length on purpose: two sprites but one colour, one text but two
        // colours. State 1 therefore exists in only one list of each switcher.
        var root = PlaceXml("""
            <Node name="S">
              <Node name="I" size="10,10">
                <Image sprite="ui/lock" color="#102030"/>
                <ImageStateSwitcher spriteStates="ui/star_on;ui/star_off" colorStates="#FF000080" autoSetNativeSize="true"/>
              </Node>
              <Node name="T"><Label text="start" color="#102030"/><TextStateSwitcher textStates="甲" colorStates="#00FF00;#0000FF"/></Node>
            </Node>
            """);
        var image = root.transform.Find("I")!.sceneObject.GetComponent<Image>()!;
        var label = root.transform.Find("T")!.sceneObject.GetComponent<Label>()!;
        var images = root.transform.Find("I")!.sceneObject.GetComponent<ImageStateSwitcher>()!;
        var texts = root.transform.Find("T")!.sceneObject.GetComponent<TextStateSwitcher>()!;

        images.SetState(0);
        texts.SetState(0);
        // The last byte of the colour is its alpha: hex 80 is 128, hence 128 / 255.
        Assert.Equal(("star_on", new Color(1, 0, 0, 128 / 255f)), (image.sprite!.name, image.color));
        // The node starts at 10 × 10 and takes the sprite's pixel size, as autoSetNativeSize asks.
        Assert.Equal(image.sprite.pixelSize, image.rectTransform.rect.size);
        Assert.Equal(("甲", Color.green), (label.text, label.color));

        images.SetState(1);
        texts.SetState(1);
        // There is no second colour, so the first one stays while the sprite changes.
        Assert.Equal(("star_off", new Color(1, 0, 0, 128 / 255f)), (image.sprite!.name, image.color));
        Assert.Equal(("甲", Color.blue), (label.text, label.color));

        // States beyond the end or below zero leave sprite, text and colour as they were, unlike
        // the object switcher, which hides everything.
        images.SetState(7);
        texts.SetState(-1);
        Assert.Equal("star_off", image.sprite!.name);
        Assert.Equal(("甲", Color.blue), (label.text, label.color));
    }

    /// <summary>
    /// An empty component that gives ObjList a type to find and copy.
    /// </summary>
    public sealed class Row : Behaviour { }

    [Fact]
    public void The_template_list_makes_entries_on_demand_and_only_hides_the_surplus()
    {
        var root = PlaceXml("""<Node name="L"><Node name="Row"><KitWidgetTests.Row/></Node></Node>""");
        var template = root.transform.Find("Row")!.sceneObject.GetComponent<Row>()!;
        var list = new ObjList<Row>(template, root.transform);
        // Building the list already hides the template, before any entry is asked for.
        Assert.False(template.sceneObject.activeSelf);

        list.ShowCount(0);
        Assert.Empty(list);
        list.ShowCount(3);
        // The three entries are remembered so that the later call can be shown to reuse them.
        var first = list.ToList();
        list.ShowCount(1);
        // Surplus entries stay in the list, switched off, so its length is the highest count asked
        // for and not the number shown.
        Assert.Equal([true, false, false], list.Select(r => r.sceneObject.activeSelf));
        list.ShowCount(2);
        // Going back up to 2 turns the second entry on again, with the same entries in the same
        // order and none added.
        Assert.Equal(first, list);
        Assert.Equal([true, true, false], list.Select(r => r.sceneObject.activeSelf));
        Assert.All(list, r => Assert.Same(root.transform, r.transform.parent));
        // The template serves only as the source of copies and is never one of the entries.
        Assert.DoesNotContain(template, list);
    }
}
