using Haul.Engine;
using Haul.Engine.UI;
using Haul.Tests.Support;

namespace Haul.Tests.Run;

/// <summary>
/// The real game scene with the item catalogue, toasts, the item-move layer, sounds recorded and ad answers delivered every frame; helpers
/// to start a run the way the enter transition does (without the iris) and to find the run's containers.
/// </summary>
public abstract class RunTest : PanelTest
{
    protected readonly RecordingAudio Audio;

    protected RunTest()
    {
        Audio = RecordingAudio.Install();
        new SceneObject("AdTick").AddComponent<AdTicker>();
        TextUI.Ins.Open();
        OpenLoaded<BagSystemUI>(); // the item-move layer, open for the whole game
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

    /// <summary>A pet with skill <paramref name="skillId"/> owned and equipped, its skill at row <paramref name="skillRow"/>.</summary>
    protected static void Equip(int skillId, int skillRow = 0)
    {
        var info = PetSystem.petInfos.First(p => p.skillId == skillId);
        Data.Pets[info.Key] = new PetData { id = info.Key, level = 1, skill = skillRow };
        Data.EquippedPetId = info.Key;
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

    /// <summary>Where a press holds the joystick: on its area, clear of the run screen's buttons.</summary>
    protected static readonly Vector2 StickPress = new(320, 900);

    /// <summary>
    /// Walks the player with the joystick, the pointer held on its area and pushed toward each cell of a free path to
    /// <paramref name="goal"/>, until <paramref name="arrived"/> holds; then lets go.
    /// </summary>
    protected void WalkTo(Vector2 goal, Func<bool> arrived)
    {
        var path = PathTo(Player.transform.position, goal);
        Ui.MoveTo(StickPress);
        Ui.Press();
        int next = 0;
        for (int frame = 0; frame < 20000 && !arrived(); frame++)
        {
            var at = (Vector2)Player.transform.position;
            while (next < path.Count - 1 && (path[next] - at).magnitude < 0.3f) next++;
            var to = path[next] - at;
            Ui.MoveTo(StickPress + (to.magnitude > 1e-4f ? to / to.magnitude : Vector2.zero) * 80);
        }
        Ui.Release();
        Assert.True(arrived(), $"the player did not get to {goal}; stopped at {Player.transform.position}");
    }

    /// <summary>Cell centres (0.5 units) from <paramref name="from"/> to <paramref name="goal"/> that the player's body fits through.</summary>
    static List<Vector2> PathTo(Vector2 from, Vector2 goal)
    {
        const float cell = 0.5f;
        var hits = new List<Collider2D>();
        var filter = new ContactFilter2D();
        bool Free(Vector2 p)
        {
            Physics2D.OverlapCircle(p, 0.45f, filter, hits);
            return hits.All(h => h.GetComponentInParent<PlayerController>() != null);
        }
        (int, int) Cell(Vector2 p) => ((int)(p.x / cell), (int)(p.y / cell));
        Vector2 Centre((int X, int Y) c) => new((c.X + 0.5f) * cell, (c.Y + 0.5f) * cell);
        var start = Cell(from);
        var end = Cell(goal);
        var previous = new Dictionary<(int, int), (int, int)> { [start] = start };
        var queue = new Queue<(int, int)>();
        queue.Enqueue(start);
        while (queue.Count > 0 && !previous.ContainsKey(end))
        {
            var (x, y) = queue.Dequeue();
            foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var n = (x + dx, y + dy);
                if (previous.ContainsKey(n) || (n != end && !Free(Centre(n)))) continue;
                previous[n] = (x, y);
                queue.Enqueue(n);
            }
        }
        Assert.True(previous.ContainsKey(end), $"no way from {from} to {goal}");
        var path = new List<Vector2> { goal };
        for (var c = previous[end]; c != start; c = previous[c]) path.Add(Centre(c));
        path.Reverse();
        return path;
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
