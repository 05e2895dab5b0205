/*
 * Draws frames in alternating colours while spinning threads occupy the processor, reads each one
 * back and counts the pixels that are not in that frame's colour. One test goes through the screen
 * frame and presents it, the other through a render texture that is then sampled into a second
 * one. In both, the sampling comes after the read, so from the second frame on a target is redrawn
 * and read just after being used as a texture. The work runs on the game thread, and the worst
 * frame found is returned for the assertion outside it.
 */
using Haul.Engine;
using Haul.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Haul.Desktop.Tests.Gpu;

/// <summary>Reading targets back while the CPU is busy: the pixels must be those of the last draws.</summary>
[Collection(GpuCollection.Name)]
public sealed class ReadbackTests(GpuHost gpu)
{
    const int Frames = 40;

    [Fact]
    public void ScreenshotAfterPresentHoldsTheLastFrameEvenUnderLoad()
    {
        // Each frame alternates its colour and is presented the way the host does (sampled onto the back buffer),
        // while every core is kept busy so the software rasteriser lags behind.
        var wrong = UnderLoad(() => gpu.Run(r =>
        {
            var backend = (MonoGameRenderBackend)r.Backend;
            backend.ResizeScreen(450, 975);
            using var present = new SpriteBatch(backend.Device);
            // Frame stays -1 while no wrong pixel is seen; the strict comparison below keeps the
            // earliest of equally bad frames.
            var worst = (Frame: -1, Pixels: 0);
            for (int frame = 0; frame < Frames; frame++)
            {
                var colour = Colour(frame);
                r.BeginFrame(Color.black);
                DrawTiles(r, colour);
                r.EndFrame();
                var px = backend.ReadFrame(out int width, out _);
                // Only the canvas rectangle is checked, because the letterbox bars around it stay
                // black.
                int n = CountOther(px, width, backend.CanvasRect, colour);
                if (n > worst.Pixels) worst = (frame, n);

                backend.Device.SetRenderTarget(null);
                backend.Device.Clear(XColor.Black);
                present.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp);
                present.Draw(backend.Frame, XVector2.Zero, XColor.White);
                present.End();
                backend.Device.Present();
            }
            return worst;
        }));
        Assert.True(wrong.Pixels == 0, $"frame {wrong.Frame}: {wrong.Pixels} pixels are not from its own draws");
    }

    [Fact]
    public void RenderTextureReadBackAfterBeingSampledHoldsTheLastDraws()
    {
        var wrong = UnderLoad(() => gpu.Run(r =>
        {
            const int size = 512;
            var rt = RenderTexture.Create(size, size);
            var copy = RenderTexture.Create(size, size);
            var px = new byte[size * size * 4];
            var worst = (Frame: -1, Pixels: 0);
            for (int frame = 0; frame < Frames; frame++)
            {
                var colour = Colour(frame);
                r.PushTarget(rt, Color.black);
                DrawTiles(r, colour);
                r.PopTarget();
                r.Backend.ReadPixels(rt, px);
                int n = CountOther(px, size, new Microsoft.Xna.Framework.Rectangle(0, 0, size, size), colour);
                if (n > worst.Pixels) worst = (frame, n);

                // Samples rt so that the next pass draws into a target that was just read as a
                // texture; the content of copy is never checked.
                r.PushTarget(copy, Color.clear);
                r.DrawQuad(rt, new Rect(0, 0, size, size), Color.white);
                r.PopTarget();
            }
            rt.Destroy();
            copy.Destroy();
            return worst;
        }));
        Assert.True(wrong.Pixels == 0, $"frame {wrong.Frame}: {wrong.Pixels} pixels are not from its own draws");
    }

    /// <summary>
    /// Even frames are green (0, 1, 0) and odd ones yellow (1, 1, 0), so a pixel left from the
    /// frame before shows up in its red byte.
    /// </summary>
    static Color Colour(int frame) => new(frame % 2, 1, 0);

    /// <summary>Many small half-covered tiles, so the rasteriser has work in every screen tile.</summary>
    static void DrawTiles(Renderer r, Color colour)
    {
        var size = r.TargetSize;
        float step = size.x / 27;
        for (float y = 0; y < size.y; y += step)
        for (float x = 0; x < size.x; x += step)
        {
            // The translucent blue only adds load: the opaque tile drawn next covers it fully, so
            // any blue that survives means the later draw is missing.
            r.DrawQuad(null, new Rect(x, y, step * 0.9f, step * 0.9f), new Color(0, 0, 1, 0.5f));
            r.DrawQuad(null, new Rect(x, y, step, step), colour);
        }
    }

    static int CountOther(byte[] px, int width, Microsoft.Xna.Framework.Rectangle area, Color colour)
    {
        // Red is exactly 0 or 1 here, giving 0 or 255, so the bytes can be compared without a
        // tolerance.
        byte red = (byte)(colour.r * 255);
        int n = 0;
        for (int y = area.Top; y < area.Bottom; y++)
        for (int x = area.Left; x < area.Right; x++)
        {
            int i = (y * width + x) * 4;
            if (px[i] != red || px[i + 1] != 255 || px[i + 2] != 0 || px[i + 3] != 255) n++;
        }
        return n;
    }

    /// <summary>Runs <paramref name="work"/> with one spinning thread per core.</summary>
    static T UnderLoad<T>(Func<T> work)
    {
        using var stop = new CancellationTokenSource();
        var token = stop.Token;
        var spinners = Enumerable.Range(0, Environment.ProcessorCount)
            .Select(_ => new Thread(() => { while (!token.IsCancellationRequested) Thread.SpinWait(1000); }) { IsBackground = true })
            .ToList();
        spinners.ForEach(t => t.Start());
        try { return work(); }
        finally
        {
            // Runs even when the work throws, and the joins make sure no spinner slows the next
            // test or outlives the token source.
            stop.Cancel();
            spinners.ForEach(t => t.Join());
        }
    }
}
