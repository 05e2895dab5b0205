/*
 * Keeps sprites of one texture in a table keyed by name, filled through Add or by Parse from JSON
 * text. Parse checks the document's overall shape first, then builds each entry separately,
 * leaving the rectangle check to the Sprite constructor. The caller supplies the texture; the
 * JSON's own "texture" value is not read.
 */
using System.Text.Json;

namespace Haul.Engine.Rendering;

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

    /// <summary>
    /// A sprite whose name is already present replaces the earlier one, so Count stays the same and
    /// the last duplicate in a JSON list wins.
    /// </summary>
    public void Add(Sprite sprite) => _sprites[sprite.name] = sprite;

    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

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
            // The kind test must come first, because TryGetProperty throws
            // InvalidOperationException on a root that is not an object.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException($"atlas '{name}': no sprite list");
            int index = 0;
            foreach (var e in list.EnumerateArray())
            {
                try
                {
                    string spriteName = e.GetProperty("name").GetString() ?? throw new FormatException("no name");
                    var rect = new PixelRect(e.GetProperty("x").GetInt32(), e.GetProperty("y").GetInt32(), e.GetProperty("w").GetInt32(), e.GetProperty("h").GetInt32());
                    // Only an absent pivot means the centre; a present but malformed one, such as
                    // [0.5], throws and drops the entry.
                    var pivot = e.TryGetProperty("pivot", out var p) ? new Vector2(p[0].GetSingle(), p[1].GetSingle()) : new Vector2(0.5f, 0.5f);
                    var border = e.TryGetProperty("border", out var b) ? new SpriteBorder(b[0].GetInt32(), b[1].GetInt32(), b[2].GetInt32(), b[3].GetInt32()) : default;
                    // A rectangle outside the texture throws ArgumentOutOfRangeException here,
                    // caught below as an ArgumentException.
                    atlas.Add(new Sprite(texture, rect, pivot, border, pixelsPerUnit, spriteName));
                }
                catch (Exception x) when (x is KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException or ArgumentException)
                {
                    Log.Error($"[SpriteAtlas] '{name}' sprite #{index} skipped: {x.Message}");
                }
                // Skipped entries count too, so the logged number is the zero-based position in
                // the JSON array.
                index++;
            }
        }
        return atlas;
    }
}
