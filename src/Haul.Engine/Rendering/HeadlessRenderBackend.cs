namespace Haul.Engine.Rendering;

/// <summary>
/// A backend that keeps no pixels and draws nothing; it counts what it was asked to do,
/// so tests can check batching without a GPU. The screen is the host profile's canvas unless given.
/// </summary>
public sealed class HeadlessRenderBackend(float screenWidth, float screenHeight) : IRenderBackend
{
    public HeadlessRenderBackend() : this(Platform.HostProfile.Current.CanvasReferenceSize.x, Platform.HostProfile.Current.CanvasReferenceSize.y) { }

    public Vector2 ScreenSize { get; } = new(screenWidth, screenHeight);
    public float PixelsPerUnit => 1f;

    /// <summary>Draw calls since construction.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles since construction.</summary>
    public int Triangles { get; private set; }

    /// <summary>When set, <see cref="DrawnTextures"/> records the texture of every draw call (off: long headless runs stay flat).</summary>
    public bool RecordTextures { get; set; }

    /// <summary>Texture of every draw call while <see cref="RecordTextures"/> is on, in order (cleared by <see cref="ResetCounters"/>).</summary>
    public List<Texture> DrawnTextures { get; } = new();

    public void WriteTexture(Texture texture, PixelRect region, ReadOnlySpan<byte> premultipliedRgba) { }
    public void CreateRenderTarget(RenderTexture target) { }
    public void DestroyTexture(Texture texture) { }
    public void SetTarget(RenderTexture? target) { }
    public void Clear(Color color) { }

    public void Draw(in DrawState state, ReadOnlySpan<BatchVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        DrawCalls++;
        Triangles += indices.Length / 3;
        if (RecordTextures) DrawnTextures.Add(state.Texture);
    }

    public void ReadPixels(RenderTexture target, Span<byte> rgba) => rgba.Clear();

    public void ResetCounters()
    {
        DrawCalls = 0;
        Triangles = 0;
        DrawnTextures.Clear();
    }
}
