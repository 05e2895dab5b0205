namespace Haul.Engine.Rendering;

/// <summary>How a draw combines with what is already in the target (colours are premultiplied on the GPU).</summary>
public enum BlendMode
{
    /// <summary>Ordinary transparency.</summary>
    Alpha,
    /// <summary>Adds light: glows, sparkles.</summary>
    Additive,
    /// <summary>Darkens by multiplying with the target: shadows, tints.</summary>
    Multiply,
}

/// <summary>Texture sampling between texels.</summary>
public enum FilterMode
{
    Bilinear,
    Point,
}
