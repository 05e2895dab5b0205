using Haul.Engine.Assets;
using Haul.Engine.Rendering;

namespace Haul.Engine.Animation;

/// <summary>A character's data together with its sheet texture, cut into one sprite per cell.</summary>
public sealed class CharacterSheet
{
    static readonly Dictionary<string, CharacterSheet?> Shared = new(StringComparer.Ordinal);

    static CharacterSheet() => Statics.OnReset(Shared.Clear);

    readonly Sprite[] _cells;

    /// <summary>The character at <paramref name="address"/> in the default package, loaded once and shared.</summary>
    public static CharacterSheet? Get(string address)
    {
        if (!Shared.TryGetValue(address, out var sheet)) Shared[address] = sheet = Load(AssetPackage.Default, address);
        return sheet;
    }

    public CharacterSheet(CharacterData data, Texture texture)
    {
        Data = data;
        Texture = texture;
        int columns = Math.Max(1, Math.Min(data.Columns, texture.Width / data.CellWidth));
        int rows = texture.Height / data.CellHeight;
        _cells = new Sprite[Math.Max(0, columns * rows)];
        for (int i = 0; i < _cells.Length; i++)
        {
            int x = i % columns * data.CellWidth, y = i / columns * data.CellHeight;
            _cells[i] = new Sprite(texture, new PixelRect(x, y, data.CellWidth, data.CellHeight), data.Pivot, default, data.PixelsPerUnit, $"{data.Name}#{i}");
        }
    }

    public CharacterData Data { get; }
    public Texture Texture { get; }
    public int CellCount => _cells.Length;

    /// <summary>The sprite of a cell; null for a cell outside the sheet.</summary>
    public Sprite? Cell(int index) => (uint)index < (uint)_cells.Length ? _cells[index] : null;

    /// <summary>
    /// Loads the character whose JSON is at <paramref name="address"/>; its sheet is the image the JSON names,
    /// in the same folder. Problems are logged and give null.
    /// </summary>
    public static CharacterSheet? Load(AssetPackage package, string address)
    {
        var json = package.Load<string>(address);
        try
        {
            if (json.Asset is not { } text)
            {
                Log.Error($"[Character] {address}: {json.Error}");
                return null;
            }
            var entry = package.Find(address)!;
            var data = CharacterData.Parse(text, Path.GetFileNameWithoutExtension(entry.Path));
            var folder = Path.GetDirectoryName(entry.Path)?.Replace('\\', '/');
            var sheetPath = string.IsNullOrEmpty(folder) ? data.Sheet : folder + "/" + data.Sheet;
            var sheetAddress = package.AddressOfPath(sheetPath);
            if (sheetAddress == null)
            {
                Log.Error($"[Character] {address}: sheet '{sheetPath}' is not in the package");
                return null;
            }
            var bytes = package.Load<byte[]>(sheetAddress);
            try
            {
                return new CharacterSheet(data, Texture.Load(bytes.Asset, sheetPath));
            }
            finally { bytes.Release(); }
        }
        catch (FormatException e)
        {
            Log.Error($"[Character] {address}: {e.Message}");
            return null;
        }
        finally { json.Release(); }
    }
}
