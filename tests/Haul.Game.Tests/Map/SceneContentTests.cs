/*
 * Loads the shipped scenes on a headless host and checks the content that the game code relies on
 * by index, count or layer. Most tests go through Load, which instantiates a scene by name, fails
 * on any template error and steps once so that components start and colliders can be queried.
 * SpawnPoints then gives the places where a player may begin, Reachable floods the free grid from
 * one of them, and Near or a trigger's bounds tells whether an object lies within walking
 * distance. The last test instead loads the whole game scene and reads its singletons.
 */
using Haul.Engine;
using Haul.Engine.Rendering;
using Haul.Engine.Templates;
using Haul.Engine.Testing;
using Haul.Tests.Support;

namespace Haul.Tests.Map;

/// <summary>The rules the code relies on in the shipped world scenes: kinds and counts, groups of three, names, spawn points, layers and reachability.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SceneContentTests : IDisposable
{
    readonly HeadlessHost _host = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so the game assembly's types are registered
    /// before any scene in that test is instantiated.
    /// </summary>
    public SceneContentTests() => TemplateTypes.Register(typeof(Game).Assembly);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A template error or a null root fails the calling test here, so callers can use the result
    /// without checking it again.
    /// </summary>
    SceneObject Load(string scene)
    {
        var errors = new List<TemplateError>();
        var root = TemplateInstantiator.Instantiate(scene, null, null, errors);
        Assert.Empty(errors);
        Assert.NotNull(root);
        _host.Step(); // starts, and a physics step
        return root!;
    }

    /// <summary>
    /// The spawn node is found by position, as the last child of the root. Adding another child
    /// after it in a scene would make that child the spawn node.
    /// </summary>
    static Transform Spawn(SceneObject root) => root.transform.GetChild(root.transform.childCount - 1);

    static IEnumerable<Vector2> SpawnPoints(SceneObject root)
    {
        var spawn = Spawn(root);
        // A spawn node without children is itself the one spawn point. With children, only their
        // positions count and the node's own is left out.
        if (spawn.childCount == 0) yield return spawn.position;
        for (int i = 0; i < spawn.childCount; i++) yield return spawn.GetChild(i).position;
    }

    /// <summary>
    /// The borders are excluded, so a point at exactly 0 or at the full width is outside.
    /// </summary>
    static bool InWorld(Vector2 p) => p.x > 0 && p.x < CameraTrack.MapWidth && p.y > 0 && p.y < CameraTrack.MapHeight;

    /// <summary>
    /// The places a player's circle (radius 0.4) can reach from <paramref name="start"/> on a 0.5-unit grid, moving
    /// between neighbouring free cells; free means no solid collider overlaps the circle.
    /// </summary>
    static HashSet<(int, int)> Reachable(Vector2 start)
    {
        const float cell = 0.5f;
        // The list is only a buffer reused by each query; the returned count is what decides
        // whether a cell is free.
        var filter = new ContactFilter2D();
        var hits = new List<Collider2D>();
        var seen = new HashSet<(int, int)>();
        var queue = new Queue<(int, int)>();
        // Dividing and truncating gives the cell: 3.7 / 0.5 = 7.4 becomes 7. The start cell enters
        // the set without an overlap test, so a start close to a wall can still spread to its free
        // neighbours.
        var first = ((int)(start.x / cell), (int)(start.y / cell));
        queue.Enqueue(first);
        seen.Add(first);
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var n = (x + dx, y + dy);
                var p = new Vector2((n.Item1 + 0.5f) * cell, (n.Item2 + 0.5f) * cell);
                // InWorld comes first and keeps the search finite even on a map with open edges.
                // The overlap query, made at the cell's centre, runs last because it costs the
                // most. A blocked cell is not remembered, so it may be queried again from another
                // side.
                if (!InWorld(p) || seen.Contains(n) || Physics2D.OverlapCircle(p, 0.4f, filter, hits) > 0) continue;
                // Cells are marked when queued, not when taken out, so none enters the queue
                // twice.
                seen.Add(n);
                queue.Enqueue(n);
            }
        }
        return seen;
    }

    /// <summary>
    /// Samples a square, not a circle, in steps of half a unit. A radius of 0.5 tries offsets -0.5,
    /// 0 and 0.5 on each axis, nine samples in all; 1.2 tries -1.2 to 0.8, which is 25 samples, and
    /// its far corner lies about 1.7 units away.
    /// </summary>
    static bool Near(HashSet<(int, int)> reach, Vector2 p, float radius)
    {
        for (float dx = -radius; dx <= radius; dx += 0.5f)
            for (float dy = -radius; dy <= radius; dy += 0.5f)
                if (reach.Contains(((int)((p.x + dx) / 0.5f), (int)((p.y + dy) / 0.5f)))) return true;
        return false;
    }

    [Fact]
    public void The_map_run_has_every_kind_in_complete_groups_points_spawns_and_the_ad_template()
    {
        var root = Load("MapScene");
        var view = root.GetComponent<SceneView>()!;
        // The view lists its ad containers among its boxes, so they are taken out before the
        // placed ones are checked.
        var boxes = view.boxObjects.Except(view.adBox).ToList();

        // Equality with 0 to 8 fails on a missing kind as well as on an unexpected one; repeats
        // are allowed.
        Assert.Equal(Enumerable.Range(0, 9), boxes.Select(b => b.type).Distinct().Order());
        // A run shows one container of each consecutive three, so a count such as 7 would leave an
        // incomplete group.
        Assert.True(view.boxLevel1.Count >= 3 && view.boxLevel1.Count % 3 == 0, "pottery jars in threes");
        Assert.True(view.boxLevel2.Count >= 3 && view.boxLevel2.Count % 3 == 0, "red-gold chests in threes");
        // Up to three ad containers appear in a run, and each takes the spot of a different
        // ordinary container.
        Assert.True(view.boxLevel0.Count >= 3, "room for three ad containers");
        foreach (var box in boxes)
        {
            Assert.True(box.GetComponent<Collider2D>() is { isTrigger: true }, box.name + ": trigger area");
            Assert.NotNull(box.sr?.sprite);
            Assert.NotNull(box.tickSr);
            Assert.True(InWorld(box.transform.position), box.name + " outside the map");
        }

        Assert.Equal(3, view.adBox.Count);
        Assert.True(view.adBoxPrefab is { IsAdBox: true });
        // The sprite is picked by an ad container's AdType, so the length and the absence of null
        // entries both matter.
        Assert.Equal(9, view.adBoxSprite.Length);
        Assert.All(view.adBoxSprite, s => Assert.NotNull(s));

        // The lowest grade keeps five points open, which needs at least that many in the scene.
        Assert.True(view.teleportObjects.Count >= 5, "at least five extraction points");
        foreach (var point in view.teleportObjects)
        {
            Assert.True(point.GetComponent<Collider2D>() is { isTrigger: true });
            Assert.True(point.ring != null && point.rotate != null && point.group != null && point.ball != null
                && point.portalAnim != null && point.countdownText != null && point.tipText != null, point.name + " is missing a part");
        }
        Assert.True(SpawnPoints(root).Count() >= 1);
    }

    [Fact]
    public void Every_container_and_point_of_the_map_can_be_walked_to_from_every_spawn_point()
    {
        var root = Load("MapScene");
        var view = root.GetComponent<SceneView>()!;
        // A run closes some of the points, so they are all activated to check each one, and the
        // following step lets physics take in the change.
        foreach (var point in view.teleportObjects) point.sceneObject.SetActive(true);
        _host.Step();
        var spawns = SpawnPoints(root).ToList();
        // One flood is enough for all spawns: a move between two free cells works both ways, so a
        // spawn close to the reached area shares the same walkable region.
        var reach = Reachable(spawns[0]);
        Assert.All(spawns.Skip(1), s => Assert.True(Near(reach, s, 0.5f), $"spawn {s} apart"));
        foreach (var box in view.boxObjects.Except(view.adBox))
            Assert.True(Near(reach, box.transform.position, 1.2f), box.name + " cannot be reached");
        foreach (var point in view.teleportObjects)
            Assert.True(Near(reach, point.transform.position, 0.6f), point.name + " cannot be reached");
        // the forest closes the map: nowhere near its edge can be reached
        Assert.All(reach, c => Assert.True(c.Item1 * 0.5f > 2 && c.Item1 * 0.5f < CameraTrack.MapWidth - 2
            && c.Item2 * 0.5f > 2 && c.Item2 * 0.5f < CameraTrack.MapHeight - 2));
    }

    [Fact]
    public void Home_has_each_facility_once_the_map_gate_by_the_name_the_guide_looks_for()
    {
        var root = Load("HomeScene");
        var facilities = root.GetComponentsInChildren<BoxObject>();
        // There is no Distinct here, unlike in the map test, so a facility placed twice fails as
        // well as a missing one.
        Assert.Equal(Enumerable.Range(0, 6), facilities.Select(f => f.type).Order());
        Assert.Equal("btn_进入峡谷", Assert.Single(facilities, f => f.type == 0).name);
        Assert.NotNull(SceneObject.Find("btn_进入峡谷")?.GetComponent<SpriteRenderer>());
        var reach = Reachable(SpawnPoints(root).Single());
        foreach (var f in facilities)
        {
            Assert.True(f.GetComponent<Collider2D>() is { isTrigger: true });
            Assert.NotNull(f.sr?.sprite);
            // the player can stand in the trigger area
            var area = f.GetComponent<Collider2D>()!.bounds;
            // Turns a cell back into its centre, so (3, 4) becomes (1.75, 2.25), and tests that
            // against the collider's bounding box.
            Assert.Contains(reach, c => area.Contains(new Vector2((c.Item1 + 0.5f) * 0.5f, (c.Item2 + 0.5f) * 0.5f)));
        }
    }

    [Fact]
    public void Every_stand_of_the_hall_can_be_walked_to_from_the_spawn_point()
    {
        var root = Load("ShowHall");
        var stands = root.GetComponentInChildren<ShowItemObject>()!.transform;
        Assert.Equal(11, stands.childCount);
        var reach = Reachable(SpawnPoints(root).Single());
        for (int i = 0; i < 11; i++)
        {
            var stand = stands.GetChild(i);
            Assert.True(stand.sceneObject.GetComponent<Collider2D>() is { isTrigger: true });
            // The picture is taken by child index, so the order of children within a stand
            // matters.
            Assert.NotNull(stand.GetChild(1).sceneObject.GetComponent<SpriteRenderer>());
            var area = stand.sceneObject.GetComponent<Collider2D>()!.bounds;
            Assert.Contains(reach, c => area.Contains(new Vector2((c.Item1 + 0.5f) * 0.5f, (c.Item2 + 0.5f) * 0.5f)));
        }
    }

    [Fact]
    public void The_game_scene_has_the_three_scenes_and_the_player_draws_over_the_ground_and_containers()
    {
        // The singletons read below exist only once the game scene is loaded, so loading and
        // stepping come first.
        PanelTest.LoadGameScene();
        _host.Step(2);
        var player = PlayerController.Ins!;
        var view = GameView.Ins!;
        Assert.Equal(3, view.scenePrefab.Count);
        Assert.All(view.scenePrefab, t => Assert.NotNull(t));
        Assert.Equal(9, view.adCardSprites.Count);
        Assert.All(view.adCardSprites, s => Assert.NotNull(s));

        var body = player.GetComponentInChildren<SpriteRenderer>()!;
        View(GameView.MapRun);
        var map = view.GetScene(GameView.MapRun)!;
        // Passing true includes inactive containers, since a run hides two of each group of three.
        // The order must be strictly lower, because a tie would not settle which sprite is on top.
        Assert.All(map.GetComponentsInChildren<BoxObject>(true), b => Assert.True(b.GetComponent<SpriteRenderer>()!.sortingOrder < body.sortingOrder));
        var floor = map.transform.Find("Ground/Floor")!.sceneObject.GetComponent<SpriteRenderer>()!;
        Assert.True(floor.sortingOrder < body.sortingOrder);
        // The world's colliders meet the player on layer 0; the maps' icons sit on their own layer, which nothing meets.
        var colliders = map.GetComponentsInChildren<Collider2D>(true);
        Assert.All(colliders, c => Assert.Equal(c.GetComponentInParent<MiniMap>(true) == null ? 0 : MiniMap.MapLayer, c.layer));
        // Without this, the check above would also pass on a map whose icons have no colliders at
        // all.
        Assert.Contains(colliders, c => c.layer == MiniMap.MapLayer);
        Assert.True(Physics2D.GetIgnoreLayerCollision(MiniMap.MapLayer, 0));
    }

    static void View(int scene) => GameView.Ins!.SetScene(scene);
}
