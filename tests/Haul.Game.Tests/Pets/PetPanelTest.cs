using Haul.Engine;
using Haul.Engine.UI;
using Haul.Tests.Support;

namespace Haul.Tests.Pets;

/// <summary>The game scene with the toast layer open, and helpers to reach a screen's nodes by path.</summary>
public abstract class PetPanelTest : PanelTest
{
    protected PetPanelTest()
    {
        TextUI.Ins.Open();
        Assert.True(Host.RunUntil(() => TextUI.Ins.IsLoaded));
    }

    protected static Haul.SaveData Data => Haul.SaveData.Ins;

    protected static PetData Own(int key, int level, int skill = 1)
    {
        var pet = new PetData { id = key, level = level, skill = skill };
        Data.Pets[key] = pet;
        return pet;
    }

    /// <summary>The toasts on screen now, oldest first.</summary>
    protected static List<string> Toasts() =>
        TextUI.Ins.Transform!.GetComponentsInChildren<TextUI.ListItem>()
            .Select(i => i.transform.Find("@Rect/@Text")!.sceneObject.GetComponent<Label>()!.text).ToList();

    protected SceneObject Node(UIPanel panel, string path) => Ui.Get(panel.Go!, path);

    protected string Text(UIPanel panel, string path) => Node(panel, path).GetComponent<Label>()!.text;

    protected bool Shown(UIPanel panel, string path) => Ui.Find(panel.Go!, path) != null;

    /// <summary>Clicks the node and lets a frame pass.</summary>
    protected void Tap(UIPanel panel, string path)
    {
        Ui.Click(Node(panel, path));
        Host.Step();
    }

    /// <summary>The row object a virtual list shows for the entry <paramref name="match"/> picks.</summary>
    protected static SceneObject Row<T>(UIPanel panel, Func<T, bool> match) where T : Component =>
        panel.Go!.GetComponentInChildren<VirtualList>()!.visibleRows.Select(r => r.Row).First(r => match(r.GetComponent<T>()!));

    protected bool Saved() => File.Exists(Data.FileDataName());
}
