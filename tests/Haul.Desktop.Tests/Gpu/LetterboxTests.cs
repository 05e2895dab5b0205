using Haul.Engine;

namespace Haul.Desktop.Tests.Gpu;

/// <summary>Fitting the 1080 × 1920 canvas into windows of other shapes, and mapping the mouse back.</summary>
[Collection(GpuCollection.Name)]
public sealed class LetterboxTests(GpuHost gpu)
{
    [Theory]
    [InlineData(450, 975, 0, 87, 450, 800)]   // default 9:19.5 window: bars above and below
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1000, 1000, 219, 0, 562, 1000)] // square window: bars left and right
    public void CanvasFitsTheWindowAndPointerMapsToCanvasUnits(int w, int h, int x, int y, int cw, int ch)
    {
        var (rect, bottomLeft, topRight) = gpu.Run(_ =>
        {
            var b = new MonoGameRenderBackend(gpu.Backend.Device);
            b.ResizeScreen(w, h);
            var r = b.CanvasRect;
            var result = ((r.X, r.Y, r.Width, r.Height), b.WindowToCanvas(r.Left, r.Bottom), b.WindowToCanvas(r.Right, r.Top));
            b.Dispose();
            return result;
        });
        Assert.Equal((x, y, cw, ch), rect);
        float pixel = 1080f / cw; // canvas units per window pixel: rounding the canvas size may cost up to one
        Assert.Equal(0, bottomLeft.x, pixel);
        Assert.Equal(0, bottomLeft.y, pixel);
        Assert.Equal(1080, topRight.x, pixel);
        Assert.Equal(1920, topRight.y, pixel);
    }
}
