using Haul.Engine;
using Haul.Engine.Assets;
using Haul.Engine.UI;
using Haul.Tests.Support;

namespace Haul.Tests.Run;

/// <summary>
/// The real game scene with the item catalogue, toasts, sounds recorded and ad answers delivered every frame; helpers
/// to start a run the way the enter transition does (without the iris) and to find the run's containers.
/// </summary>
public abstract class RunTest : PanelTest
{
    protected readonly RecordingAudio Audio;

    protected RunTest()
    {
        Audio = RecordingAudio.Install();
        new ItemSystem().Setup(AssetPackage.Default.Load<string>(ItemSystem.CatalogueAsset).Asset!);
        new SceneObject("AdTick").AddComponent<AdTicker>();
        TextUI.Ins.Open();
        Host.Step(2);
    }

    protected static Game TheGame => Game.Ins!;
    protected static GameView View => GameView.Ins!;
    protected static PlayerController Player => PlayerController.Ins!;
    protected static MiniMap Map => MiniMap.Ins!;
    protected static Haul.SaveData Data => Haul.SaveData.Ins;

    protected static SceneView Scene => View.GetScene(GameView.MapRun)!.GetComponent<SceneView>()!;

    /// <summary>The scene switched to the map and the run screen open, as the enter transition leaves them; the run counts as played.</summary>
    protected GameUI BeginRun(int grade = 0)
    {
        MapData.Select = grade;
        BagBox.WeightLevelStart = grade * 3;
        View.SetScene(GameView.MapRun);
        var ui = OpenLoaded<GameUI>();
        Data.PlayCount += 1;
        Host.Step();
        return ui;
    }

    /// <summary>The containers standing in this run.</summary>
    protected static IEnumerable<BoxObject> Standing => Scene.boxObjects.Where(b => b.sceneObject.activeSelf);

    protected static BoxObject First(Func<BoxObject, bool> which) => Standing.First(which);

    /// <summary>The player put on <paramref name="box"/> and the contact made.</summary>
    protected void StandAt(BoxObject box)
    {
        Player.SetPosition(box.transform.position);
        Host.Step(2);
        Assert.Same(box, BoxObject.Select);
    }

    /// <summary>The player taken away from every container.</summary>
    protected void StandClear()
    {
        Player.SetPosition(new Vector3(12, 12, 0));
        Host.Step(2);
    }

    protected static T Node<T>(UIPanel panel, string path) where T : class =>
        panel.Go!.transform.Find(path)?.sceneObject.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    protected static SceneObject Node(UIPanel panel, string path) =>
        panel.Go!.transform.Find(path)?.sceneObject ?? throw new InvalidOperationException($"no node {path}");

    /// <summary>The texts of the toasts showing now.</summary>
    protected static List<string> Toasts() =>
        TextUI.Ins.Transform!.GetComponentsInChildren<TextUI.ListItem>(true).Where(i => i.sceneObject.activeSelf)
            .Select(i => i.transform.Find("@Rect/@Text")!.sceneObject.GetComponent<Label>()!.text).ToList();

    /// <summary>Drains the ad answers every frame, as the boot object does.</summary>
    sealed class AdTicker : Behaviour
    {
        protected override void Update() => AdHandler.Tick();
    }
}
