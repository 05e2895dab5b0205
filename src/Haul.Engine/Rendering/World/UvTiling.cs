namespace Haul.Engine.Rendering;

/// <summary>
/// Splits a quad whose texture rectangle runs outside [0, 1] into pieces that each stay inside one
/// repeat of the texture, so a repeating or scrolling image draws without a wrapping sampler.
/// </summary>
public static class UvTiling
{
    /// <summary>Most pieces produced; a texture rectangle wider or taller than this many repeats is clamped.</summary>
    public const int MaxPieces = 64;

    /// <summary>
    /// Writes the pieces of <paramref name="rect"/> (y up) drawn with <paramref name="uv"/> (normalised, y up,
    /// any range) into <paramref name="pieces"/> as (part of the rectangle, its texture rectangle in [0, 1]);
    /// returns how many were written.
    /// </summary>
    public static int Split(Rect rect, Rect uv, Span<(Rect part, Rect uv)> pieces)
    {
        if (uv.width == 0f || uv.height == 0f || rect.width == 0f || rect.height == 0f) return 0;
        // Work with increasing ranges; a negative size mirrors the image.
        Span<(float r0, float r1, float u0, float u1)> xs = stackalloc (float, float, float, float)[8];
        Span<(float r0, float r1, float u0, float u1)> ys = stackalloc (float, float, float, float)[8];
        int nx = Axis(rect.x, rect.width, uv.x, uv.width, xs);
        int ny = Axis(rect.y, rect.height, uv.y, uv.height, ys);
        int n = 0;
        for (int j = 0; j < ny; j++)
            for (int i = 0; i < nx && n < pieces.Length; i++)
            {
                var (x0, x1, u0, u1) = xs[i];
                var (y0, y1, v0, v1) = ys[j];
                pieces[n++] = (Rect.MinMaxRect(x0, y0, x1, y1), new Rect(u0, v0, u1 - u0, v1 - v0));
            }
        return n;
    }

    /// <summary>Cuts one axis at whole texture repeats; texture coordinates come out in [0, 1].</summary>
    static int Axis(float r, float rw, float u, float uw, Span<(float, float, float, float)> output)
    {
        float uEnd = u + uw;
        float lo = MathF.Min(u, uEnd), hi = MathF.Max(u, uEnd);
        int n = 0;
        float t = lo;
        while (t < hi - 1e-6f && n < output.Length)
        {
            float tile = MathF.Floor(t + 1e-6f);
            float next = MathF.Min(tile + 1f, hi);
            if (n == output.Length - 1) next = hi; // clamp: the last piece takes the rest
            float a = (t - u) / uw, b = (next - u) / uw;
            float ra = r + rw * a, rb = r + rw * b;
            float ua = t - tile, ub = MathF.Min(next - tile, 1f);
            output[n++] = ra <= rb ? (ra, rb, ua, ub) : (rb, ra, ub, ua);
            t = next;
        }
        return n;
    }
}
