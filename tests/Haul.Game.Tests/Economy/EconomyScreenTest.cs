using Haul.Engine;
using Haul.Engine.UI;
using Haul.Tests.Support;
using Random = Haul.Engine.Random;

namespace Haul.Tests.Economy;

/// <summary>
/// Base of the exchange and mailbox screen tests: the game scene with its real templates, a catalogue of
/// plain 1×1 items "item0".."item34" (price 10 × id) and collectibles "item35".."item45" (price 1000),
/// a clock the test moves, and the toasts and sounds raised.
/// </summary>
public abstract class EconomyScreenTest : PanelTest
{
    protected readonly FakeClock Clock = new();
    RecordingAudio _audio = null!;

    /// <summary>The one-shot clips played, by name, in order.</summary>
    protected List<string> Sounds => _audio.Shots;

    protected EconomyScreenTest()
    {
        var records = Enumerable.Range(0, 46).Select(i => i >= 35
            ? new BagItemData { id = i, quality = 6, width = 1, height = 1, price = 1000, itemName = "item" + i, itemDesc = "desc" + i }
            : new BagItemData { id = i, quality = 1, width = 1, height = 1, price = 10 * i, itemName = "item" + i });
        new ItemSystem().Setup(Serialize.ToJson(records.ToList()));
        TimeManager.Clock = Clock;
        TimeManager.Init(Clock.DeviceUtcTicks);
        _audio = RecordingAudio.Install(); // after the host reset the statics
        OpenLoaded<TextUI>(); // as at start-up
        Host.Step(2); // the game state's first steps: totals, slots
    }

    protected static Haul.SaveData Data => Haul.SaveData.Ins;

    protected static Game State => Game.Ins!;

    protected static long Now => TimeManager.Now.Ticks;

    /// <summary>Sale lengths the listings draw, in order.</summary>
    protected static void SaleSeconds(params int[] seconds) => Random.Source = new ScriptedRandom(seconds);

    /// <summary>The warehouse becomes these pages (page 0 the bag).</summary>
    protected static void Pages(params BagGrid[] pages)
    {
        State.allGrids.Clear();
        State.allGrids.AddRange(pages);
    }

    protected static BagItem Put(BagGrid grid, int id)
    {
        var item = BagItem.Create(id);
        Assert.True(grid.TryAdd(item, false), $"no room for item {id}");
        return item;
    }

    protected static Shelf Listing(int id, int count, int stage, long endTick, long? startTick = null) =>
        new() { Item = BagItem.Create(id), Count = count, RateStage = stage, StartTick = startTick ?? Now, EndTick = endTick };

    /// <summary>Real time passes on the trusted clock; then one frame runs.</summary>
    protected void Wait(TimeSpan span)
    {
        Clock.Advance(span);
        Host.Step(3);
    }

    /// <summary>The texts of the toasts showing now.</summary>
    protected static List<string> Toasts() =>
        TextUI.Ins.Transform?.GetComponentsInChildren<TextUI.ListItem>()
            .Select(t => t.GetComponentInChildren<Label>()!.text).ToList() ?? [];

    protected static SceneObject Node(UIPanel panel, string path) =>
        panel.Go!.transform.Find(path)?.sceneObject ?? throw new InvalidOperationException($"no node {path} in {panel.ResPath}");

    protected static string Text(UIPanel panel, string path) => Node(panel, path).GetComponent<Label>()!.text;

    protected static string Text(SceneObject row, string path) =>
        (row.transform.Find(path) ?? throw new InvalidOperationException($"no node {path} in {row.name}")).sceneObject.GetComponent<Label>()!.text;

    protected static bool Shown(UIPanel panel, string path) => Node(panel, path).activeInHierarchy;

    protected static bool Shown(SceneObject row, string path) => row.transform.Find(path)!.sceneObject.activeInHierarchy;

    /// <summary>Row <paramref name="index"/> of the list at <paramref name="path"/>, which must be in view.</summary>
    protected static SceneObject Row(UIPanel panel, string path, int index) =>
        Node(panel, path).GetComponent<VirtualList>()!.visibleRows.Single(r => r.Index == index).Row;

    protected void Click(UIPanel panel, string path) => Ui.Click(Node(panel, path));

    protected void Click(SceneObject row, string path) => Ui.Click(row.transform.Find(path)!.sceneObject);
}
