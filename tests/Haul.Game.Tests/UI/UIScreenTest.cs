using Haul.Engine;
using Haul.Engine.Templates;
using Haul.Engine.Testing;

namespace Haul.Tests.UI;

/// <summary>A headless host with a UI driver that builds canvases of game components from template text.</summary>
[Collection(Support.StaticStateCollection.Name)]
public abstract class UIScreenTest : IDisposable
{
    protected readonly HeadlessHost Host = new(1.0 / 60);
    protected readonly UiDriver Ui;

    protected UIScreenTest()
    {
        Ui = new UiDriver(Host);
        TemplateTypes.Register(typeof(UIGridRect).Assembly);
    }

    /// <summary>A canvas named <paramref name="name"/> holding <paramref name="body"/>, woken and laid out.</summary>
    protected SceneObject Screen(string body, string name = "Canvas")
    {
        var errors = new List<TemplateError>();
        var root = TemplateInstantiator.Instantiate(TemplateReader.Read($"""<Node name="{name}"><Canvas/>{body}</Node>""", "Test.xml"), null, null, errors);
        if (root == null || errors.Count > 0) throw new InvalidOperationException(string.Join("\n", errors));
        Ui.Frames();
        return root;
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
