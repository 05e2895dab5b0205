/*
 * Builds a small map in code and checks what SceneView does each time its root is activated. Build
 * leaves the root inactive, so a test can still set the grade before SetActive(true) starts the
 * first run; NextRun toggles the root to start another. Tests that need known or repeatable draws
 * replace or seed the shared Random after that first activation, because the set-up draws from it
 * too. Results are read from the view's lists and compared with _boxes and _points, which keep
 * creation order.
 */
using Haul.Engine;
using Haul.Engine.Rendering;
using Haul.Tests.Support;
using Random = Haul.Engine.Random;

namespace Haul.Tests.Map;

/// <summary>The map run's per-run set-up on a small scene built in code: groups of three, ad containers and the open extraction points.</summary>
public class SceneViewTests : StaticStateTest
{
    readonly SceneObject _root = new("Map");
    /// <summary>
    /// Holds the containers in creation order, which is also their child order, so the view's
    /// sorted lists can be compared with it.
    /// </summary>
    readonly List<BoxObject> _boxes = new();
    readonly List<TeleportObject> _points = new();
    /// <summary>
    /// Nine separate one-pixel sprites, so a reference comparison tells exactly which index was
    /// used.
    /// </summary>
    readonly Sprite[] _adSprites = Enumerable.Range(0, 9).Select(i => Sprite.Create(Texture.FromPixels(1, 1, new byte[4], "ad" + i))).ToArray();

    /// <summary>Containers of these kinds in this order, <paramref name="points"/> extraction points, the ad template; not yet enabled.</summary>
    SceneView Build(int[] kinds, int points = 7)
    {
        // Activation runs the set-up, so the root stays off until the hierarchy, the template and
        // the sprites are all in place.
        _root.SetActive(false);
        var boxRoot = new SceneObject("@BoxRoot", _root.transform);
        for (int i = 0; i < kinds.Length; i++)
        {
            var obj = new SceneObject($"Box{i}", boxRoot.transform);
            // Containers stand ten units apart, so a position identifies one container: (20, 0)
            // can only be Box2.
            obj.transform.position = new Vector2(i * 10, 0);
            obj.AddComponent<SpriteRenderer>();
            var box = obj.AddComponent<BoxObject>();
            box.type = kinds[i];
            _boxes.Add(box);
        }
        var endRoot = new SceneObject("@EndRoot", _root.transform);
        for (int i = 0; i < points; i++) _points.Add(new SceneObject($"End{i}", endRoot.transform).AddComponent<TeleportObject>());
        var templates = new SceneObject("Templates", _root.transform);
        // The inactive parent keeps the template itself from appearing as a container in the
        // running scene.
        templates.SetActive(false);
        var ad = new SceneObject("AdBox", templates.transform);
        ad.AddComponent<SpriteRenderer>();
        // Only the template and its sprites are assigned. The view fills its container and point
        // lists itself from the hierarchy.
        var view = _root.AddComponent<SceneView>();
        view.adBoxPrefab = ad.AddComponent<BoxObject>();
        view.adBoxPrefab.type = 9;
        view.adBoxSprite = _adSprites;
        return view;
    }

    /// <summary>
    /// Five ordinary containers, six of kind 2 and three of kind 8. The kind 2 groups stand on both
    /// sides of kind 8, so they only become neighbours once sorted into their own list.
    /// </summary>
    static readonly int[] Kinds = [0, 1, 3, 6, 7, 2, 2, 2, 8, 8, 8, 2, 2, 2];

    /// <summary>
    /// The root has to go off first, since activating an object that is already active changes
    /// nothing.
    /// </summary>
    void NextRun()
    {
        _root.SetActive(false);
        _root.SetActive(true);
    }

    [Fact]
    public void Containers_are_sorted_by_kind_in_child_order_and_three_ad_containers_are_made()
    {
        var view = Build(Kinds);
        _root.SetActive(true);

        // Ordinary containers are compared after sorting because the ad draw may swap entries in
        // this list. The two lists below must match child order exactly, as their groups of three
        // depend on it.
        Assert.Equal([0, 1, 3, 6, 7], view.boxLevel0.Select(b => b.type).Order());
        Assert.Equal(_boxes.Where(b => b.type == 2), view.boxLevel1);
        Assert.Equal(_boxes.Where(b => b.type == 8), view.boxLevel2);
        Assert.Equal(3, view.adBox.Count);
        Assert.Equal(_boxes.Count + 3, view.boxObjects.Count);
        // Sorting by name restores creation order only while the numbers have one digit: End10
        // would sort before End2.
        Assert.Equal(_points, view.teleportObjects.OrderBy(p => p.name));
    }

    [Fact]
    public void Each_run_closes_every_container_and_shows_one_of_each_group_of_three()
    {
        var view = Build(Kinds);
        _root.SetActive(true);
        var shown = new HashSet<BoxObject>();
        // With even draws, a given member stays hidden through all 60 runs with a chance of
        // (2/3)^60, about 3 in 10^11.
        for (int run = 0; run < 60; run++)
        {
            // Every container is opened before the next run, so finding them closed afterwards
            // proves that the run closed them.
            foreach (var box in view.boxObjects)
            {
                box.isOpen = true;
                box.SetTick(true);
            }
            NextRun();
            Assert.All(view.boxObjects, b => Assert.False(b.isOpen));
            foreach (var list in new[] { view.boxLevel1, view.boxLevel2 })
                for (int g = 0; g < list.Count; g += 3)
                    Assert.Single(list.Skip(g).Take(3), b => b.sceneObject.activeSelf);
            shown.UnionWith(view.boxLevel1.Concat(view.boxLevel2).Where(b => b.sceneObject.activeSelf));
        }
        Assert.Equal(9, shown.Count); // every member of a group gets its turn
    }

    /// <summary>
    /// The count rows sit on the edges of the ranges: 0, then 1 and 5, then 6 and 9. Colours weigh
    /// 2, 5 and 3, and a taken colour drops out. Draws 9, 4, 0 therefore give red (7 to 9 of 10),
    /// then gold (2 to 6 of the remaining 7), then blue.
    /// </summary>
    public static TheoryData<int, int[], int[]> AdDraws => new()
    {
        // first draw (of 10: 1 | 5 | 4 → one, two, three ad containers), the colour draws → colours (0 blue, 1 gold, 2 red)
        { 0, [0], [0] },
        { 1, [2, 0], [1, 0] },
        { 5, [7, 0], [2, 0] },
        { 6, [0, 0, 0], [0, 1, 2] },
        { 9, [9, 4, 0], [2, 1, 0] },
    };

    [Theory]
    [MemberData(nameof(AdDraws))]
    public void Ad_containers_take_an_ordinary_spot_in_distinct_colours_of_the_run_grade(int countDraw, int[] colourDraws, int[] colours)
    {
        var view = Build(Kinds);
        // Activation already makes one ad draw of its own. The grade and the scripted numbers are
        // set after it, so that only the explicit InitAdBox call uses them.
        _root.SetActive(true);
        BagBox.WeightLevelStart = 3; // grade A
        int n = colours.Length;
        // count; one spot draw per ad container (0, 1, 2: no swaps); one colour draw each
        var draws = new List<int> { countDraw };
        // The script must follow the order in which InitAdBox draws. For the row starting with 6
        // it reads 6, then spots 0, 1, 2, then colours 0, 0, 0.
        draws.AddRange(Enumerable.Range(0, n));
        draws.AddRange(colourDraws);
        Random.Source = new ScriptedRandom(draws.ToArray());

        view.InitAdBox();

        var active = view.adBox.Where(a => a.sceneObject.activeSelf).ToList();
        // WeightLevelStart shifts the colour, so gold (1) becomes AdType 4 here.
        Assert.Equal(colours.Select(c => c + 3), active.Select(a => a.AdType));
        for (int k = 0; k < n; k++)
        {
            Assert.False(view.boxLevel0[k].sceneObject.activeSelf);
            Assert.Equal(view.boxLevel0[k].transform.position, active[k].transform.position);
            Assert.Same(_adSprites[active[k].AdType], active[k].sr!.sprite);
        }
        Assert.All(view.boxLevel0.Skip(n), b => Assert.True(b.sceneObject.activeSelf));
    }

    [Fact]
    public void Over_many_runs_the_ad_containers_follow_their_weights()
    {
        var view = Build(Kinds);
        _root.SetActive(true);
        // A fixed seed makes the counts the same on each execution, so the tolerances below cannot
        // fail by chance.
        Random.InitState(20261227);
        var counts = new int[4];
        var firstColour = new int[3];
        const int runs = 20000;
        for (int i = 0; i < runs; i++)
        {
            view.InitAdBox();
            var active = view.adBox.Where(a => a.sceneObject.activeSelf).ToList();
            counts[active.Count]++;
            // The first active container holds the first colour drawn, when none is taken yet, so
            // its share shows the plain weights. The index fits the array of three only while
            // WeightLevelStart adds nothing to AdType.
            firstColour[active[0].AdType]++;
            Assert.Equal(active.Count, active.Select(a => a.AdType).Distinct().Count());
            // Also proves that spots hidden by the previous draw are shown again; otherwise the
            // active count would shrink from run to run.
            Assert.Equal(view.boxLevel0.Count - active.Count, view.boxLevel0.Count(b => b.sceneObject.activeSelf));
        }
        Assert.Equal(0, counts[0]);
        // The standard deviation of a share over 20,000 runs is at most 0.0035, so the tolerance
        // of 0.015 is over four of them.
        Assert.Equal(0.1, counts[1] / (double)runs, 1.5e-2);
        Assert.Equal(0.5, counts[2] / (double)runs, 1.5e-2);
        Assert.Equal(0.4, counts[3] / (double)runs, 1.5e-2);
        Assert.Equal(0.2, firstColour[0] / (double)runs, 1.5e-2);
        Assert.Equal(0.5, firstColour[1] / (double)runs, 1.5e-2);
        Assert.Equal(0.3, firstColour[2] / (double)runs, 1.5e-2);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 3)]
    [InlineData(2, 1)]
    public void The_grade_keeps_its_number_of_extraction_points_open(int grade, int open)
    {
        // The grade is read during activation, so it has to be set before the root goes on.
        MapData.Select = grade;
        Build(Kinds);
        _root.SetActive(true);
        Assert.Equal(open, _points.Count(p => p.sceneObject.activeSelf));
    }

    [Fact]
    public void With_fewer_points_than_the_grade_keeps_open_all_of_them_stay_open()
    {
        // This grade keeps five points open, but only three exist, so the limit must not run past
        // the end of the list.
        MapData.Select = 0;
        Build(Kinds, points: 3);
        _root.SetActive(true);
        Assert.All(_points, p => Assert.True(p.sceneObject.activeSelf));
    }

    [Fact]
    public void Every_point_can_be_the_open_one_and_stay_it_for_the_next_run()
    {
        MapData.Select = 2; // one open point
        Build(Kinds);
        _root.SetActive(true);
        Random.InitState(7);
        var times = new int[_points.Count];
        int repeats = 0;
        TeleportObject? last = null;
        for (int run = 0; run < 7000; run++)
        {
            NextRun();
            var open = Assert.Single(_points, p => p.sceneObject.activeSelf);
            times[_points.IndexOf(open)]++;
            if (open == last) repeats++;
            last = open;
        }
        // 7000 runs over seven points give 1000 each, with a standard deviation of about 29, so
        // the range allows roughly five of them either way.
        Assert.All(times, t => Assert.InRange(t, 850, 1150));
        Assert.InRange(repeats, 850, 1150); // a fresh uniform draw each run: one in seven keeps the same point
    }
}
