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

    /// <summary>Installs a random source that returns the given integers in order, then the range minimum.</summary>
    public static ScriptedRandom Script(params int[] ints)
    {
        var source = new ScriptedRandom(ints);
        Random.Source = source;
        return source;
    }
}

/// <summary>Returns scripted integers (checked against the requested range) and records each range asked for.</summary>
sealed class ScriptedRandom(IEnumerable<int> ints) : IRandomSource
{
    readonly Queue<int> _ints = new(ints);
    public readonly List<(int min, int max)> Calls = new();

    public int Remaining => _ints.Count;

    public int Range(int min, int max)
    {
        Calls.Add((min, max));
        if (_ints.Count == 0) return min;
        int v = _ints.Dequeue();
        if (max > min && (v < min || v >= max))
            throw new InvalidOperationException($"scripted {v} outside [{min}, {max})");
        return v;
    }

    public float Range(float min, float max) => min;
}
