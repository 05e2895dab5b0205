/*
 * Exercises the reading of template XML into a node tree and the conversion of attribute text into
 * typed members, including what is reported for bad input. Value tests go through ApplyXml, which
 * reads a template with one component and applies it to a fresh Sample, while node tests call
 * TemplateReader.Read and look at the tree. SpriteContext stands between the two as the resolver
 * for the object-typed member. Expected line numbers count from the first line of the XML text, so
 * adding or moving a line in a literal shifts them.
 */
using Haul.Engine.Templates;

namespace Haul.Engine.Tests;

public class UITemplateReaderTests
{
    public enum Align { Left, Center, Right }

    public sealed class Step
    {
        public float Duration;
        public Align Kind;
    }

    public sealed class Sample
    {
        public int count;
        /// <summary>
        /// A property among fields, set in the tests from the attribute price, so member lookup has
        /// to cover properties and tolerate the different case of the first letter.
        /// </summary>
        public long Price { get; set; }
        public float speed;
        public bool on;
        public string? text;
        public Vector2 offset;
        public Vector3 pos3;
        public Vector2Int cell;
        public Color tint = Color.white;
        public Align align;
        public List<int> numbers = new();
        /// <summary>
        /// Starts as an empty array, which cannot grow, so applying a value has to assign a new
        /// array; the lists beside it could be filled in place.
        /// </summary>
        public Color[] colors = Array.Empty<Color>();
        public List<Vector2> points = new();
        public List<Step> steps = new();
        public object? sprite;
        /// <summary>
        /// Has a getter only. An attribute naming it must be reported, because there is nothing to
        /// assign to.
        /// </summary>
        public int ReadOnly => 1;
    }

    /// <summary>
    /// Resolves object-typed members from "atlas/sprite" text. The result has three forms: true
    /// with a value, false with an error for text of the wrong shape, and false with a null error
    /// for a type it does not handle.
    /// </summary>
    sealed class SpriteContext : ITemplateContext
    {
        public bool TryResolve(Type type, string text, out object? value, out string? error)
        {
            value = null;
            error = null;
            if (type != typeof(object)) return false;
            // The text must split into exactly two non-empty parts: "ui/btn_green" gives
            // "ui:btn_green", while "nosprite" has one part and falls through to the error.
            if (text.Split('/') is [var atlas, var sprite] && atlas.Length > 0 && sprite.Length > 0)
            {
                value = $"{atlas}:{sprite}";
                return true;
            }
            error = "expected \"atlas/sprite\"";
            return false;
        }
    }

    /// <summary>
    /// Needs XML that reads without errors and a root with exactly one component, since Single
    /// throws otherwise. The returned list therefore holds only what Apply reported.
    /// </summary>
    static (Sample, List<TemplateError>) ApplyXml(string xml)
    {
        var t = TemplateReader.Read(xml, "Test.xml");
        Assert.Empty(t.Errors);
        var errors = new List<TemplateError>();
        var s = new Sample();
        TemplateValues.Apply(s, t.Root!.Components.Single(), new SpriteContext(), t.File, errors);
        return (s, errors);
    }

    [Fact]
    public void ConvertsEveryKindOfValue()
    {
        // Semicolons separate list items and commas separate the numbers inside one item, so
        // "red;0,0,1" is two colours. The XML escapes are undone before conversion, which is why
        // text arrives with real angle brackets.
        var (s, errors) = ApplyXml("""
            <Node name="A">
              <Sample count="-3" price="9000000000" speed="1.5" on="true" text="价格 &lt;b&gt;" offset="10,-20.5"
                      pos3="1,2,3" cell="4,5" tint="#11223380" align="center" numbers="1;2;3"
                      colors="#FF0000;red;0,0,1" points="1,2;3,4" sprite="ui/btn_green"/>
            </Node>
            """);
        Assert.Empty(errors);
        Assert.Equal(-3, s.count);
        Assert.Equal(9000000000L, s.Price);
        Assert.Equal(1.5f, s.speed);
        Assert.True(s.on);
        Assert.Equal("价格 <b>", s.text);
        Assert.Equal(new Vector2(10, -20.5f), s.offset);
        Assert.Equal(new Vector3(1, 2, 3), s.pos3);
        Assert.Equal(new Vector2Int(4, 5), s.cell);
        // Eight hex digits are read as red, green, blue, alpha, so the last pair, 80, becomes the
        // alpha byte.
        Assert.Equal(Color.FromBytes(0x11, 0x22, 0x33, 0x80), s.tint);
        Assert.Equal(Align.Center, s.align);
        Assert.Equal(new[] { 1, 2, 3 }, s.numbers);
        // Covers three notations in one list: hex, name and plain numbers. None of them gives an
        // alpha, so equality with the named colours also pins the default alpha.
        Assert.Equal(new[] { Color.red, Color.red, Color.blue }, s.colors);
        Assert.Equal(new[] { new Vector2(1, 2), new Vector2(3, 4) }, s.points);
        Assert.Equal("ui:btn_green", s.sprite);
    }

    [Fact]
    public void ObjectListsAreGivenAsElements()
    {
        // The child element is matched to the member by its name, and its children become the
        // items in document order.
        var (s, errors) = ApplyXml("""
            <Node name="A">
              <Sample>
                <steps>
                  <Step Duration="0.5" Kind="Right"/>
                  <Step Duration="2"/>
                </steps>
              </Sample>
            </Node>
            """);
        Assert.Empty(errors);
        Assert.Equal(2, s.steps.Count);
        Assert.Equal((0.5f, Align.Right), (s.steps[0].Duration, s.steps[0].Kind));
        Assert.Equal(2f, s.steps[1].Duration);
    }

    /// <summary>
    /// Some rows hold text that .NET parsing would accept: "NaN" is a valid float and "7" a valid
    /// number for Enum.Parse, yet both must be refused. "1;b;3" has one bad item and must give one
    /// error for the whole attribute.
    /// </summary>
    [Theory]
    [InlineData("count=\"1.5\"", "count")]
    [InlineData("count=\"x\"", "count")]
    [InlineData("speed=\"NaN\"", "speed")]
    [InlineData("offset=\"1\"", "offset")]
    [InlineData("cell=\"1.5,2\"", "cell")]
    [InlineData("tint=\"#12\"", "tint")]
    [InlineData("align=\"Middle\"", "align")]
    [InlineData("align=\"7\"", "align")]
    [InlineData("numbers=\"1;b;3\"", "numbers")]
    [InlineData("sprite=\"nosprite\"", "sprite")]
    [InlineData("missing=\"1\"", "missing")]
    [InlineData("ReadOnly=\"2\"", "ReadOnly")]
    public void BadAttributeIsReportedWithLineAndTheRestStillApplies(string bad, string attribute)
    {
        var (s, errors) = ApplyXml($"<Node name=\"A\">\n  <Sample on=\"true\"\n    {bad}\n    text=\"ok\"/>\n</Node>");
        var e = Assert.Single(errors);
        Assert.Equal(("Test.xml", 3, attribute), (e.File, e.Line, e.Attribute));
        Assert.StartsWith($"Test.xml:3: {attribute}: ", e.ToString());
        Assert.True(s.on);
        Assert.Equal("ok", s.text);
    }

    [Fact]
    public void ReadsNodesRectsAndNestedUses()
    {
        var t = TemplateReader.Read("""
            <Node name="PopupUI" anchor="stretch">
              <Node name="Dialog" size="860,520" pivot="0.5,1" scale="1.5" rot="90" active="false">
                <Image color="#00000099"/>
                <Node name="@Title" pos="0,190" anchorMin="0,1" anchorMax="1,1" offsetMin="1,2" offsetMax="3,4"/>
              </Node>
              <Use template="CloseButton" name="@BtnCancel" pos="-190,-170"/>
            </Node>
            """, "UI/PopupUI.xml");
        Assert.Empty(t.Errors);
        Assert.Equal("PopupUI", t.Name);
        var root = t.Root!;
        Assert.Equal((new Vector2(0, 0), new Vector2(1, 1)), (root.Rect.AnchorMin!.Value, root.Rect.AnchorMax!.Value));
        var dialog = root.Children[0];
        Assert.Equal(new Vector2(860, 520), dialog.Rect.Size);
        Assert.Equal(new Vector2(.5f, 1), dialog.Rect.Pivot);
        // A single number scales x and y alike and leaves z at 1.
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), dialog.Rect.Scale);
        Assert.Equal(90f, dialog.Rect.Rot);
        Assert.False(dialog.Active);
        Assert.Equal("Image", dialog.Components.Single().TypeName);
        var title = dialog.Children.Single();
        Assert.Equal(("@Title", 4), (title.Name, title.Line));
        Assert.Equal(new Vector2(3, 4), title.Rect.OffsetMax);
        // The reader keeps a Use as a child node that carries the template's name; it does not
        // open that template.
        var use = root.Children[1];
        Assert.Equal(("CloseButton", "@BtnCancel", new Vector2(-190, -170)), (use.Use, use.Name, use.Rect.Pos!.Value));
    }

    [Fact]
    public void BadNodeAttributesAreSkippedAndNamelessNodesLeftOut()
    {
        var t = TemplateReader.Read("""
            <Node name="Root">
              <Node name="A" size="wide" pos="1,2" anchor="middle" colour="red"/>
              <Node size="1,1"/>
              <Use name="B"/>
              <Node name="C"/>
            </Node>
            """, "T.xml");
        Assert.Equal(new[] { (2, "size"), (2, "anchor"), (2, "colour"), (3, "name"), (4, "template") },
            t.Errors.Select(e => (e.Line, e.Attribute ?? "")));
        // The Node without a name is dropped, but the Use without a template stays in the tree as
        // B although it was reported.
        Assert.Equal(new[] { "A", "B", "C" }, t.Root!.Children.Select(c => c.Name));
        Assert.Equal(new Vector2(1, 2), t.Root.Children[0].Rect.Pos);
        Assert.Null(t.Root.Children[0].Rect.Size);
    }

    [Theory]
    [InlineData("<Node name=\"A\">\n<Node name=\"B\">\n</Node>", 3)]
    [InlineData("<Image/>", 1)]
    [InlineData("<Use template=\"X\"/>", 1)]
    [InlineData("<!DOCTYPE x [<!ENTITY e \"boom\">]><Node name=\"&e;\"/>", 1)]
    public void UnreadableFilesGiveOneErrorAndNoRoot(string xml, int line)
    {
        var t = TemplateReader.Read(xml, "Bad.xml");
        Assert.Null(t.Root);
        Assert.Equal(line, Assert.Single(t.Errors).Line);
    }
}
