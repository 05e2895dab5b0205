/*
 * Builds live scene objects from template XML and checks members, references between nodes,
 * sprites, nested templates, anchor presets and error reports. Most tests call Build and then look
 * objects up by name under the returned root; the nested-template test calls TemplateInstantiator
 * directly, because it supplies its own package from disk. Problems are collected in Errors while
 * the rest of the tree still loads. GameWidget can be named in a template only once its assembly
 * is registered, which the UITemplateTests constructor does before each test. The last class feeds
 * junk text to the engine's own components.
 */
using Haul.Engine.Rendering;
using Haul.Engine.Templates;
using Haul.Engine.UI;

namespace Haul.Engine.Tests;

/// <summary>A game-side component as screens put on templates: members set before it wakes.</summary>
public sealed class GameWidget : Behaviour
{
    public int count;
    public Color tint;
    public Button? target;
    public List<SceneObject> items = new();
    public Sprite? icon;
    public string seenAtAwake = "";

    /// <summary>
    /// Takes a snapshot at wake-up, so a member that is set too late shows up in the text. With
    /// nothing set it would read "0  0 ", because null names format as empty.
    /// </summary>
    protected override void Awake() =>
        seenAtAwake = FormattableString.Invariant($"{count} {target?.name} {items.Count} {icon?.name}");

    /// <summary>A nested row type, named "GameWidget.ListItem" in templates.</summary>
    public sealed class ListItem : Behaviour
    {
        public string label = "";
    }
}

public sealed class UITemplateTests : UITest
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the same assembly is registered repeatedly in
    /// one run.
    /// </summary>
    public UITemplateTests() => TemplateTypes.Register(typeof(GameWidget).Assembly);

    [Fact]
    public void GameComponentsGetMembersNodeReferencesAndSpritesBeforeTheyWake()
    {
        var root = Build("""
            <Node name="Screen" anchor="stretch">
              <Node name="@Widget">
                <GameWidget count="3" tint="#FF000080" target="@Ok" items="A;B" icon="ui/btn_green"/>
              </Node>
              <Node name="@Ok" pos="10,20" size="300,110"><Image sprite="ui/btn_green" type="Sliced"/><Button/></Node>
              <Node name="A"/>
              <Node name="B" active="false"><GameWidget.ListItem label="行"/></Node>
            </Node>
            """);
        var w = root.transform.Find("@Widget")!.sceneObject.GetComponent<GameWidget>()!;
        // Reads as count, target name, number of items and icon name. The sprite's name is only
        // the part after the slash.
        Assert.Equal("3 @Ok 2 btn_green", w.seenAtAwake);
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), w.tint);
        Assert.Same(root.transform.Find("@Ok")!.sceneObject.GetComponent<Button>(), w.target);
        Assert.Equal(new[] { "A", "B" }, w.items.Select(i => i.name));
        var img = root.transform.Find("@Ok")!.sceneObject.GetComponent<Image>()!;
        // The border numbers appear nowhere in the template; they come with the loaded sprite.
        Assert.Equal((ImageType.Sliced, "btn_green", new SpriteBorder(44, 50, 44, 44)), (img.type, img.sprite!.name, img.sprite.border));
        var b = root.transform.Find("B")!.sceneObject;
        // An inactive node still gets its components, and their members are set.
        Assert.False(b.activeSelf);
        Assert.Equal("行", b.GetComponent<GameWidget.ListItem>()!.label);
        Assert.Equal(new Vector2(10, 20), ((RectTransform)root.transform.Find("@Ok")!).anchoredPosition);
    }

    [Fact]
    public void BadPartsAreReportedWithFileAndLineAndTheRestLoads()
    {
        var root = Build("""
            <Node name="Screen">
              <Node name="Title" size="400,80">
                <Label text="标题" fontSize="big"
                       color="#00FF00"/>
                <NoSuchComponent a="1"/>
              </Node>
              <Node name="Icon">
                <Image sprite="ui/no_such_sprite" color="#FFFFFF80"/>
                <Button targetGraphic="Missing/Path"/>
              </Node>
              <Use template="NoSuchTemplate" name="Gone"/>
              <Node name="After"><Image/></Node>
            </Node>
            """, "UI/Broken.xml", allowErrors: true);
        Assert.Equal(new[]
        {
            "UI/Broken.xml:3: fontSize", "UI/Broken.xml:5: ", "UI/Broken.xml:8: sprite", "UI/Broken.xml:9: targetGraphic",
            "UI/Broken.xml:11: template",
        }, Errors.Select(e => $"{e.File}:{e.Line}: {e.Attribute}"));
        var title = root.transform.Find("Title")!.sceneObject.GetComponent<Label>()!;
        // The size 32 is not in the template: a value that fails to convert leaves the label's own
        // default in place.
        Assert.Equal(("标题", Color.green, 32f), (title.text, title.color, title.fontSize));
        var icon = root.transform.Find("Icon")!.sceneObject;
        Assert.Equal(new Color(1, 1, 1, 128 / 255f), icon.GetComponent<Image>()!.color);
        Assert.NotNull(icon.GetComponent<Button>());
        // A Use whose template cannot be found leaves no empty node behind, and the sibling after
        // it is still built.
        Assert.Null(root.transform.Find("Gone"));
        Assert.NotNull(root.transform.Find("After"));
        Assert.Contains(Host.Logs.Lines, l => l.Message.StartsWith("[Template] UI/Broken.xml:3: fontSize: "));
    }

    [Fact]
    public void NestedTemplatesComeFromThePackageWithOverridesAndCyclesAreRefused()
    {
        // Writes a small package to disk. The templates lie in its UI folder, while Use names them
        // without folder or extension.
        var pkgRoot = Path.Combine(Host.DataDir, "pkg");
        Directory.CreateDirectory(Path.Combine(pkgRoot, "UI"));
        File.WriteAllText(Path.Combine(pkgRoot, "UI", "CloseButton.xml"), """
            <Node name="CloseButton" size="88,88"><Image/><Button/>
              <Node name="Icon" anchor="stretch"><Label text="X"/></Node>
            </Node>
            """);
        // Loop uses itself, so expanding it without a check would never end.
        File.WriteAllText(Path.Combine(pkgRoot, "UI", "Loop.xml"), """<Node name="Loop"><Use template="Loop"/></Node>""");
        var package = new Assets.AssetPackage(pkgRoot);
        var t = TemplateReader.Read("""
            <Node name="Popup">
              <Use template="CloseButton" name="@BtnCancel" pos="-190,-170" active="false"/>
              <Use template="Loop"/>
            </Node>
            """, "UI/Popup.xml");
        var root = TemplateInstantiator.Instantiate(t, null, package, Errors)!;
        var btn = root.transform.Find("@BtnCancel")!;
        // The position comes from the Use and the size from the nested template's root, so
        // attributes on the Use override only what they name.
        Assert.Equal((new Vector2(-190, -170), new Vector2(88, 88)), (((RectTransform)btn).anchoredPosition, ((RectTransform)btn).sizeDelta));
        Assert.False(btn.sceneObject.activeSelf);
        Assert.Equal("X", btn.Find("Icon")!.sceneObject.GetComponent<Label>()!.text);
        var e = Assert.Single(Errors);
        Assert.Equal(("UI/Loop.xml", 1, "template"), (e.File, e.Line, e.Attribute));
    }

    [Theory]
    [InlineData("center", 0.5f, 0.5f, 0.5f, 0.5f, 100, 100)]
    [InlineData("stretch", 0, 0, 1, 1, 0, 0)]
    [InlineData("top-stretch", 0, 1, 1, 1, 0, 100)]
    [InlineData("left-stretch", 0, 0, 0, 1, 100, 0)]
    [InlineData("bottom-right", 1, 0, 1, 0, 100, 100)]
    public void AnchorPresetsSetAnchorsAndStretchedAxesFill(string preset, float x0, float y0, float x1, float y1, float dx, float dy)
    {
        // C has no size of its own, so sizeDelta shows the defaults: 100 on an axis whose two
        // anchors are equal and 0 on a stretched axis. For top-stretch x runs from 0 to 1 and y is
        // 1 at both ends, which gives (0, 100).
        var root = Build($"""<Node name="R" size="500,500"><Node name="C" anchor="{preset}"/></Node>""");
        var c = (RectTransform)root.transform.Find("C")!;
        Assert.Equal((new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(dx, dy)), (c.anchorMin, c.anchorMax, c.sizeDelta));
    }
}

public sealed class UITemplateRobustnessTests : UITest
{
    /// <summary>
    /// Finds the component types by reflection, so a new public, concrete component in the engine
    /// assembly joins the test without an edit here. Sorting by name keeps the order of cases
    /// stable.
    /// </summary>
    public static TheoryData<string> EngineComponents()
    {
        var data = new TheoryData<string>();
        foreach (var t in typeof(Canvas).Assembly.GetTypes()
                     .Where(t => t.IsPublic && !t.IsAbstract && typeof(Component).IsAssignableFrom(t) && !typeof(Transform).IsAssignableFrom(t))
                     .OrderBy(t => t.Name))
            data.Add(t.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(EngineComponents))]
    public void NonsenseInEveryMemberIsReportedNotThrown(string typeName)
    {
        var type = TemplateTypes.Resolve(typeName, out _)!;
        // Asks the template code's own lookup which members it would set, so methods and other
        // unsettable members drop out of the list.
        var members = type.GetMembers(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .Where(m => TemplateValues.FindMember(type, m.Name) == m && m.Name != "name").ToList();
        // The junk contains both the list and the number separators, so list and vector parsing
        // meet empty items as well as unreadable text.
        var attrs = string.Join(" ", members.Select(m => $"{m.Name}=\"%%%;;,,\""));
        var root = Build($"<Node name=\"Root\"><Node name=\"N\"><{typeName} {attrs}/></Node></Node>", "Junk.xml", allowErrors: true);
        // Running frames lets the component wake and update with whatever the failed attributes
        // left in it.
        Ui.Frames(2);
        Assert.NotNull(root.transform.Find("N")!.sceneObject.GetComponent(type));
        int textMembers = members.Count(m => TemplateValues.MemberType(m) == typeof(string));
        // String members accept any text, so they are exempt. For the others, silence means bad
        // input was swallowed, and collecting the names makes a failure say which members did so.
        var silent = members.Where(m => TemplateValues.MemberType(m) != typeof(string) && !Errors.Any(e => e.Attribute == m.Name)).Select(m => m.Name);
        Assert.Empty(silent);
    }
}
