/*
 * Tests the physics world directly on proxies, without scene objects or a frame loop. Box and
 * Player register shapes in a new PhysicsWorld2D, and the test then calls movement, push-out,
 * queries or trigger steps itself. MoveCircle and PushOut return a position, and the caller writes
 * it back into the proxy's shape, as Walk does. StepTriggers reports only what changed since the
 * previous step, so the trigger tests depend on the order of their calls.
 */
namespace Haul.Engine.Tests;

public class WorldPhysicsTests
{
    /// <summary>
    /// Radius of the player circle. Expected resting places are a wall face plus or minus this
    /// value.
    /// </summary>
    const float R = 0.5f;

    /// <summary>
    /// Takes half extents, unlike the full size of a BoxCollider2D: hx = 0.5 gives a box 1 unit
    /// wide. Body is left unset, which makes the proxy a static.
    /// </summary>
    static PhysicsProxy2D Box(PhysicsWorld2D w, float cx, float cy, float hx, float hy, bool trigger = false, int layer = 0, float angle = 0)
    {
        var p = new PhysicsProxy2D { IsTrigger = trigger, Layer = layer };
        p.Shape.SetBox(new Vector2(cx, cy), new Vector2(hx, hy), angle);
        w.Add(p);
        return p;
    }

    /// <summary>
    /// Setting Body makes this a mover that can meet statics. A proxy with the same Body value
    /// counts as part of the player and does not block it.
    /// </summary>
    static PhysicsProxy2D Player(PhysicsWorld2D w, Vector2 at, bool trigger = false)
    {
        var p = new PhysicsProxy2D { Body = 1, IsTrigger = trigger };
        p.Shape.SetCircle(at, R);
        w.Add(p);
        return p;
    }

    /// <summary>Walks the player in fixed steps, as a controller setting its position every step would.</summary>
    static Vector2 Walk(PhysicsWorld2D w, PhysicsProxy2D player, Vector2 start, Vector2 velocity, int steps, float dt = 0.02f)
    {
        var pos = start;
        for (int i = 0; i < steps; i++)
        {
            // Each step starts from the position the world allowed, not from the ideal path. A
            // blocked player therefore pushes against the wall again in each following step, and
            // any small leak would add up over the run.
            pos = w.MoveCircle(player, pos, pos + velocity * dt, R);
            // Keeps the registered shape in line with the returned position before the next move.
            player.Shape.SetCircle(pos, R);
        }
        return pos;
    }

    /// <summary>
    /// Gives 24 cases: three ways to build the same wall, times eight directions 45 degrees apart.
    /// </summary>
    public static TheoryData<string, float> Directions()
    {
        var d = new TheoryData<string, float>();
        foreach (var wall in new[] { "box", "rotated", "polygon" })
            for (int deg = 0; deg < 360; deg += 45) d.Add(wall, deg);
        return d;
    }

    [Theory]
    [MemberData(nameof(Directions))]
    public void ThinWallsStopAFastMoverFromEveryDirection(string wall, float deg)
    {
        // A thin ring of walls around the origin; the player starts inside and runs at 150 units/s
        // (3 units per step, six times its radius) for a second.
        var w = new PhysicsWorld2D();
        // The walls are centred 4 units from the origin, and t is half their thickness, so they
        // are 0.1 thick. Their length of half + t closes the ring at the corners.
        const float half = 4f, t = 0.05f;
        foreach (var (cx, cy, hx, hy) in new[] { (0f, half, half + t, t), (0f, -half, half + t, t), (half, 0f, t, half + t), (-half, 0f, t, half + t) })
        {
            // The rotated variant swaps the half extents and turns the box by 90 degrees, and the
            // polygon lists the same four corners. All three cover the same area, so one limit
            // serves them all.
            if (wall == "box") Box(w, cx, cy, hx, hy);
            else if (wall == "rotated") Box(w, cx, cy, hy, hx, angle: MathF.PI / 2);
            else
            {
                var p = new PhysicsProxy2D();
                p.Shape.SetPolygon(new[] { new Vector2(cx - hx, cy - hy), new Vector2(cx + hx, cy - hy), new Vector2(cx + hx, cy + hy), new Vector2(cx - hx, cy + hy) });
                w.Add(p);
            }
        }
        var player = Player(w, Vector2.zero);
        float a = deg * Mathf.Deg2Rad;
        var end = Walk(w, player, Vector2.zero, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 150f, 50);

        // Works out as 4 - 0.05 - 0.5 = 3.45, plus 0.001 for rounding. The second check takes the
        // larger of the two axes, because a straight run ends at one wall and a diagonal one in a
        // corner.
        float limit = half - t - R + 1e-3f;
        Assert.True(MathF.Abs(end.x) <= limit && MathF.Abs(end.y) <= limit, $"escaped to {end}");
        // Pressed against the wall (or into the corner) it was running at.
        Assert.True(MathF.Max(MathF.Abs(end.x), MathF.Abs(end.y)) > limit - 0.01f, $"stopped short at {end}");
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1f, -1f)]
    [InlineData(-1f, 0.2f)]
    public void SlidesAlongAWall(float vx, float vy)
    {
        // A long wall at x = 2..3 (left face) or x = -3..-2 (right face) depending on the run's x direction.
        var w = new PhysicsWorld2D();
        // The near face is 2 units from the origin on the side the player runs to. The wall
        // reaches 50 units up and down, so a slide of at most 10 units does not come to its end.
        Box(w, MathF.Sign(vx) * 2.5f, 0, 0.5f, 50);
        var player = Player(w, Vector2.zero);
        var end = Walk(w, player, Vector2.zero, new Vector2(vx, vy) * 10f, 50);

        Assert.Equal(MathF.Sign(vx) * (2f - R), end.x, 3);
        // 50 steps of 0.02 s make one second, so the free axis covers vy × 10: the case with 0.2
        // ends at y = 2.
        Assert.Equal(vy * 10f, end.y, 2); // the part along the wall is kept in full
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SlidesAcrossTheSeamOfTwoWallPiecesWithoutCatching(bool reversedOrder)
    {
        // A floor built from two boxes meeting at x = 2; the player runs right while pressing down into it.
        var w = new PhysicsWorld2D();
        // The order of adding decides the registration order. Both orders are run because the
        // slide must not depend on which piece the world looks at first.
        if (reversedOrder) Box(w, 3, -0.5f, 1, 0.5f);
        Box(w, 1, -0.5f, 1, 0.5f);
        if (!reversedOrder) Box(w, 3, -0.5f, 1, 0.5f);
        // The floor's top is at y = 0, so at height R the player starts out just touching it. The
        // downward half of the velocity presses it into the floor at each step.
        var player = Player(w, new Vector2(0.5f, R));
        var end = Walk(w, player, new Vector2(0.5f, R), new Vector2(5, -5), 10);

        Assert.Equal(1.5f, end.x, 2);   // 0.1 units a step, never slowed at the seam
        Assert.Equal(R, end.y, 3);
    }

    [Fact]
    public void SlidesIntoAnInnerCornerAndStaysClearOfBothEdges()
    {
        var w = new PhysicsWorld2D();
        var l = new PhysicsProxy2D();
        // The outline is an L, a concave shape, with its inner corner at (2, 2). The free space is
        // where x and y are both above 2, and the player comes from there.
        l.Shape.SetPolygon(new[] { new Vector2(0, 0), new Vector2(4, 0), new Vector2(4, 2), new Vector2(2, 2), new Vector2(2, 4), new Vector2(0, 4) });
        w.Add(l);
        var player = Player(w, new Vector2(3.5f, 3.5f));
        // Each step asks for 0.6 units per axis. From 3.5 the first ends at 2.9, and the second
        // would reach 2.3, beyond the 2.5 where the circle touches both edges. The remaining steps
        // only press into the corner.
        var end = Walk(w, player, new Vector2(3.5f, 3.5f), new Vector2(-30, -30), 20);

        Assert.Equal(2f + R, end.x, 2);
        Assert.Equal(2f + R, end.y, 2);
    }

    [Theory]
    [InlineData("trigger")]
    [InlineData("removed")]
    [InlineData("ignored layer")]
    [InlineData("own body")]
    public void PassesWhatIsNotASolidWallForIt(string kind)
    {
        var w = new PhysicsWorld2D();
        // As a solid this wall, with its near face at x = 2, would hold the player at 1.5. Each
        // case changes one thing that must let it through to 10.
        var wall = Box(w, 2.5f, 0, 0.5f, 10, trigger: kind == "trigger", layer: kind == "ignored layer" ? 3 : 0);
        if (kind == "removed") w.Remove(wall);
        if (kind == "ignored layer") w.Matrix.Ignore(0, 3);
        // Set after the wall was added, so the move has to go by the current Body value and not by
        // the one at registration.
        if (kind == "own body") wall.Body = 1;
        var player = Player(w, Vector2.zero);

        var end = Walk(w, player, Vector2.zero, new Vector2(10, 0), 50);

        Assert.Equal(10f, end.x, 3);
    }

    [Fact]
    public void PushOutOfADeepOverlapGoesThroughTheNearestFace()
    {
        var w = new PhysicsWorld2D();
        Box(w, 0, 0, 3, 1);
        var player = Player(w, new Vector2(2.5f, 0.7f));
        // The top face is 0.3 away from the centre and the right one 0.5, so the push goes up, to
        // 1 + R, and leaves x alone.
        var end = w.PushOut(player, new Vector2(2.5f, 0.7f), R);
        Assert.Equal(new Vector2(2.5f, 1f + R), end);
    }

    [Fact]
    public void PointAndCircleQueries()
    {
        var w = new PhysicsWorld2D();
        var wall = Box(w, 0, 0, 1, 1);
        var trigger = Box(w, 0.5f, 0, 1, 1, trigger: true, layer: 5);
        var far = Box(w, 10, 0, 1, 1, layer: 5);

        Assert.Same(wall, w.OverlapPoint(new Vector2(0.2f, 0)));            // first in registration order
        Assert.Same(trigger, w.OverlapPoint(new Vector2(0.2f, 0), 1 << 5)); // triggers count for point picks
        // The wall ends at x = 1 and the trigger at 1.5, so only the trigger covers this point.
        Assert.Same(trigger, w.OverlapPoint(new Vector2(1.3f, 0)));
        Assert.Null(w.OverlapPoint(new Vector2(5, 0)));

        var hits = new List<PhysicsProxy2D> { far };                        // stale content is cleared
        Assert.Equal(1, w.OverlapCircle(new Vector2(0.8f, 0), 0.1f, default, hits));
        Assert.Equal(new[] { wall }, hits);
        Assert.Equal(2, w.OverlapCircle(new Vector2(0.8f, 0), 0.1f, ContactFilter2D.NoFilter, hits));
        Assert.Equal(new[] { wall, trigger }, hits);
        // Adding a layer mask to NoFilter keeps triggers allowed. The wall on layer 0 drops out.
        Assert.Equal(1, w.OverlapCircle(new Vector2(0.8f, 0), 0.1f, ContactFilter2D.NoFilter.SetLayerMask(1 << 5), hits));
        Assert.Equal(new[] { trigger }, hits);
        // The circle spans x from 1.1 to 8.9 and so falls just short of the wall's face at 1 and
        // the far box's at 9. It does touch the trigger, which the default filter leaves out.
        Assert.Equal(0, w.OverlapCircle(new Vector2(5, 0), 3.9f, default, hits));
        Assert.Empty(hits);
    }

    [Fact]
    public void TriggerContactsFollowTheStepsTable()
    {
        var w = new PhysicsWorld2D();
        var zone = Box(w, 0, 0, 1, 1, trigger: true);
        var wall = Box(w, 0.5f, 0, 1, 1);   // static solid overlapping the zone: statics never meet
        var player = Player(w, new Vector2(5, 0));
        var events = new List<TriggerEvent2D>();

        // The rows share one world and build on each other. Contacts are compared from step to
        // step, so removing and adding the zone between two steps reports nothing. In the last row
        // both proxies are solid, which ends the trigger contact.
        var script = new (string step, Action act, string expect)[]
        {
            ("far away", () => { }, ""),
            ("move in", () => player.Shape.SetCircle(new Vector2(1.2f, 0), R), "enter"),
            ("stay", () => { }, ""),
            ("move out", () => player.Shape.SetCircle(new Vector2(3, 0), R), "exit"),
            ("move in again", () => player.Shape.SetCircle(Vector2.zero, R), "enter"),
            ("disable the zone", () => w.Remove(zone), "exit"),
            ("still disabled", () => { }, ""),
            ("re-enable", () => w.Add(zone), "enter"),
            ("off and on between steps", () => { w.Remove(zone); w.Add(zone); }, ""),
            ("player destroyed", () => w.Remove(player), "exit"),
            ("player back", () => w.Add(player), "enter"),
            ("zone stops being a trigger", () => zone.IsTrigger = false, "exit"),
        };
        foreach (var (step, act, expect) in script)
        {
            act();
            w.StepTriggers(events);
            var got = string.Join(",", events.Select(e => e.Enter ? "enter" : "exit"));
            Assert.True(expect == got, $"{step}: expected '{expect}', got '{got}'");
            // Which of the two is A is left open here; it only matters that the pair is the zone
            // and the player.
            Assert.All(events, e => Assert.True(e.A == zone && e.B == player || e.A == player && e.B == zone, step));
        }
        Assert.DoesNotContain(events, e => e.A == wall || e.B == wall);
    }

    [Fact]
    public void TriggerContactsNeedAMatchingLayerAndAreReportedOncePerPair()
    {
        var w = new PhysicsWorld2D();
        var a = Player(w, Vector2.zero, trigger: true);
        var b = new PhysicsProxy2D { Body = 2 };
        b.Shape.SetCircle(new Vector2(0.5f, 0), R);
        w.Add(b);
        // Overlaps both circles and is a trigger, so the ignored layer pair 0 and 7 is the only
        // thing that keeps it out of the events.
        var ignored = Box(w, 0, 0, 1, 1, trigger: true, layer: 7);
        w.Matrix.Ignore(0, 7);
        var events = new List<TriggerEvent2D>();

        w.StepTriggers(events);

        var e = Assert.Single(events);
        Assert.True(e.Enter);
        // The pair is ordered by Id, which gives it one fixed form and one event. InContact below
        // is asked with the two swapped and must still find it.
        Assert.True(e.A.Id < e.B.Id);
        Assert.DoesNotContain(events, x => x.A == ignored || x.B == ignored);
        Assert.True(w.InContact(b, a));
    }
}
