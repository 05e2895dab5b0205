/*
 * Checks how OrthographicProjection maps between world, viewport and screen, and that its drawing
 * matrix agrees. Two window shapes recur: Letterboxed, with the view on the bottom edge, and
 * Sides, with bands left and right. Screen points are pixels from the window's bottom-left corner,
 * while viewport points run from 0 to 1 inside the view itself.
 */
using Haul.Engine.Rendering;

namespace Haul.Engine.Tests;

public class WorldCameraTests
{
    // A 1080 x 2106 window (9:19.5) with the game view kept at 9:16 on the bottom edge.
    static OrthographicProjection Letterboxed() =>
        new(new Vector2(20, 40), 8f, new Rect(0, 0, 1, 1080f / 2106f / (9f / 16f)), 1080, 2106);

    // A 1920 x 1080 window with the 9:16 view centred between side bands.
    const float Band = 1f / (16f / 9f / (9f / 16f));
    /// <summary>
    /// Band is (9/16) / (16/9), about 0.316 of the width. On 1920 pixels that is 607.5, exactly
    /// 9/16 of the height 1080, and the view starts at 656.25.
    /// </summary>
    static readonly Rect Sides = new((1 - Band) / 2, 0, Band, 1);

    [Fact]
    public void LetterboxedViewKeepsItsAspectAndSitsOnTheBottom()
    {
        var cam = Letterboxed();
        Assert.Equal(9f / 16f, cam.aspect, 4);
        Assert.Equal(0f, cam.pixelRect.y);
        Assert.Equal(1920f, cam.pixelRect.height, 1);
        // The world point in the view's centre lands in the middle of the bottom 1080 x 1920 band.
        var s = cam.WorldToScreenPoint(new Vector2(20, 40));
        Assert.Equal(540f, s.x, 2);
        Assert.Equal(960f, s.y, 1);
    }

    /// <summary>
    /// With half-height 8 and aspect 9/16 the half-width is 4.5, so the corners are those of the
    /// Letterboxed view. The last point lies outside it, to show that conversions are not clamped.
    /// </summary>
    public static TheoryData<string, float, float> Points() => new()
    {
        { "centre", 20f, 40f },
        { "bottom-left corner", 20f - 4.5f, 32f },
        { "top-right corner", 24.5f, 48f },
        { "outside the view", 100f, -3f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void ConversionsRoundTrip(string label, float x, float y)
    {
        foreach (var cam in new[]
        {
            Letterboxed(),
            new OrthographicProjection(new Vector2(20, 40), 8f, Sides, 1920, 1080),
            new OrthographicProjection(new Vector2(51.2f, 102.4f), 102.4f, new Rect(0, 0, 1, 1), 1024, 2048),  // full map texture
        })
        {
            var w = new Vector2(x, y);
            var screen = cam.WorldToScreenPoint(w);
            var back = cam.ScreenToWorldPoint(screen);
            // The limit is absolute, in world units, and leaves room for float rounding at
            // coordinates around 100.
            Assert.True((back - w).magnitude < 1e-3f, $"{label}: {w} -> {screen} -> {back}");
            var vp = cam.WorldToViewportPoint(w);
            Assert.True((cam.ScreenToViewportPoint(cam.ViewportToScreenPoint(vp)) - vp).magnitude < 1e-5f, label);
        }
    }

    [Fact]
    public void SideBandsOffsetScreenPointsButNotViewportPoints()
    {
        var cam = new OrthographicProjection(Vector2.zero, 5f, Sides, 1920, 1080);
        Assert.Equal(9f / 16f, cam.aspect, 4);
        var bottomLeft = new Vector2(-5 * 9f / 16f, -5);
        Assert.True((cam.WorldToViewportPoint(bottomLeft) - Vector2.zero).magnitude < 1e-5f);
        // The band is (1920 - 607.5) / 2 = 656.25 pixels wide. The same world corner is 0 in the
        // viewport, which starts after the band.
        Assert.Equal((1920 - 1080 * 9f / 16f) / 2, cam.WorldToScreenPoint(bottomLeft).x, 2);
        Assert.True((cam.WorldToScreenPoint(Vector2.zero) - new Vector2(960, 540)).magnitude < 1e-3f);
    }

    [Fact]
    public void RectOutsideTheTargetIsClipped()
    {
        // The rectangle asks for x 50 to 150 and y -50 to 50 on a target of 100 x 100. Only the
        // part on the target remains, a square of 50, hence the aspect of 1.
        var cam = new OrthographicProjection(Vector2.zero, 5f, new Rect(0.5f, -0.5f, 1, 1), 100, 100);
        Assert.Equal(new Rect(50, 0, 50, 50), cam.pixelRect);
        Assert.Equal(1f, cam.aspect);
    }

    [Fact]
    public void DrawingTransformMatchesScreenPoints()
    {
        var cam = Letterboxed();
        var m = cam.WorldToTarget();
        // The last point is outside the view. Three points not on one line fix a 2D affine
        // transform, so agreement here covers the whole matrix.
        foreach (var w in new[] { new Vector2(20, 40), new Vector2(16, 33), new Vector2(30, 50) })
        {
            var s = cam.WorldToScreenPoint(w);
            var t = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(w.x, w.y), m);
            Assert.Equal(s.x, t.X, 2);
            Assert.Equal(s.y, t.Y, 2);
        }
    }
}
