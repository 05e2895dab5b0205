/*
 * Checks UI templates by building them for real: concrete panel types come from reflection,
 * template addresses from the package manifest, and each name becomes one theory row. Both
 * theories instantiate under a layer root, bind, step one frame and then require that no binder,
 * template or exception problem was logged. A new panel or template is therefore covered without
 * editing a list.
 */
using System.Reflection;
using Haul.Engine;
using Haul.Engine.Assets;
using Haul.Engine.Templates;
using Haul.Tests.Support;

namespace Haul.Tests.Panels;

/// <summary>Every screen of the game and every UI template of the package instantiates and binds cleanly.</summary>
public sealed class TemplateCheckTests : PanelTest
{
    public static TheoryData<string> PanelClasses()
    {
        var data = new TheoryData<string>();
        // Rows carry the simple class name, which the theory resolves again with Single, so two
        // panel classes sharing a name would fail there.
        foreach (var t in PanelTypes()) data.Add(t.Name);
        return data;
    }

    public static TheoryData<string> UITemplates()
    {
        var data = new TheoryData<string>();
        var package = new AssetPackage(Haul.Engine.Platform.AppFolders.PackageRoot);
        // The path decides what counts as a UI template, but the row carries the address, which is
        // what the instantiator takes.
        foreach (var f in package.Manifest.Files)
            if (f.Path.StartsWith("UI/", StringComparison.Ordinal) && f.Path.EndsWith(".xml", StringComparison.Ordinal)) data.Add(f.Address);
        return data;
    }

    static IEnumerable<Type> PanelTypes() =>
        typeof(UIPanel).Assembly.GetTypes().Where(t => !t.IsAbstract && typeof(UIPanel).IsAssignableFrom(t)).OrderBy(t => t.Name);

    /// <summary>
    /// A static property of a base class is not found through the derived type by default, so the
    /// lookup goes to UIPanel&lt;&gt; closed over the panel type.
    /// </summary>
    static UIPanel InstanceOf(Type panelType) =>
        (UIPanel)typeof(UIPanel<>).MakeGenericType(panelType).GetProperty("Ins")!.GetValue(null)!;

    /// <summary>
    /// Keeps the reflection scan honest: if it stopped finding panels, the theory would lose rows
    /// without failing on them.
    /// </summary>
    [Fact]
    public void The_kit_panels_are_among_the_panels_checked() =>
        Assert.Superset(new HashSet<string> { "TextUI", "PopupUI", "CoinUI" }, PanelTypes().Select(t => t.Name).ToHashSet());

    [Theory]
    [MemberData(nameof(PanelClasses))]
    public void A_panel_has_a_template_whose_bound_fields_all_resolve(string panelClass)
    {
        var type = PanelTypes().Single(t => t.Name == panelClass);
        var panel = InstanceOf(type);
        Assert.True(AssetPackage.Default.Contains(panel.ResPath), $"no template \"{panel.ResPath}\" in the package");

        var go = TemplateInstantiator.Instantiate(panel.ResPath, Mgr.LayerRoot(panel.Layer));
        Assert.NotNull(go);
        AutoBindExtend.AutoBind(panel, go.transform);
        BindComponents(go);
        Host.Step();

        Assert.Empty(Problems("[UIBinder]"));
        Assert.Empty(Problems("[Template]"));
        Assert.Empty(Problems("Exception"));
    }

    [Theory]
    [MemberData(nameof(UITemplates))]
    public void A_ui_template_instantiates_without_errors_and_its_components_bind(string address)
    {
        var go = TemplateInstantiator.Instantiate(address, Mgr.LayerRoot(UILayer.Panel));
        Assert.NotNull(go);
        BindComponents(go);
        Host.Step();

        Assert.Empty(Problems("[UIBinder]"));
        Assert.Empty(Problems("[Template]"));
        Assert.Empty(Problems("Exception"));
    }

    // Components with bound fields bind against their own node (rows, tab items, tips).
    static void BindComponents(SceneObject root)
    {
        // DeclaredOnly looks at the component's own class, so bound fields that are only inherited
        // do not trigger a bind here.
        foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
            if (c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Any(f => f.IsDefined(typeof(AutoBindAttribute))))
                c.AutoBind();
    }
}
