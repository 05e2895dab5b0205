using Haul.Engine;
using Haul.Tests.Support;

namespace Haul.Tests.Map;

/// <summary>The map world's small rules: the grade table, the fixed-aspect viewport and the blink wave.</summary>
public class MapRulesTests : StaticStateTest
{
    [Theory]
    // grade, one-time ad bonus → fee, minutes, open extraction points
    [InlineData(0, false, 0, 6f, 5)]
    [InlineData(0, true, 0, 6f, 5)]
    [InlineData(1, false, 500000, 5.5f, 3)]
    [InlineData(1, true, 400000, 5.5f, 3)]
    [InlineData(2, false, 2000000, 5f, 1)]
    [InlineData(2, true, 1600000, 5f, 1)]
    public void The_chosen_grade_gives_its_fee_time_and_points(int grade, bool adExtras, int fee, float minutes, int ends)
    {
        Haul.SaveData.Ins.AdExtras = adExtras;
        MapData.Select = grade;
        Assert.Equal((fee, minutes, ends), (MapData.Price, MapData.Time, MapData.End));
    }

    [Fact]
    public void The_discount_is_taken_in_single_precision_and_truncated()
    {
        // 0.8f is a little above 0.8: in single precision 16000001 × 0.8 rounds up to a whole 12800001, in double it is 12800000.8
        MapData.Prices[1] = 16000001;
        try
        {
            Haul.SaveData.Ins.AdExtras = true;
            MapData.Select = 1;
            Assert.Equal(12800001, MapData.Price);
        }
        finally { MapData.Prices[1] = 500000; }
    }

    [Theory]
    // screen width, height → viewport x, y, width, height
    [InlineData(1080, 1920, 0f, 0f, 1f, 1f)]            // exactly 9:16
    [InlineData(900, 1950, 0f, 0f, 1f, 16f / 19.5f)]    // 9:19.5: full width, from the bottom edge
    [InlineData(1920, 1080, 0.341797f, 0f, 0.316406f, 1f)] // wide: a centred column
    public void The_camera_keeps_a_9_by_16_view(int w, int h, float x, float y, float vw, float vh)
    {
        var r = CameraFixedAspect.Viewport(w, h, 9f / 16);
        Assert.Equal(x, r.x, 4);
        Assert.Equal(y, r.y, 4);
        Assert.Equal(vw, r.width, 4);
        Assert.Equal(vh, r.height, 4);
    }

    [Theory]
    // game time → alpha, at blink speed 5 between 0.4 and 1: a triangle wave of period 0.4 s
    [InlineData(0f, 0.4f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(0.2f, 1f)]
    [InlineData(0.3f, 0.7f)]
    [InlineData(0.4f, 0.4f)]
    public void A_touched_sprite_blinks_in_a_triangle_wave(float t, float alpha)
    {
        var blink = new SceneObject("pad").AddComponent<BlinkOnTrigger>();
        Assert.Equal(alpha, blink.Alpha(t), 4);
    }
}
