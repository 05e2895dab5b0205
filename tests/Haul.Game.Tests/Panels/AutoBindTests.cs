/*
 * Checks how fields marked AutoBind are filled from a tree of named nodes. Build makes a fresh
 * tree from the XML text for each use, and the binder then looks up each marked field by a name
 * derived from the field or given in the attribute. The type of the field decides what is stored:
 * a component, the transform or the scene object itself. The host must exist and the row types
 * must be registered before a tree is built, and the host also collects the log lines that are
 * checked.
 */
using Haul.Engine;
using Haul.Engine.Templates;
using Haul.Engine.Testing;
using Haul.Engine.UI;
using Haul.Tests.Support;

namespace Haul.Tests.Panels;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because the host and the
/// type registry are shared static state.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class AutoBindTests : IDisposable
{
    readonly HeadlessHost _host = new();

    /// <summary>
    /// Without this registration the template reader could not turn the AutoBindTests.Row element
    /// into a component.
    /// </summary>
    public AutoBindTests() => TemplateTypes.Register(typeof(Row).Assembly);

    public void Dispose() => _host.Dispose();

    public class Base
    {
        [AutoBind] public Label? _title;
    }

    /// <summary>
    /// Each field stands for one rule, and the declaration order matters too, since the log lines
    /// for missing nodes are expected in it.
    /// </summary>
    public sealed class Target : Base
    {
        [AutoBind] public Button? _btnOk;
        [AutoBind] public Label? title;
        [AutoBind] public Label? _sub;
        [AutoBind] public Transform? _box;
        [AutoBind] public SceneObject? _panel;
        [AutoBind] public Label? _noLabel;
        [AutoBind("")] public Image? root;
        [AutoBind("@Title")] public Label? named;
        [AutoBind] public Label? _hidden;
        [AutoBind] public SceneObject? _inner;
        [AutoBind] public SceneObject? _x;
        public Label? unmarked;
    }

    public sealed class Row : Behaviour
    {
        [AutoBind] public Label? _text;
    }

    public class BaseRow : Behaviour
    {
        [AutoBind] public Label? _text;
    }

    public sealed class SubRow : BaseRow;

    const string Tree = """
        <Node name="Root">
          <Image/>
          <Node name="@BtnOk"><Button/></Node>
          <Node name="Plain">
            <Node name="@BtnOk"><Button/></Node>
            <Node name="@Title"><Label/></Node>
          </Node>
          <Node name="#Row">
            <Node name="@Hidden"><Label/></Node>
          </Node>
          <Node name="#@Sub">
            <Label/>
            <Node name="@Inner"/>
          </Node>
          <Node name="#@X"/>
          <Node name="@Box"/>
          <Node name="@Panel"/>
          <Node name="@NoLabel"/>
          <Node name="Item">
            <AutoBindTests.Row/>
            <Node name="@Text"><Label/></Node>
          </Node>
        </Node>
        """;

    static SceneObject Build() => TemplateInstantiator.Instantiate(TemplateReader.Read(Tree, "Tree.xml"))!;

    /// <summary>
    /// Only one leading underscore is removed, so "__x" keeps its second. A lone "_" is kept, as
    /// nothing would be left of the name.
    /// </summary>
    [Theory]
    [InlineData("_btnOk", "@BtnOk")]
    [InlineData("text", "@Text")]
    [InlineData("btnBack", "@BtnBack")]
    [InlineData("__x", "@_x")]
    [InlineData("_", "@_")]
    [InlineData("_1st", "@1st")]
    public void A_field_name_becomes_an_at_sign_name_without_its_underscore_and_upper_cased(string field, string node) =>
        Assert.Equal(node, AutoBindExtend.NodeName(field));

    [Fact]
    public void Fields_bind_to_their_nodes_by_the_naming_rules()
    {
        var root = Build();
        // The stray label is put in beforehand to tell a cleared field from an untouched one:
        // _noLabel must become null, while the unmarked and the inherited field must keep it.
        var stray = new SceneObject("stray").AddComponent<Label>();
        var t = new Target { _noLabel = stray, unmarked = stray, _title = stray };

        AutoBindExtend.AutoBind(t, root.transform);

        var find = (string path) => root.transform.Find(path)!.sceneObject;
        Assert.Same(find("Plain/@BtnOk").GetComponent<Button>(), t._btnOk);   // the later of two equal names
        Assert.Same(find("Plain/@Title").GetComponent<Label>(), t.title);
        Assert.Same(t.title, t.named);
        Assert.Same(find("#@Sub").GetComponent<Label>(), t._sub);             // "#@" nodes are entered without "#"
        Assert.Same(find("@Box").transform, t._box);
        Assert.Same(find("@Panel"), t._panel);
        Assert.Same(root.GetComponent<Image>(), t.root);                     // the empty name is the root
        Assert.Null(t._noLabel);                                             // a node without the component
        Assert.Same(stray, t.unmarked);
        Assert.Same(stray, t._title);                                        // inherited fields are not bound
    }

    [Fact]
    public void A_node_below_a_hash_node_is_not_found_and_each_missing_field_logs_one_line()
    {
        var t = new Target();
        AutoBindExtend.AutoBind(t, Build().transform);

        Assert.Null(t._hidden);
        Assert.Null(t._inner);
        Assert.Null(t._x);
        var lines = _host.Logs.Lines.Where(l => l.Message.StartsWith("[UIBinder]")).ToList();
        Assert.All(lines, l => Assert.Equal(LogLevel.Error, l.Level));
        // The list is exact: _noLabel adds no line, because its node was found and only the
        // component is missing.
        Assert.Equal([
            "[UIBinder] 未找到节点: @Hidden (Field: _hidden)",
            "[UIBinder] 未找到节点: @Inner (Field: _inner)",
            "[UIBinder] 未找到节点: @X (Field: _x)",
        ], lines.Select(l => l.Message));
    }

    [Fact]
    public void A_component_binds_against_its_own_transform()
    {
        var root = Build();
        var row = root.transform.Find("Item")!.sceneObject.GetComponent<Row>()!;
        // The field is cleared first, so a value found afterwards can only come from the call
        // below.
        row._text = null;

        row.AutoBind();

        Assert.Same(root.transform.Find("Item/@Text")!.sceneObject.GetComponent<Label>(), row._text);
    }

    [Fact]
    public void A_row_subclass_binds_the_fields_of_the_base_it_names()
    {
        var item = Build().transform.Find("Item")!.sceneObject;
        var row = item.AddComponent<SubRow>();

        // Without an argument only the fields declared by the object's own class are bound, and
        // SubRow declares none.
        row.AutoBind();
        Assert.Null(row._text); // its own class declares none
        row.AutoBind(typeof(BaseRow));

        Assert.Same(item.transform.Find("@Text")!.sceneObject.GetComponent<Label>(), row._text);
        // Row is not a base class of SubRow, so naming it is an error and not a call that does
        // nothing.
        Assert.Throws<ArgumentException>(() => row.AutoBind(typeof(Row)));
    }
}
