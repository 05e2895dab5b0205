/*
 * Exercises the physics components as a game uses them, through scene objects, transforms and the
 * frame loop. Player and Box build the objects; a test then moves or switches something, runs
 * Host.Step and reads positions, queries or contact lines. ContactLog writes to one static list
 * shared by its instances, so the constructor and Step clear it before it is read. Runner stands
 * in for player control. With a frame of 0.02 s, speeds turn directly into distance: 150 units/s
 * is 3 units a step.
 */
namespace Haul.Engine.Tests;

/// <summary>Writes "self+other" on trigger enter and "self-other" on exit.</summary>
public class ContactLog : Behaviour
{
    /// <summary>
    /// Static because handlers on different objects write to the same log. It outlives a single
    /// test, so it has to be cleared before a test relies on it.
    /// </summary>
    public static readonly List<string> Lines = new();
    protected override void OnTriggerEnter2D(Collider2D other) => Lines.Add($"{name}+{other.name}");
    protected override void OnTriggerExit2D(Collider2D other) => Lines.Add($"{name}-{other.name}");
}

/// <summary>Moves its object at a fixed velocity every fixed step, as a joystick-driven player would.</summary>
public class Runner : Behaviour
{
    /// <summary>
    /// In units per second. FixedUpdate adds velocity times the step time straight to the
    /// transform, ignoring walls, so whatever stops the object is the physics step's work.
    /// </summary>
    public Vector2 velocity;
    protected override void FixedUpdate() => transform.position += (Vector3)(velocity * Time.deltaTime);
}

public class WorldPhysicsComponentTests : EngineTest
{
    public WorldPhysicsComponentTests()
    {
        Host.FrameSeconds = 0.02; // one fixed step per frame
        // The test class is constructed anew for each case, but the static list is not, so lines
        // from an earlier test would otherwise show up here.
        ContactLog.Lines.Clear();
    }

    /// <summary>
    /// Builds a circle of radius 0.5 with a Rigidbody2D, which is what lets it meet static
    /// colliders: the trigger table below gets an exit when that body is disabled. Expected
    /// positions are therefore a wall face plus or minus 0.5.
    /// </summary>
    static (SceneObject obj, CircleCollider2D col) Player(Vector2 at)
    {
        var obj = new SceneObject("p");
        obj.transform.position = at;
        obj.AddComponent<Rigidbody2D>();
        var col = obj.AddComponent<CircleCollider2D>();
        col.radius = 0.5f;
        obj.AddComponent<ContactLog>();
        return (obj, col);
    }

    /// <summary>
    /// Adds no Rigidbody2D, so the box is static. The size is the full width and height, centred on
    /// the position: size 2 at zero covers -1 to 1.
    /// </summary>
    static BoxCollider2D Box(string name, Vector2 at, Vector2 size, bool trigger = false)
    {
        var obj = new SceneObject(name);
        obj.transform.position = at;
        var box = obj.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Returns only the lines of this one step. Sorting them makes the result independent of which
    /// side is told first, so "p+z" comes before "z+p" in the expected text.
    /// </summary>
    string Step()
    {
        ContactLog.Lines.Clear();
        Host.Step();
        return string.Join(" ", ContactLog.Lines.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void TriggerEventsReachBothObjectsThroughTheFrameLoop()
    {
        // The zone covers x from -1 to 1 and the player reaches 0.5 to either side. At 5 and at 3
        // they are apart; at 1.2 the player's edge is at 0.7, inside the zone.
        var (p, pcol) = Player(new Vector2(5, 0));
        var zone = Box("z", Vector2.zero, new Vector2(2, 2), trigger: true);
        zone.sceneObject.AddComponent<ContactLog>();

        // The rows run in order on the same two objects, and each starts from the state the
        // previous one left. Moving or inserting a row changes what the later ones should expect.
        var script = new (string step, Action act, string expect)[]
        {
            ("apart", () => { }, ""),
            ("move in", () => p.transform.position = new Vector3(1.2f, 0), "p+z z+p"),
            ("stay", () => { }, ""),
            ("move out", () => p.transform.position = new Vector3(3, 0), "p-z z-p"),
            ("move in", () => p.transform.position = Vector3.zero, "p+z z+p"),
            ("zone collider off", () => zone.enabled = false, "p-z z-p"),
            ("zone collider on", () => zone.enabled = true, "p+z z+p"),
            ("player collider off", () => pcol.enabled = false, "p-z z-p"),
            ("player collider on", () => pcol.enabled = true, "p+z z+p"),
            ("player body off", () => p.GetComponent<Rigidbody2D>()!.enabled = false, "p-z z-p"), // two statics never meet
            ("player body on", () => p.GetComponent<Rigidbody2D>()!.enabled = true, "p+z z+p"),
            ("zone object off", () => zone.sceneObject.SetActive(false), "p-z"),    // an inactive object hears nothing
            ("zone object on", () => zone.sceneObject.SetActive(true), "p+z z+p"),
            ("zone destroyed", () => SceneObject.Destroy(zone.sceneObject), ""),   // gone at the end of this frame
            ("next step", () => { }, "p-z"),
            ("after", () => { }, ""),
        };
        foreach (var (step, act, expect) in script)
        {
            act();
            // The condition is evaluated before the message, so the message reads the lines left
            // by that same step and does not run another one.
            Assert.True(expect == Step(), $"{step}: expected '{expect}', got '{string.Join(" ", ContactLog.Lines.Order(StringComparer.Ordinal))}'");
        }
    }

    [Fact]
    public void StaticCollidersNeverMeetEachOther()
    {
        var zone = Box("z", Vector2.zero, new Vector2(2, 2), trigger: true);
        zone.sceneObject.AddComponent<ContactLog>();
        // The boxes cover x from -1 to 1 and from -0.5 to 1.5, so they do overlap, and one is a
        // trigger. Only the missing bodies keep the log empty.
        Box("w", new Vector2(0.5f, 0), new Vector2(2, 2)).sceneObject.AddComponent<ContactLog>();
        Assert.Equal("", Step());
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndTheOtherSideStillHears()
    {
        var (p, _) = Player(new Vector2(0.5f, 0));
        var zone = Box("z", Vector2.zero, new Vector2(2, 2), trigger: true);
        // The zone gets a Thrower and no ContactLog, so "p+z" is the only line a correct step can
        // write. It must arrive although the zone's own handler throws.
        zone.sceneObject.AddComponent<Thrower>();
        Assert.Equal("p+z", Step());
        Assert.True(Host.Logs.Contains("OnTriggerEnter2D"));
    }

    public class Thrower : Behaviour
    {
        protected override void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("boom");
    }

    [Theory]
    [InlineData(150f, 0f)]
    [InlineData(-150f, 0f)]
    [InlineData(0f, 150f)]
    [InlineData(0f, -150f)]
    [InlineData(106f, 106f)]
    [InlineData(-106f, 106f)]
    public void WallsStopAFastPlayerAndPhasingLetsItThrough(float vx, float vy)
    {
        // A room 8 x 8 with walls 0.1 thick; 150 units/s is three units a step.
        foreach (var (x, y, w, h) in new[] { (0f, 4f, 8.2f, 0.1f), (0f, -4f, 8.2f, 0.1f), (4f, 0f, 0.1f, 8.2f), (-4f, 0f, 0.1f, 8.2f) })
            Box("wall", new Vector2(x, y), new Vector2(w, h));
        // The inner wall faces are at 3.95, so a circle of radius 0.5 may get to 3.45. The
        // diagonal cases use 106 per axis, which is again about 150 units/s, or 2.12 units per
        // axis a step.
        var (p, col) = Player(Vector2.zero);
        p.AddComponent<Runner>().velocity = new Vector2(vx, vy);

        Host.Step(30);
        Vector2 pos = p.transform.position;
        Assert.True(MathF.Abs(pos.x) <= 3.45f + 1e-3f && MathF.Abs(pos.y) <= 3.45f + 1e-3f, $"escaped to {pos}");

        // The same Runner keeps going. With the collider off, 30 steps add up to 90 units, or
        // about 63 per axis on a diagonal, far past the 10 checked below. This also proves that it
        // was the walls that held it before.
        col.enabled = false;  // walking through walls
        Host.Step(30);
        pos = p.transform.position;
        Assert.True(MathF.Abs(pos.x) > 10f || MathF.Abs(pos.y) > 10f, $"held at {pos}");
    }

    [Fact]
    public void SwitchingTheColliderBackOnInsideAWallPushesThePlayerOut()
    {
        Box("wall", Vector2.zero, new Vector2(4, 1));
        var (p, col) = Player(new Vector2(-5, 0.3f));
        // The collider must be off before the jump, so that the player can be placed inside the
        // wall instead of being stopped on the way. The step that follows runs with it still off.
        col.enabled = false;
        p.transform.position = new Vector3(1.5f, 0.3f);
        Host.Step();
        col.enabled = true;
        Host.Step();
        // The wall covers x from -2 to 2 and y from -0.5 to 0.5. From (1.5, 0.3) the top face is
        // 0.2 away and the right one 0.5, so the player leaves upwards and rests at 0.5 + 0.5 = 1
        // with x unchanged.
        Assert.Equal(new Vector3(1.5f, 1f, 0), p.transform.position); // out through the nearest (top) face
    }

    [Fact]
    public void TeleportJumpsAWallThatAWalkCannotPass()
    {
        Box("wall", Vector2.zero, new Vector2(0.2f, 20));
        var (p, _) = Player(new Vector2(-1, 0));
        Host.Step();

        p.transform.position = new Vector3(1, 0);   // a short move across the wall is a walk: blocked
        Host.Step();
        // The wall's left face is at -0.1, and the radius takes off another 0.5.
        Assert.Equal(-0.6f, p.transform.position.x, 3);

        // The target is the one the walk just failed to reach, so the only difference is that
        // Teleport skips the sweep.
        p.GetComponent<Rigidbody2D>()!.Teleport(new Vector3(1, 0, 0));
        Host.Step();
        Assert.Equal(1f, p.transform.position.x, 3);

        // This jump is 31 units back across the wall, while the 3-unit steps of the fast Runner
        // above are still swept. The limit has to stay between the two.
        p.transform.position = new Vector3(-30, 0);  // a long jump is never swept
        Host.Step();
        Assert.Equal(-30f, p.transform.position.x, 3);
    }

    [Fact]
    public void QueriesSeeObjectsWhereTheyAreNowAndFilterTriggers()
    {
        var wall = Box("wall", Vector2.zero, new Vector2(2, 2));
        var zone = Box("zone", new Vector2(10, 0), new Vector2(2, 2), trigger: true);
        zone.layer = 4;
        var hits = new List<Collider2D>();

        Assert.Same(wall, Physics2D.OverlapPoint(new Vector2(0.5f, 0.5f)));
        wall.transform.position = new Vector3(20, 0);          // moved without a physics step
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.5f, 0.5f)));
        Assert.Same(wall, Physics2D.OverlapPoint(new Vector2(20.5f, 0.5f)));

        Assert.Same(zone, Physics2D.OverlapPoint(new Vector2(10, 0)));
        // The mask has every bit set but the one for layer 4, so the zone is filtered out by
        // layer. Point queries do accept triggers, as the line before shows.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(10, 0), ~(1 << 4)));
        // A default filter leaves triggers out, whereas NoFilter lets them in. The same circle
        // therefore finds nothing here and the zone on the next line.
        Assert.Equal(0, Physics2D.OverlapCircle(new Vector2(10, 0), 1, default, hits));
        Assert.Equal(1, Physics2D.OverlapCircle(new Vector2(10, 0), 1, ContactFilter2D.NoFilter, hits));
        Assert.Same(zone, hits[0]);

        zone.enabled = false;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(10, 0)));
    }

    [Fact]
    public void ShapesFollowRotationScaleAndOffset()
    {
        var obj = new SceneObject("o");
        obj.transform.position = new Vector3(10, 0);
        obj.transform.localEulerAngles = new Vector3(0, 0, 90);
        obj.transform.localScale = new Vector3(2, 1, 1);
        var box = obj.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2, 1);
        // The offset is scaled and turned with the object: 1 along local x becomes 2 upwards, so
        // the box is centred on (10, 2).
        box.offset = new Vector2(1, 0);
        // Local x (scaled by 2) now points up: the box spans y 0..4 and x 9.5..10.5.
        Assert.True(box.OverlapPoint(new Vector2(10.4f, 3.9f)));
        Assert.False(box.OverlapPoint(new Vector2(10.6f, 1f)));
        Assert.False(box.OverlapPoint(new Vector2(10f, -0.1f)));

        var poly = new SceneObject("poly").AddComponent<PolygonCollider2D>();
        poly.transform.localScale = new Vector3(-1, 1, 1);    // mirrored
        // Mirroring reverses the winding of these points, and the inside test must still work. The
        // point (-1.5, 0.1) is the mirror image of (1.5, 0.1), which lies inside the unmirrored
        // triangle.
        poly.points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(0, 1) };
        Assert.True(poly.OverlapPoint(new Vector2(-1.5f, 0.1f)));
        Assert.False(poly.OverlapPoint(new Vector2(1.5f, 0.1f)));

        var circle = new SceneObject("c").AddComponent<CircleCollider2D>();
        circle.transform.localScale = new Vector3(1, 3, 1);
        // A circle stays a circle under uneven scale: 1.5 is 0.5 × 3, so the larger scale counts
        // and not the average.
        Assert.Equal(1.5f, circle.worldRadius);
    }

    [Fact]
    public void CopiesOfATemplateKeepTheirColliderSettings()
    {
        var template = SceneObject.CreateDetached("t");
        var box = template.AddComponent<BoxCollider2D>();
        box.size = new Vector2(3, 1);
        box.offset = new Vector2(0, 2);
        box.isTrigger = true;
        box.layer = 6;

        var copy = SceneObject.Instantiate(template).GetComponent<BoxCollider2D>()!;

        Assert.Equal(new Vector2(3, 1), copy.size);
        Assert.Equal(new Vector2(0, 2), copy.offset);
        Assert.True(copy.isTrigger);
        Assert.Equal(6, copy.layer);
        // The copied box covers x from -1.5 to 1.5 and y from 1.5 to 2.5, so this point near its
        // corner is hit only if both size and offset were copied. The template has the same shape
        // and place, yet the copy is what the query returns.
        Assert.Same(copy, Physics2D.OverlapPoint(new Vector2(1.4f, 2.4f)));
        var hits = new List<Collider2D>();
        Assert.Equal(0, Physics2D.OverlapCircle(new Vector2(0, 2), 0.2f, default, hits)); // still a trigger in the world
    }

    [Fact]
    public void IgnoredLayersNeitherBlockNorTrigger()
    {
        Physics2D.IgnoreLayerCollision(0, 3);
        var wall = Box("wall", new Vector2(2, 0), new Vector2(0.2f, 10));
        wall.layer = 3;
        var zone = Box("z", new Vector2(4, 0), new Vector2(1, 10), trigger: true);
        zone.layer = 3;
        var (p, _) = Player(Vector2.zero);
        p.AddComponent<Runner>().velocity = new Vector2(10, 0);
        // At 10 units/s, 50 steps cover 10 units, past the wall at x = 2 and the zone at x = 4.
        // The log is not cleared between these steps, so a contact in any one of them would fail
        // the test.
        Host.Step(50);
        Assert.True(p.transform.position.x > 9f);
        Assert.Empty(ContactLog.Lines);
        // Asked with the layers swapped, because ignoring a pair must hold in both directions.
        Assert.True(Physics2D.GetIgnoreLayerCollision(3, 0));
    }
}
