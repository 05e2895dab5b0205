using Haul.Engine.Templates;
using Haul.Engine.Testing;
using Haul.Engine.UI;

namespace Haul.Engine.Tests;

/// <summary>A headless host with a UI driver; builds screens from template text.</summary>
public abstract class UITest : IDisposable
{
    protected readonly HeadlessHost Host = new(1.0 / 60);
    protected internal readonly UiDriver Ui;
    protected readonly List<TemplateError> Errors = new();

    protected UITest() => Ui = new UiDriver(Host);

    /// <summary>Instantiates the template text as a scene root, runs one frame (wake, layout) and returns the root.</summary>
    protected SceneObject Build(string xml, string file = "Test.xml", bool allowErrors = false)
    {
        var root = TemplateInstantiator.Instantiate(TemplateReader.Read(xml, file), null, null, Errors);
        if (root == null || (!allowErrors && Errors.Count > 0)) throw new InvalidOperationException(string.Join("\n", Errors));
        Ui.Frames();
        return root;
    }

    /// <summary>A full-screen canvas with an event system around <paramref name="body"/>.</summary>
    protected SceneObject Screen(string body) => Build($"""
        <Node name="Canvas">
          <Canvas/>
          <EventSystem/>
          <PointerInputModule/>
          {body}
        </Node>
        """);

    protected static Vector2 Center => new(540, 960);

    public virtual void Dispose() => Host.Dispose();
}
