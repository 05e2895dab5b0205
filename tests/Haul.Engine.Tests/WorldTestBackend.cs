using Haul.Engine.Rendering;

namespace Haul.Engine.Tests;

/// <summary>
/// A render backend that keeps every triangle it is asked to draw, with its target, texture, colour and scissor,
/// so tests can ask what covers a point of a target without a GPU.
/// </summary>
sealed class WorldTestBackend(float width = 1080, float height = 1920) : IRenderBackend
{
    public sealed record Tri(RenderTexture? Target, Texture Texture, StencilMode Stencil, PixelRect? Scissor, Vector2 A, Vector2 B, Vector2 C, uint Color)
    {
        public int StencilLevel { get; init; }
    }

    RenderTexture? _target;

    public Vector2 ScreenSize { get; } = new(width, height);
    public float PixelsPerUnit => 1f;
    public List<Tri> Triangles { get; } = new();
    public List<(RenderTexture? Target, Color Color)> Clears { get; } = new();

    public void WriteTexture(Texture texture, PixelRect region, ReadOnlySpan<byte> premultipliedRgba) { }
    public void CreateRenderTarget(RenderTexture target) { }
    public void DestroyTexture(Texture texture) { }
    public void SetTarget(RenderTexture? target) => _target = target;
    public void Clear(Color color) => Clears.Add((_target, color));
    public void ReadPixels(RenderTexture target, Span<byte> rgba) => rgba.Clear();

    public void Draw(in DrawState state, ReadOnlySpan<BatchVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            var a = vertices[indices[i]];
            var b = vertices[indices[i + 1]];
            var c = vertices[indices[i + 2]];
            Triangles.Add(new Tri(_target, state.Texture, state.Stencil, state.Scissor, new(a.X, a.Y), new(b.X, b.Y), new(c.X, c.Y), a.Color)
                { StencilLevel = state.StencilLevel });
        }
    }

    /// <summary>Draws every canvas as one frame, keeping only that frame's triangles.</summary>
    public void DrawCanvases()
    {
        Triangles.Clear();
        var r = Graphics.Renderer;
        r.BeginFrame(Color.black);
        UI.Canvas.DrawAll(r);
        r.EndFrame();
    }

    /// <summary>Visible triangles (not stencil writes or erases) of a target that cover a point, in draw order.</summary>
    public List<Tri> At(RenderTexture? target, Vector2 p) =>
        Triangles.Where(t => t.Target == target && t.Stencil is StencilMode.None or StencilMode.Test && InScissor(t, p) && Inside(t, p)).ToList();

    bool InScissor(Tri t, Vector2 p)
    {
        if (t.Scissor is not { } s) return true;
        float h = t.Target?.Height ?? ScreenSize.y;
        float yDown = h - p.y;
        return p.x >= s.X && p.x <= s.X + s.Width && yDown >= s.Y && yDown <= s.Y + s.Height;
    }

    static bool Inside(Tri t, Vector2 p)
    {
        float d1 = Geometry2D.Cross(t.B - t.A, p - t.A), d2 = Geometry2D.Cross(t.C - t.B, p - t.B), d3 = Geometry2D.Cross(t.A - t.C, p - t.C);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>Alpha byte of a packed colour.</summary>
    public static int Alpha(uint packed) => (int)(packed >> 24);
}
