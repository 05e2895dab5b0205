namespace Haul.Engine.Rendering;

/// <summary>
/// How a batch uses the stencil buffer. Its low four bits count nested masks (<see cref="Write"/>, <see cref="Erase"/>,
/// <see cref="Test"/> read and write only them); its high four bits hold a mark id (<see cref="Mark"/>,
/// <see cref="Unmarked"/> read and write only them), so marks and masks never disturb each other.
/// </summary>
public enum StencilMode
{
    /// <summary>Stencil ignored.</summary>
    None,
    /// <summary>Where the stencil equals Level − 1 and the texel is not transparent, raise it to Level; colour untouched.</summary>
    Write,
    /// <summary>Where the stencil equals Level, lower it back to Level − 1; colour untouched.</summary>
    Erase,
    /// <summary>Draw only where the stencil equals Level.</summary>
    Test,
    /// <summary>Where the texel is not transparent, set the mark to Level (0..15) whatever it was; colour untouched.</summary>
    Mark,
    /// <summary>Draw only where the mark differs from Level (0..15).</summary>
    Unmarked,
}

/// <summary>Everything a backend needs to know to draw one batch.</summary>
public readonly record struct DrawState(Texture Texture, BlendMode Blend, PixelRect? Scissor, StencilMode Stencil, int StencilLevel);

/// <summary>
/// The GPU behind <see cref="Renderer"/>. The renderer does all batching and geometry on the CPU;
/// a backend only keeps textures and targets and draws triangle lists.
/// Target space: units with the origin at the bottom-left, y up; the screen is <see cref="ScreenSize"/> units,
/// a render texture is its pixel size.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Size of the screen target in units (the reference canvas).</summary>
    Vector2 ScreenSize { get; }

    /// <summary>Device pixels per unit of the current target (letterbox scale on the screen, 1 in render textures).</summary>
    float PixelsPerUnit { get; }

    /// <summary>Creates the native texture on first call, then writes premultiplied RGBA8 pixels into <paramref name="region"/>.</summary>
    void WriteTexture(Texture texture, PixelRect region, ReadOnlySpan<byte> premultipliedRgba);

    void CreateRenderTarget(RenderTexture target);

    void DestroyTexture(Texture texture);

    /// <summary>Makes <paramref name="target"/> (null = the screen) the target of later draws.</summary>
    void SetTarget(RenderTexture? target);

    /// <summary>Clears colour and stencil of the current target.</summary>
    void Clear(Color color);

    /// <summary>Draws a triangle list; positions are in target units, scissor in target pixels (y down).</summary>
    void Draw(in DrawState state, ReadOnlySpan<BatchVertex> vertices, ReadOnlySpan<ushort> indices);

    /// <summary>Reads a render texture back as premultiplied RGBA8, top row first.</summary>
    void ReadPixels(RenderTexture target, Span<byte> rgba);
}
