using System.Text.Json;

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

    /// <summary>Size in pixels (one pixel is one canvas unit in the UI).</summary>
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

/// <summary>Named sprites cut from one texture.</summary>
public sealed class SpriteAtlas
{
    readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, Texture texture)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public int Count => _sprites.Count;
    public IEnumerable<Sprite> Sprites => _sprites.Values;

    /// <summary>Run when the atlas is unloaded (the package releases the texture it loaded for it).</summary>
    internal Action? OnUnload { get; set; }

    public void Add(Sprite sprite) => _sprites[sprite.name] = sprite;

    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

    internal void Unload() => OnUnload?.Invoke();

    /// <summary>The texture file named by atlas JSON, or null when it names none.</summary>
    public static string? TextureFileOf(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("texture", out var t) ? t.GetString() : null;
    }

    /// <summary>
    /// Reads the atlas JSON (<c>{"texture":"ui.png","sprites":[{"name","x","y","w","h","pivot":[x,y],"border":[l,b,r,t]}]}</c>,
    /// x/y from the image's top-left). A bad entry is logged and skipped; a bad file throws <see cref="FormatException"/>.
    /// </summary>
    public static SpriteAtlas Parse(string json, Texture texture, string name, float pixelsPerUnit = 100f)
    {
        var atlas = new SpriteAtlas(name, texture);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new FormatException($"atlas '{name}': {e.Message}", e); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException($"atlas '{name}': no sprite list");
            int index = 0;
            foreach (var e in list.EnumerateArray())
            {
                try
                {
                    string spriteName = e.GetProperty("name").GetString() ?? throw new FormatException("no name");
                    var rect = new PixelRect(e.GetProperty("x").GetInt32(), e.GetProperty("y").GetInt32(), e.GetProperty("w").GetInt32(), e.GetProperty("h").GetInt32());
                    var pivot = e.TryGetProperty("pivot", out var p) ? new Vector2(p[0].GetSingle(), p[1].GetSingle()) : new Vector2(0.5f, 0.5f);
                    var border = e.TryGetProperty("border", out var b) ? new SpriteBorder(b[0].GetInt32(), b[1].GetInt32(), b[2].GetInt32(), b[3].GetInt32()) : default;
                    atlas.Add(new Sprite(texture, rect, pivot, border, pixelsPerUnit, spriteName));
                }
                catch (Exception x) when (x is KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException or ArgumentException)
                {
                    Log.Error($"[SpriteAtlas] '{name}' sprite #{index} skipped: {x.Message}");
                }
                index++;
            }
        }
        return atlas;
    }
}
