namespace Haul.Engine.Rendering;

/// <summary>9-slice border of a sprite in pixels.</summary>
public readonly record struct SpriteBorder(int Left, int Bottom, int Right, int Top)
{
    public bool IsEmpty => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}

/// <summary>A rectangle of a texture with a pivot, a 9-slice border and a world scale.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, PixelRect rect, Vector2 pivot, SpriteBorder border = default, float pixelsPerUnit = 100f, string? name = null)
    {
        if (rect.X < 0 || rect.Y < 0 || rect.IsEmpty || rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"outside texture {texture}");
        if (!(pixelsPerUnit > 0f)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.border = border;
        this.pixelsPerUnit = pixelsPerUnit;
        this.name = name ?? texture.Name;
    }

    /// <summary>The whole texture as one sprite.</summary>
    public static Sprite Create(Texture texture, Vector2? pivot = null, float pixelsPerUnit = 100f, string? name = null) =>
        new(texture, new PixelRect(0, 0, texture.Width, texture.Height), pivot ?? new Vector2(0.5f, 0.5f), default, pixelsPerUnit, name);

    public string name { get; }
    public Texture texture { get; }

    /// <summary>Pixel rectangle in the texture, top-left origin.</summary>
    public PixelRect rect { get; }

    /// <summary>Normalised pivot, origin at the bottom-left corner.</summary>
    public Vector2 pivot { get; }

    public SpriteBorder border { get; }
    public float pixelsPerUnit { get; }

    /// <summary>Size in pixels.</summary>
    public Vector2 pixelSize => new(rect.Width, rect.Height);

    /// <summary>Texture coordinates of the sprite, normalised, (0, 0) at the texture's top-left.</summary>
    public Rect uv => new((float)rect.X / texture.Width, (float)rect.Y / texture.Height, (float)rect.Width / texture.Width, (float)rect.Height / texture.Height);

    /// <summary>The sprite's rectangle in its own world units, relative to the pivot.</summary>
    public Rect localBounds
    {
        get
        {
            float w = rect.Width / pixelsPerUnit, h = rect.Height / pixelsPerUnit;
            return new Rect(-pivot.x * w, -pivot.y * h, w, h);
        }
    }

    public override string ToString() => name;
}
