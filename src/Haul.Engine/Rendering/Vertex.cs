using System.Runtime.InteropServices;

namespace Haul.Engine.Rendering;

/// <summary>
/// A mesh vertex as callers build it: position in the caller's local space (transformed by
/// <see cref="Renderer.Transform"/>), texture coordinate ((0,0) = top-left texel of the image) and colour.
/// </summary>
public struct Vertex(Vector2 position, Vector2 uv, Color color)
{
    public Vector2 position = position;
    public Vector2 uv = uv;
    public Color color = color;
}

/// <summary>
/// A vertex as handed to the backend: target-space position, premultiplied RGBA8 colour, UV.
/// Laid out like the common position/colour/texture vertex so a backend can copy it as is.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct BatchVertex
{
    public float X, Y, Z;
    /// <summary>Premultiplied colour, R in the lowest byte.</summary>
    public uint Color;
    public float U, V;

    /// <summary>Packs a straight-alpha colour into premultiplied RGBA8.</summary>
    public static uint Pack(Color c)
    {
        float a = Mathf.Clamp01(c.a);
        uint r = (uint)(Mathf.Clamp01(c.r) * a * 255f + 0.5f);
        uint g = (uint)(Mathf.Clamp01(c.g) * a * 255f + 0.5f);
        uint b = (uint)(Mathf.Clamp01(c.b) * a * 255f + 0.5f);
        uint al = (uint)(a * 255f + 0.5f);
        return r | (g << 8) | (b << 16) | (al << 24);
    }
}
