using Haul.Engine;
using Haul.Engine.Templates;
using Haul.Engine.Testing;
using Haul.Engine.UI;

namespace Haul.Tests.Support;

/// <summary>
/// A headless host with the real game scene (canvas, event system, <see cref="UIMgr"/>) and a UI
/// driver. Panels load through a <see cref="ControlledUILoader"/> (the package's templates, read at
/// once, so tests never wait for a file read) unless a test puts another loader in.
/// </summary>
[Collection(StaticStateCollection.Name)]
public abstract class PanelTest : IDisposable
{
    protected readonly HeadlessHost Host = new(1.0 / 60);
    protected readonly UiDriver Ui;
    protected readonly UIMgr Mgr;
    protected readonly ControlledUILoader Loader = new();

    protected PanelTest()
    {
        Ui = new UiDriver(Host);
        LoadGameScene();
        Host.Step();
        Mgr = UIMgr.Ins ?? throw new InvalidOperationException("GameScene has no UIMgr");
        UIMgr.Loader = Loader;
    }

    /// <summary>Loads the package's game scene with the game's components known to templates.</summary>
    public static void LoadGameScene()
    {
        TemplateTypes.Register(typeof(UIMgr).Assembly);
        TemplateSceneFactory.Load("GameScene");
    }

    /// <summary>Opens the panel and runs frames until its template is in.</summary>
    protected T OpenLoaded<T>() where T : UIPanel<T>, new()
    {
        var panel = UIPanel<T>.Ins;
        panel.Open();
        Assert.True(Host.RunUntil(() => panel.IsLoaded), $"{typeof(T).Name} did not load");
        return panel;
    }

    /// <summary>Runs frames, letting real time pass between them (file reads), until <paramref name="condition"/> holds or 10 s went by.</summary>
    protected bool RunUntilReal(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > 10) return false;
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Log lines at warning level or above that contain <paramref name="text"/>.</summary>
    protected List<string> Problems(string text) =>
        Host.Logs.Lines.Where(l => l.Level >= LogLevel.Warning && l.Message.Contains(text, StringComparison.Ordinal))
            .Select(l => l.Message).ToList();

    /// <summary>The screen point at the centre of cell (x, y) of a grid view (fractions of a cell shift it).</summary>
    protected static Vector2 Cell(BagGridView view, float x, float y)
    {
        var root = (RectTransform)view.transform.Find("@Root")!;
        return root.TransformPoint(new Vector3((x + 0.5f) * BagGridView.CellSize, -(y + 0.5f) * BagGridView.CellSize, 0));
    }

    /// <summary>The screen point at the centre of an item as it lies in a grid view.</summary>
    protected static Vector2 At(BagGridView view, BagItem item)
    {
        var (x, y, cw, ch) = item.GetBounds();
        return Cell(view, x + (cw - 1) * 0.5f, y + (ch - 1) * 0.5f);
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
