using System.Globalization;
using System.Text.Json;

namespace Haul.Engine.Animation;

/// <summary>One named animation: frames of the sheet shown at a rate, looping or holding the last one.</summary>
public sealed class CharacterClip
{
    public CharacterClip(string name, int[] frames, float fps, bool loop)
    {
        if (frames.Length == 0) throw new ArgumentException($"animation '{name}' has no frames", nameof(frames));
        if (!(fps > 0f)) throw new ArgumentOutOfRangeException(nameof(fps), fps, $"animation '{name}' needs a positive fps");
        Name = name;
        Frames = frames;
        Fps = fps;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Cell indices into the sheet, in play order.</summary>
    public IReadOnlyList<int> Frames { get; }

    public float Fps { get; }
    public bool Loop { get; }

    /// <summary>Seconds for one pass over the frames.</summary>
    public float Duration => Frames.Count / Fps;

    /// <summary>The sheet cell shown <paramref name="time"/> seconds after the clip started.</summary>
    public int FrameAt(float time, bool loop)
    {
        int n = Frames.Count;
        if (!(time > 0f)) return Frames[0];
        // A small bias keeps exact frame boundaries (0.5 s at 4 fps) from rounding down a frame.
        long i = (long)MathF.Floor(time * Fps + 1e-4f);
        return Frames[loop ? (int)(i % n) : (int)Math.Min(i, n - 1)];
    }
}

/// <summary>A named look of the character: its own set of animations over the same sheet.</summary>
public sealed class CharacterSkin
{
    readonly Dictionary<string, CharacterClip> _clips;

    public CharacterSkin(string name, IEnumerable<CharacterClip> clips)
    {
        Name = name;
        _clips = new Dictionary<string, CharacterClip>(StringComparer.Ordinal);
        foreach (var c in clips) _clips[c.Name] = c;
    }

    public string Name { get; }
    public IReadOnlyCollection<string> AnimationNames => _clips.Keys;

    public CharacterClip? Find(string name) => _clips.GetValueOrDefault(name);
}

/// <summary>
/// A character defined by a sprite sheet (a grid of equal cells, numbered row by row from the top-left)
/// and a JSON file naming its skins and their animations.
/// </summary>
public sealed class CharacterData
{
    readonly Dictionary<string, CharacterSkin> _skins;

    public CharacterData(string name, string sheet, int cellWidth, int cellHeight, int columns, float pixelsPerUnit, Vector2 pivot, IEnumerable<CharacterSkin> skins)
    {
        Name = name;
        Sheet = sheet;
        CellWidth = cellWidth;
        CellHeight = cellHeight;
        Columns = columns;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot;
        var list = skins.ToList();
        if (list.Count == 0) throw new FormatException($"character '{name}' has no skins");
        DefaultSkin = list[0].Name;
        _skins = list.ToDictionary(s => s.Name, StringComparer.Ordinal);
    }

    public string Name { get; }

    /// <summary>File name of the sheet image, beside the JSON.</summary>
    public string Sheet { get; }

    public int CellWidth { get; }
    public int CellHeight { get; }
    public int Columns { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Pivot of every cell, normalised from the bottom-left.</summary>
    public Vector2 Pivot { get; }

    /// <summary>The first skin of the file.</summary>
    public string DefaultSkin { get; }

    public IReadOnlyCollection<string> SkinNames => _skins.Keys;

    public CharacterSkin? FindSkin(string name) => _skins.GetValueOrDefault(name);

    /// <summary>Pixel rectangle (top-left origin) of a sheet cell.</summary>
    public (int x, int y, int w, int h) Cell(int index) => (index % Columns * CellWidth, index / Columns * CellHeight, CellWidth, CellHeight);

    /// <summary>
    /// Reads the JSON form:
    /// <c>{"sheet":"hero.png","cell":[64,64],"columns":4,"pixelsPerUnit":64,"pivot":[0.5,0.1],
    /// "skins":{"default":{"idle":{"frames":[0,1],"fps":4,"loop":true}}}}</c>.
    /// Errors throw <see cref="FormatException"/> naming the character and the part that is wrong.
    /// </summary>
    public static CharacterData Parse(string json, string name)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            string sheet = Req(root, "sheet").GetString() ?? throw new FormatException("sheet is null");
            var cell = Req(root, "cell");
            int cw = cell[0].GetInt32(), ch = cell[1].GetInt32();
            int columns = root.TryGetProperty("columns", out var col) ? col.GetInt32() : 1;
            if (cw <= 0 || ch <= 0 || columns <= 0) throw new FormatException("cell size and columns must be positive");
            float ppu = root.TryGetProperty("pixelsPerUnit", out var p) ? p.GetSingle() : 100f;
            if (!(ppu > 0f)) throw new FormatException("pixelsPerUnit must be positive");
            var pivot = root.TryGetProperty("pivot", out var pv) ? new Vector2(pv[0].GetSingle(), pv[1].GetSingle()) : new Vector2(0.5f, 0.5f);

            var skins = new List<CharacterSkin>();
            foreach (var skin in Req(root, "skins").EnumerateObject())
            {
                var clips = new List<CharacterClip>();
                foreach (var clip in skin.Value.EnumerateObject())
                {
                    var frames = Req(clip.Value, "frames").EnumerateArray().Select(f => f.GetInt32()).ToArray();
                    if (frames.Any(f => f < 0)) throw new FormatException($"{skin.Name}/{clip.Name}: negative frame");
                    float fps = clip.Value.TryGetProperty("fps", out var fp) ? fp.GetSingle() : 10f;
                    bool loop = !clip.Value.TryGetProperty("loop", out var lp) || lp.GetBoolean();
                    try { clips.Add(new CharacterClip(clip.Name, frames, fps, loop)); }
                    catch (ArgumentException e) { throw new FormatException($"{skin.Name}/{clip.Name}: {e.Message}"); }
                }
                skins.Add(new CharacterSkin(skin.Name, clips));
            }
            return new CharacterData(name, sheet, cw, ch, columns, ppu, pivot, skins);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException)
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"character '{name}': {e.Message}"), e);
        }
    }

    static JsonElement Req(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) ? v : throw new FormatException($"missing '{key}'");
}
