/*
 * Checks ScrollAxis, the scroll state of one dimension, without any UI around it. Axis makes 1000
 * units of content in a 400 unit view, so positions from 0 to 600 are in range and anything else
 * is overshoot. Tests either feed pointer positions through BeginDrag and Drag, or set a velocity
 * or position and let Run step the axis at 60 steps a second.
 */
using Haul.Engine.UI;

namespace Haul.Engine.Tests;

public class UIScrollAxisTests
{
    static ScrollAxis Axis(float position = 0) => new() { ContentSize = 1000, ViewSize = 400, Position = position };

    /// <summary>
    /// Takes the axis by ref so that the steps act on the caller's variable.
    /// </summary>
    static void Run(ref ScrollAxis a, float seconds, ScrollMovement m = ScrollMovement.Elastic, bool inertia = true)
    {
        for (float t = 0; t < seconds; t += 1 / 60f) a.Step(1 / 60f, m, inertia, 0.135f, 0.1f);
    }

    [Fact]
    public void DragFollowsThePointerInsideAndResistsPastTheEdge()
    {
        var a = Axis(100);
        a.BeginDrag(0);
        // The pointer moved 200 from its start at 0, so the position goes from 100 to 300.
        a.Drag(200, ScrollMovement.Elastic, 1 / 60f);
        Assert.Equal(300, a.Position);
        a.Drag(-300, ScrollMovement.Elastic, 1 / 60f);      // 200 past the start
        Assert.InRange(a.Position, -200f + 1, -1f);
        // Unresisted, the position would be 100 - 300 = -200; RubberDelta shrinks that overshoot
        // for a view of 400.
        Assert.Equal(ScrollAxis.RubberDelta(-200, 400), a.Position, 3);
        a.Drag(900, ScrollMovement.Elastic, 1 / 60f);       // 400 past the end (max 600)
        Assert.InRange(a.Position, 601f, 999f);
        a.Drag(900, ScrollMovement.Clamped, 1 / 60f);
        Assert.Equal(600, a.Position);
        a.Drag(900, ScrollMovement.Unrestricted, 1 / 60f);
        Assert.Equal(1000, a.Position);
    }

    [Fact]
    public void MovingThePositionFromCodeDuringADragKeepsThePointersHold()
    {
        var a = Axis(100);
        a.BeginDrag(0);
        a.Drag(50, ScrollMovement.Elastic, 1 / 60f);
        // The pointer at 50 had put the position at 150. Without a new base, the pointer at 60
        // would pull it back to 160.
        a.MoveTo(400);                                      // a looping list jumps by one copy
        a.Drag(60, ScrollMovement.Elastic, 1 / 60f);
        Assert.Equal(410, a.Position);                      // the pointer's next 10 units count from the new place

        var idle = Axis(100);
        idle.Normalized = 0.5f;
        Assert.Equal(300, idle.Position);
        idle.BeginDrag(0);
        idle.Drag(20, ScrollMovement.Elastic, 1 / 60f);
        Assert.Equal(320, idle.Position);
    }

    [Fact]
    public void InertiaDeceleratesAndStops()
    {
        var a = Axis(100);
        a.Velocity = 600;
        a.Step(1 / 60f, ScrollMovement.Elastic, true, 0.135f, 0.1f);
        Assert.True(a.Position > 100 && a.Velocity < 600);
        float v1 = a.Velocity;
        a.Step(1 / 60f, ScrollMovement.Elastic, true, 0.135f, 0.1f);
        Assert.True(a.Velocity < v1);
        Run(ref a, 10);
        // Decay alone would leave a tiny remainder, so an exact zero needs the velocity to be cut
        // off at the end.
        Assert.Equal(0, a.Velocity);
        Assert.InRange(a.Position, 0, 600);

        var still = Axis(100);
        still.Velocity = 600;
        Run(ref still, 1, inertia: false);
        Assert.Equal(100, still.Position);
    }

    [Theory]
    [InlineData(-150f)]
    [InlineData(800f)]
    public void ElasticReturnSettlesExactlyOnTheEdge(float start)
    {
        var a = Axis(start);
        Run(ref a, 0.05f);
        Assert.True(MathF.Abs(a.Overshoot(a.Position)) < MathF.Abs(a.Overshoot(start)), "moves back towards the edge");
        Run(ref a, 3);
        // Compared without tolerance: the spring must land on the edge, not just approach it.
        Assert.Equal(start < 0 ? 0 : 600, a.Position);
        Assert.Equal(0, a.Velocity);
    }

    [Fact]
    public void NormalizedPositionMapsTheScrollRangeAndIsZeroWhenContentFits()
    {
        var a = Axis();
        a.Normalized = 0.5f;
        Assert.Equal(300, a.Position);
        a.Position = 600;
        Assert.Equal(1, a.Normalized);
        var fits = new ScrollAxis { ContentSize = 300, ViewSize = 400, Position = 0 };
        Assert.Equal(0, fits.Normalized);
        // Content smaller than the view leaves no range, so 50 is all overshoot and springs back
        // to 0.
        fits.Position = 50;
        Run(ref fits, 3);
        Assert.Equal(0, fits.Position);
    }
}
