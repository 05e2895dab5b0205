/*
 * Builds UI trees from XML templates in a small package on disk and checks the nodes, references,
 * asset counts and errors that result. TemplatePackageTest writes the package; the two test
 * classes below it supply the templates. Popup uses Dialog, which uses Button, so one
 * instantiation runs through two levels of nesting. Component types must be registered with
 * TemplateTypes before a template naming them compiles cleanly: the first class does so in its
 * constructor, and the second registers late on purpose.
 */
using System.Text;
using Haul.Engine.Assets;
using Haul.Engine.Audio;
using Haul.Engine.Rendering;
using Haul.Engine.Templates;
using Haul.Engine.UI;

namespace Haul.Engine.Tests;

/// <summary>A component naming package assets of kinds the UI toolkit has no member for.</summary>
public sealed class AssetUser : Behaviour
{
    /// <summary>
    /// Attributes in the AssetKinds rows find these fields by name, so renaming one breaks the XML.
    /// The atlas is given as a package path, "Atlases/t.json", and the row as a bare template name,
    /// "Button".
    /// </summary>
    public SpriteAtlas? atlas;
    public Template? row;
}

/// <summary>A small package on disk: two atlas sprites, a texture, a sound and the templates a test gives.</summary>
public abstract class TemplatePackageTest : UITest
{
    // a 4x2 image: red left half (sprite "t/a"), blue right half ("t/b"); a 2x2 white image; a 2-sample WAV
    const string AtlasPng = "iVBORw0KGgoAAAANSUhEUgAAAAQAAAACCAYAAAB/qH1jAAAAFElEQVR42mP4z8DwH4Sh1H8GdAEABykP8SfadKYAAAAASUVORK5CYII=";
    const string PicturePng = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAADklEQVR42mP4DwUMMAYAj4IP8SHNGCcAAAAASUVORK5CYII=";
    const string ClickWav = "UklGRigAAABXQVZFZm10IBAAAAABAAEAQB8AAIA+AAACABAAZGF0YQQAAAAAABAA";

    /// <summary>
    /// The override tests depend on these values: sprite "t/a", the caption, count 1 and the child
    /// named "Text". A node added here also changes which paths resolve.
    /// </summary>
    protected const string Button = """
        <Node name="Button" size="300,110">
          <Image sprite="t/a" type="Sliced"/>
          <Button/>
          <GameWidget count="1"/>
          <Node name="Text" anchor="stretch"><Label text="确定" fontSize="40"/></Node>
        </Node>
        """;

    /// <summary>
    /// The used Button takes the name "Close", so its label is reached as "Close/Text". Body is
    /// left empty for a using template to add nodes to.
    /// </summary>
    protected const string Dialog = """
        <Node name="Dialog" size="800,500">
          <Image sprite="t/b"/>
          <Node name="Body" anchor="stretch"/>
          <Use template="Button" name="Close" pos="350,200"/>
        </Node>
        """;

    /// <summary>
    /// Keys of the dictionary are template names without folder or extension: "Button" is written
    /// to UI/Button.xml. The files have to be on disk before the AssetPackage is constructed, since
    /// it is indexed from them.
    /// </summary>
    protected AssetPackage Package(Dictionary<string, string> templates)
    {
        var root = Path.Combine(Host.DataDir, "pkg");
        void Write(string path, byte[] bytes)
        {
            var full = Path.Combine(root, path);
            // WriteAllBytes doesn't create missing folders, so the parent folder is made first.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }
        Write("Atlases/t.png", Convert.FromBase64String(AtlasPng));
        // Two 2x2 sprites lie side by side in the 4x2 image. Templates name them by atlas file and
        // sprite, as in "t/a", while the JSON refers to its image relative to its own folder.
        Write("Atlases/t.json", Encoding.UTF8.GetBytes(
            """{"texture":"t.png","sprites":[{"name":"a","x":0,"y":0,"w":2,"h":2},{"name":"b","x":2,"y":0,"w":2,"h":2}]}"""));
        Write("Textures/pic.png", Convert.FromBase64String(PicturePng));
        Write("Sounds/click.wav", Convert.FromBase64String(ClickWav));
        foreach (var (name, xml) in templates) Write($"UI/{name}.xml", Encoding.UTF8.GetBytes(xml));
        return new AssetPackage(root); // indexed from disk: templates and sounds by file name
    }

    /// <summary>
    /// Throws with the path in the message, so a missing node is reported by name and not as a null
    /// reference later in the test.
    /// </summary>
    protected static SceneObject Node(SceneObject root, string path) =>
        root.transform.Find(path)?.sceneObject ?? throw new InvalidOperationException($"no node {path}");
}

public sealed class UITemplateCompileTests : TemplatePackageTest
{
    readonly AssetPackage _package;

    public UITemplateCompileTests()
    {
        // Has to come before the first compile, or <GameWidget> would be reported as unknown.
        TemplateTypes.Register(typeof(GameWidget).Assembly);
        _package = Package(new()
        {
            ["Button"] = Button,
            ["Dialog"] = Dialog,
            ["Popup"] = """
                <Node name="Popup" anchor="stretch">
                  <GameWidget count="2" target="Dialog/Close" items="Dialog;Dialog/Body" icon="t/a"/>
                  <RawImage texture="Textures/pic.png" uvRect="0,0,0.5,1"/>
                  <Use template="Dialog" name="Dialog" pos="0,40"/>
                </Node>
                """,
        });
    }

    /// <summary>Names, active flags, rects and member values of a tree, node references as paths inside it.</summary>
    static string Dump(SceneObject root)
    {
        // Climbs from the node to the root, so the root itself gives "/" and a nested node
        // "/Dialog/Close". Being relative, the paths match between two copies. The node must lie
        // inside this tree: from elsewhere, the climb passes the top and throws.
        string PathOf(SceneObject? o)
        {
            if (o == null) return "null";
            var parts = new List<string>();
            for (var t = o.transform; t != root.transform; t = t.parent!) parts.Insert(0, t.sceneObject.name);
            return "/" + string.Join("/", parts);
        }
        var sb = new StringBuilder();
        // Visits a parent before its children, so the order of siblings counts in the comparison
        // too. The cast requires a RectTransform on each node.
        void Walk(SceneObject o)
        {
            var rt = (RectTransform)o.transform;
            sb.Append(FormattableString.Invariant($"{PathOf(o)} {o.activeSelf} {rt.anchorMin} {rt.anchorMax} {rt.pivot} {rt.anchoredPosition} {rt.sizeDelta}:"));
            foreach (var c in o.GetComponents<Component>())
                sb.Append(' ').Append(c switch
                {
                    Label l => $"Label({l.text},{l.fontSize})",
                    Image i => $"Image({i.sprite?.name},{i.type})",
                    RawImage r => $"RawImage({r.texture?.Name},{r.uvRect})",
                    GameWidget w => $"GameWidget({w.seenAtAwake},{PathOf(w.target?.sceneObject)},{string.Join(";", w.items.Select(PathOf))})",
                    _ => c.GetType().Name,
                });
            sb.AppendLine();
            foreach (var child in o.transform) Walk(child.sceneObject);
        }
        Walk(root);
        return sb.ToString();
    }

    [Fact]
    public async Task ATemplateInstantiatedTwiceIsReadOnceAndBothCopiesAreIdenticalAndIndependent()
    {
        var a = TemplateInstantiator.Instantiate("Popup", null, _package, Errors)!;
        // Read after the first copy exists, so the difference below counts only what the second
        // one reads from disk.
        long reads = _package.FilesRead;
        var b = TemplateInstantiator.Instantiate("Popup", null, _package, Errors)!;
        Ui.Frames();
        Assert.Empty(Errors);
        Assert.Equal(0, _package.FilesRead - reads);
        Assert.Equal(Dump(a), Dump(b));
        Assert.Contains("/Dialog/Close", Dump(a)); // the nested template is in both

        // each copy gets its own list, and its references point into its own tree
        var (wa, wb) = (a.GetComponent<GameWidget>()!, b.GetComponent<GameWidget>()!);
        Assert.NotSame(wa.items, wb.items);
        Assert.Same(Node(a, "Dialog/Close").GetComponent<Button>(), wa.target);
        // Index 1 is the second entry of the items list "Dialog;Dialog/Body".
        Assert.Same(Node(b, "Dialog/Body"), wb.items[1]);

        // the compiled form outlives its instances, and the async path hands out the same one
        SceneObject.Destroy(a);
        SceneObject.Destroy(b);
        Ui.Frames();
        var compiled = TemplateInstantiator.Compile("Popup", _package)!;
        var loading = TemplateInstantiator.CompileAsync("Popup", _package);
        await Host.Await(loading);
        Assert.Same(compiled, await loading);
        Assert.Equal(Dump(TemplateInstantiator.Instantiate(compiled)!), Dump(TemplateInstantiator.Instantiate("Popup", null, _package)!));
    }

    /// <summary>
    /// The second value of a row is the key that RefCount uses to pick which asset to count.
    /// </summary>
    public static TheoryData<string, string> AssetKinds() => new()
    {
        { """<RawImage texture="Textures/pic.png"/>""", "texture" },
        { """<Image sprite="t/b"/>""", "atlas" },
        { """<AudioSource clip="click"/>""", "clip" },
        { """<AssetUser atlas="Atlases/t.json"/>""", "atlas" },
        { """<AssetUser row="Button"/>""", "template" },
    };

    /// <summary>
    /// Counts are kept by asset type and name, so both must match how the template's asset is
    /// loaded. A sprite counts on its atlas: "t/b" holds "Atlases/t.json".
    /// </summary>
    int RefCount(string kind) => kind switch
    {
        "texture" => _package.RefCount<Texture>("Textures/pic.png"),
        "atlas" => _package.RefCount<SpriteAtlas>("Atlases/t.json"),
        "clip" => _package.RefCount<AudioClip>("click"),
        _ => _package.RefCount<Template>("Button"),
    };

    [Theory]
    [MemberData(nameof(AssetKinds))]
    public void AnAssetNamedByATemplateIsHeldByItsInstancesAndReleasedWithTheLast(string component, string kind)
    {
        var card = TemplateReader.Read($"""<Node name="Card">{component}</Node>""", "UI/Card.xml");
        // The inactive parent keeps the third instance from waking. It must still hold the asset,
        // and release it when destroyed, so holding can't depend on the components having woken.
        var hidden = new SceneObject("Hidden", null, rect: true);
        hidden.SetActive(false);
        var a = TemplateInstantiator.Instantiate(card, null, _package, Errors)!;
        var b = TemplateInstantiator.Instantiate(card, null, _package, Errors)!;
        TemplateInstantiator.Instantiate(card, hidden.transform, _package, Errors); // never wakes
        Ui.Frames();
        Assert.Empty(Errors);
        Assert.Equal(3, RefCount(kind)); // one per instance, nothing left over from compiling

        // Stays null for the clip, atlas field and template rows, so the validity checks below
        // apply only to the RawImage and Image rows.
        var texture = b.GetComponent<RawImage>()?.texture ?? b.GetComponent<Image>()?.sprite?.texture;
        // Made while b is still alive. The count goes from 3 to 4 with the copy, then down to 1
        // once a, b and the hidden instance are gone.
        var copy = SceneObject.Instantiate(b); // a copy holds the asset on its own
        SceneObject.Destroy(a);
        SceneObject.Destroy(b);
        SceneObject.Destroy(hidden);
        Ui.Frames();
        Assert.Equal(1, RefCount(kind));
        Assert.True(texture?.IsValid ?? true);

        SceneObject.Destroy(copy);
        Ui.Frames();
        Assert.Equal(0, RefCount(kind));
        if (texture != null) Assert.False(texture.IsValid);
    }

    /// <summary>
    /// An override's path starts at the root of the used template, and leaving it out targets that
    /// root: &lt;Image&gt; changes Cancel itself, &lt;Label path="Text"&gt; its child. "Close/Text"
    /// reaches through Dialog into the Button nested there.
    /// </summary>
    [Fact]
    public void UseOverridesMembersInsideTheUsedTemplateByPathAndAddsNodes()
    {
        var screen = TemplateInstantiator.Instantiate(TemplateReader.Read("""
            <Node name="Screen">
              <Use template="Button" name="Ok"/>
              <Use template="Button" name="Cancel" pos="-190,0">
                <Image sprite="t/b"/>
                <Label path="Text" text="取消" color="#FF0000"/>
                <GameWidget count="7" target="Ok"/>
                <Node name="Dot" path="Text" size="20,20"><Image sprite="t/a"/></Node>
              </Use>
              <Use template="Dialog" name="Dialog">
                <Label path="Close/Text" text="关闭"/>
                <Node name="Message" path="Body"><Label text="内容"/></Node>
              </Use>
            </Node>
            """, "UI/Screen.xml"), null, _package, Errors)!;
        Ui.Frames();
        Assert.Empty(Errors);

        string Caption(string path) => Node(screen, path).GetComponent<Label>()!.text;
        string SpriteOf(string path) => Node(screen, path).GetComponent<Image>()!.sprite!.name;
        Assert.Equal(("取消", Color.red, "b"), (Caption("Cancel/Text"), Node(screen, "Cancel/Text").GetComponent<Label>()!.color, SpriteOf("Cancel")));
        // Ok uses the same template as Cancel and must keep its values, so overrides stay with the
        // one <Use> that holds them.
        Assert.Equal(("确定", "a"), (Caption("Ok/Text"), SpriteOf("Ok")));
        var cancel = (RectTransform)Node(screen, "Cancel").transform;
        // Only pos was given on the <Use>, so the size still comes from the template.
        Assert.Equal((new Vector2(-190, 0), new Vector2(300, 110)), (cancel.anchoredPosition, cancel.sizeDelta));

        // members are overridden before the component wakes; references in overrides resolve from the user's root
        var widget = Node(screen, "Cancel").GetComponent<GameWidget>()!;
        // Shows the overridden 7, not the template's 1, and the target already resolved. Applying
        // overrides after waking would fail here even if the final values were right.
        Assert.Equal("7 Ok 0 ", widget.seenAtAwake);
        Assert.Same(Node(screen, "Ok").GetComponent<Button>(), widget.target);

        Assert.Equal("a", SpriteOf("Cancel/Text/Dot"));
        Assert.Equal(("关闭", "内容"), (Caption("Dialog/Close/Text"), Caption("Dialog/Body/Message")));

        // the shared template itself is untouched
        var plain = TemplateInstantiator.Instantiate("Button", null, _package, Errors)!;
        Assert.Equal(("确定", "a"), (plain.transform.Find("Text")!.sceneObject.GetComponent<Label>()!.text, plain.GetComponent<Image>()!.sprite!.name));
    }

    /// <summary>
    /// Each row gives a faulty override, the attribute to be blamed and part of the message. The
    /// attribute is null where the element as a whole is at fault, such as an unknown component.
    /// </summary>
    [Theory]
    [InlineData("""<Label path="Nope" text="x"/>""", "path", "no node \"Nope\" in template \"Button\"")]
    [InlineData("""<Label path="Text/Deeper" text="x"/>""", "path", "no node \"Text/Deeper\" in template \"Button\"")]
    [InlineData("""<Toggle path="Text"/>""", null, "node \"Text\" of template \"Button\" has no Toggle")]
    [InlineData("""<NoSuchThing path="Text"/>""", null, "unknown component <NoSuchThing>")]
    [InlineData("""<Label path="Text" fontSize="big"/>""", "fontSize", "expected a number")]
    [InlineData("""<Label path="Text" nothing="1"/>""", "nothing", "Label has no settable member")]
    [InlineData("""<Node name="Extra" path="Nope"/>""", "path", "no node \"Nope\" in template \"Button\"")]
    public void ABadOverrideIsReportedWithItsLineAndTheRestLoads(string bad, string? attribute, string message)
    {
        var screen = TemplateInstantiator.Instantiate(TemplateReader.Read($"""
            <Node name="Screen">
              <Use template="Button" name="Ok">
                <Image sprite="t/b"/>
                {bad}
              </Use>
            </Node>
            """, "UI/Screen.xml"), null, _package, Errors)!;
        // Single also rules out follow-on errors from the same faulty element.
        var e = Assert.Single(Errors);
        Assert.Equal(("UI/Screen.xml", 4, attribute), (e.File, e.Line, e.Attribute));
        Assert.Contains(message, e.Message);
        Assert.Contains(Host.Logs.Lines, l => l.Message.StartsWith("[Template] UI/Screen.xml:4: "));
        // The valid override beside the faulty one still applies, and the label keeps the
        // template's caption.
        Assert.Equal("b", Node(screen, "Ok").GetComponent<Image>()!.sprite!.name);
        Assert.Equal("确定", Node(screen, "Ok/Text").GetComponent<Label>()!.text);
    }
}

public sealed class UITemplateRegistrationTests : TemplatePackageTest
{
    [Fact]
    public void ATemplateCompiledBeforeItsComponentsAssemblyIsRegisteredIsCompiledAgain()
    {
        var package = Package(new() { ["Button"] = Button });
        // Compiles Button while GameWidget is unknown, which leaves a result without that
        // component.
        TemplateInstantiator.Instantiate("Button", null, package, Errors);
        Assert.Contains(Errors, e => e.Message == "unknown component <GameWidget>");

        // Emptied so that the later check sees only errors from the second instantiation.
        Errors.Clear();
        TemplateTypes.Register(typeof(GameWidget).Assembly);
        // Uses the same package object on purpose: reusing the form compiled earlier would leave
        // out GameWidget, so registering an assembly has to make that form stale.
        var button = TemplateInstantiator.Instantiate("Button", null, package, Errors)!;
        Assert.Empty(Errors);
        Assert.NotNull(button.GetComponent<GameWidget>());
    }
}
