using Haul.Engine.Rendering;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// Makes a square texture of 45° white stripes on black and shows it on the raw image of its object (which repeats
/// it when its uv rect runs past 1). There is no editing mode to bake it in, so it is made when the component wakes.
/// </summary>
public sealed class DiagonalBlinds : Behaviour
{
    public int textureSize = 512;
    public int lineCount = 2;
    public float widthFactor = 0.5f;

    /// <summary>The generated texture (each copy makes its own).</summary>
    [NonSerialized] Texture? _tex;

    protected override void Awake()
    {
        if (_tex == null) Generate45DegreeBlinds();
    }

    protected override void OnDestroy()
    {
        _tex?.Destroy();
        _tex = null;
    }

    /// <summary>Replaces the texture with a new one of <see cref="textureSize"/> pixels and shows it.</summary>
    public void Generate45DegreeBlinds()
    {
        _tex?.Destroy();
        _tex = null;
        if (textureSize < 1 || textureSize > Texture.MaxSize)
        {
            Log.Warning($"[DiagonalBlinds] {name}: texture size {textureSize} is outside 1..{Texture.MaxSize}");
            return;
        }
        _tex = Texture.FromPixels(textureSize, textureSize, Pixels(textureSize, lineCount, widthFactor), "diagonal blinds");
        var raw = GetComponent<RawImage>();
        if (raw != null) raw.texture = _tex;
        else Log.Warning($"[DiagonalBlinds] {name}: no raw image to show the stripes on");
    }

    /// <summary>
    /// RGBA pixels, top row first. Pixel (x, y), y counted from the bottom, is white when frac((x − y) / p) is below
    /// <paramref name="widthFactor"/>, p = size / lines; black otherwise; always opaque.
    /// </summary>
    internal static byte[] Pixels(int size, int lines, float widthFactor)
    {
        var px = new byte[size * size * 4];
        float period = (float)size / lines;
        for (int y = 0; y < size; y++)
        {
            int row = (size - 1 - y) * size * 4;
            for (int x = 0; x < size; x++)
            {
                float u = (x - y) / period;
                byte v = Mathf.Clamp01(u - MathF.Floor(u)) < widthFactor ? (byte)255 : (byte)0;
                int i = row + x * 4;
                px[i] = px[i + 1] = px[i + 2] = v;
                px[i + 3] = 255;
            }
        }
        return px;
    }
}
