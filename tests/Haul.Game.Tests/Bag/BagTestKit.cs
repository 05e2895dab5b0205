using Haul.Engine;
using Random = Haul.Engine.Random;
using Haul.Engine.Platform;

namespace Haul.Tests.Bag;

/// <summary>Bag tests share the static catalogue and the engine random source, so they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BagCollection
{
    public const string Name = "Bag";
}

/// <summary>Catalogues and random sources for bag tests.</summary>
static class BagTestKit
{
    /// <summary>Loads a catalogue of (quality, width, height, price) records; record 0 comes first.</summary>
    public static ItemSystem Catalogue(params (int quality, int w, int h, int price)[] records)
    {
        var list = records.Select((r, i) => new BagItemData
        {
            id = i, quality = r.quality, width = r.w, height = r.h, price = r.price, itemName = "item" + i,
        }).ToList();
        var system = new ItemSystem();
        system.Setup(Serialize.ToJson(list));
        return system;
    }

    public static string ShippedCatalogueText() =>
        File.ReadAllText(Path.Combine(AppFolders.PackageRoot, ItemSystem.CatalogueAsset));

    public static ItemSystem ShippedCatalogue()
    {
        var system = new ItemSystem();
        system.Setup(ShippedCatalogueText());
        return system;
    }

    /// <summary>The standard fixture: 1 = 1×1, 2 = 2×1, 3 = 1×2, 4 = 2×2, 5 = 3×2 (quality 1, price 10 × id).</summary>
    public static ItemSystem Shapes() =>
        Catalogue((1, 1, 1, 1), (1, 1, 1, 10), (1, 2, 1, 20), (1, 1, 2, 30), (1, 2, 2, 40), (1, 3, 2, 50));

    /// <summary>A visible item of fixture id <paramref name="id"/> at (x, y).</summary>
    public static BagItem Item(int id, int x = 0, int y = 0, bool rot = false, bool hide = false) =>
        BagItem.Create(id, x, y, rot, hide);

    /// <summary>An 8 × 6 grid, usable as given, holding the items at their own places.</summary>
    public static BagGrid Grid(int activeW = 8, int activeH = 6, int extra = 0, params BagItem[] items)
    {
        var grid = new BagGrid();
        grid.Init(null, 8, 6);
        grid.activeWidth = activeW;
        grid.activeHeight = activeH;
        grid.extraCount = extra;
        grid.ResetMap();
        foreach (var item in items) Assert.True(grid.TryAdd(item, true), $"fixture item {item.id} at ({item.x},{item.y})");
        return grid;
    }

    /// <summary>The map row by row: '.' free, '#' sentinel, 'A' + id − 1 for an item.</summary>
    public static string Layout(BagGrid grid)
    {
        var rows = new List<string>();
        for (int y = 0; y < grid.height; y++)
        {
            var row = new char[grid.width];
            for (int x = 0; x < grid.width; x++)
            {
                var cell = grid.map[x + y * grid.width];
                row[x] = cell == null ? '.' : ReferenceEquals(cell, BagGrid.Null) ? '#' : (char)('A' + cell.id - 1);
            }
            rows.Add(new string(row));
        }
        return string.Join("\n", rows);
    }

    public static string Rows(params string[] rows) => string.Join("\n", rows);

    /// <summary>Installs a random source that returns the given integers in order, then the range minimum.</summary>
    public static ScriptedRandom Script(params int[] ints)
    {
        var source = new ScriptedRandom(ints);
        Random.Source = source;
        return source;
    }
}

/// <summary>
/// Returns scripted integers (checked against the requested range), then each range's minimum; records
/// every range asked for, and throws past a call budget so that a loop that never ends fails instead.
/// </summary>
sealed class ScriptedRandom(IEnumerable<int> ints) : IRandomSource
{
    const int Budget = 100_000;
    readonly Queue<int> _ints = new(ints);
    public readonly List<(int min, int max)> Calls = new();

    public int Remaining => _ints.Count;

    public int Range(int min, int max)
    {
        if (Calls.Count >= Budget) throw new InvalidOperationException("random call budget spent: endless loop?");
        Calls.Add((min, max));
        if (_ints.Count == 0) return min;
        int v = _ints.Dequeue();
        if (max > min && (v < min || v >= max))
            throw new InvalidOperationException($"scripted {v} outside [{min}, {max})");
        return v;
    }

    public float Range(float min, float max) => min;
}
