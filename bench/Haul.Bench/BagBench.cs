/*
 * Times the bag grid's hot paths and prints, for each, the median microseconds and mean bytes per
 * call beside a verdict against a fixed goal. Run points the app folders at a temporary directory
 * and deletes it afterwards; RunIn builds the catalogue, the game objects and the grids, then
 * hands one action at a time to Measure. The order inside RunIn matters: the same registered bag
 * is arranged first with mixed items and then refilled with one-cell items, and both add tests
 * share one crowded grid.
 */
using System.Diagnostics;
using System.Globalization;
using Haul.Engine.Platform;

namespace Haul.Bench;

/// <summary>Grid and loot hot paths: an ad-container fill, arranging a full bag, adding into a crowded grid.</summary>
public static class BagBench
{
    const double GoalMicroseconds = 50;

    public static void Run()
    {
        // The game state loads a save when created: give it a folder of its own.
        var dir = Path.Combine(Path.GetTempPath(), "haul-bench-bag-" + Guid.NewGuid().ToString("N"));
        AppFolders.Configure(dir);
        try
        {
            RunIn();
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so clean-up neither fails the
            // benchmark nor hides an exception thrown by RunIn.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static void RunIn()
    {
        new ItemSystem().Setup(File.ReadAllText(Path.Combine(AppFolders.PackageRoot, ItemSystem.CatalogueAsset)));
        var game = new Haul.Engine.SceneObject("Game").AddComponent<Game>();
        var bagSystem = new Haul.Engine.SceneObject("BagSystem").AddComponent<BagSystem>();
        // A fixed seed makes the engine's random draws repeat, so runs can be compared.
        Haul.Engine.Random.InitState(7);

        var adBox = new BoxObject { AdType = 8 };
        Measure("adfill (kind 8, 8×6)", 5000, () => BagBox.Build(adBox, false));
        var smallAdBox = new BoxObject { AdType = 0 };
        Measure("adfill (kind 0, 8×4)", 5000, () => BagBox.Build(smallAdBox, false));

        var bag = FullBag();
        // Arrange takes no argument, so the bag has to be registered here to be reached.
        game.allGrids.Add(bag);
        bagSystem.activeGrids.Add(bag);
        Measure($"arrange (bag of {bag.items.Count} mixed items, {bag.items.Sum(i => i.w * i.h)} of 40 cells)", 20000, BagSystem.Arrange);
        bag.Clear();
        for (int i = 0; i < 40; i++) bag.TryAdd(BagItem.Create(1, 255, 0, false, false), true);
        Measure("arrange (full bag, 40 one-cell items)", 20000, BagSystem.Arrange);

        var crowded = Crowded(out var probe, out var square);
        Measure("tryadd (1×1 into the last free cell, then remove)", 200000, () =>
        {
            // Puts back the x the item was created with, so each call starts from the same input;
            // the Remove below frees the cell for the next call.
            probe.x = 255;
            if (!crowded.TryAdd(probe, true)) throw new InvalidOperationException("no room");
            crowded.Remove(probe);
        });
        Measure("tryadd (2×2 that fits nowhere)", 200000, () =>
        {
            square.x = 255;
            if (crowded.TryAdd(square, true)) throw new InvalidOperationException("unexpected room");
        });
    }

    /// <summary>A bag (8 × 5 usable) filled by the grid's own search with a mix of catalogue items.</summary>
    static BagGrid FullBag()
    {
        var bag = new BagGrid();
        bag.Init(null, 8, 6);
        // Five of the six rows are active, which gives the 8 × 5 = 40 cells named in the label.
        bag.activeHeight = 5;
        bag.ResetMap();
        int[] ids = [1, 60, 75, 100, 120, 140, 2, 3, 50, 70];
        // Up to 400 adds whose results are ignored: large items stop fitting first, while later
        // small ones can still fill the gaps.
        for (int round = 0; round < 40; round++)
            foreach (var id in ids)
                bag.TryAdd(BagItem.Create(id, 255, 0, false, false), true);
        return bag;
    }

    /// <summary>An 8 × 6 grid of 1×1 items with one free cell in its last row.</summary>
    static BagGrid Crowded(out BagItem probe, out BagItem square)
    {
        var grid = new BagGrid();
        grid.Init(null, 8, 6);
        // 47 of the 48 cells are taken, so a 1×1 item fits once and a 2×2 item, needing four
        // cells, cannot.
        for (int i = 0; i < 47; i++) grid.TryAdd(BagItem.Create(1, 255, 0, false, false), true);
        probe = BagItem.Create(1, 255, 0, false, false);
        square = BagItem.Create(BagItemData.Data.First(d => d.width == 2 && d.height == 2).id, 255, 0, false, false);
        return grid;
    }

    static void Measure(string name, int calls, Action action)
    {
        // Let tiered compilation settle before measuring.
        for (int i = 0; i < calls; i++) action();
        Thread.Sleep(500);
        for (int i = 0; i < calls; i++) action();

        // Each batch runs a tenth of the calls: 5000 gives nine batches of 500. The calls must
        // number at least 10, or the batches are empty.
        var batches = new double[9];
        long bytes = 0;
        for (int b = 0; b < batches.Length; b++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < calls / 10; i++) action();
            batches[b] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / (calls / 10);
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        Array.Sort(batches);
        double perCall = batches[batches.Length / 2];
        // Time is the median batch, but bytes are averaged over all nine, so a rare allocation
        // still shows.
        double bytesPerCall = (double)bytes / (batches.Length * (calls / 10));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bag/{name}: {perCall:F2} µs per call, {bytesPerCall:F0} B per call (goal ≤ {GoalMicroseconds} µs) {(perCall <= GoalMicroseconds ? "ok" : "SLOW")}"));
    }
}
