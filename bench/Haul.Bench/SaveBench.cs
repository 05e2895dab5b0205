/*
 * Times complete saves and loads of a synthetic player record in a throwaway data folder and
 * prints cold, median, p95 and mean figures. Run points AppFolders at that folder, takes one cold
 * pair, warms up, then times 200 pairs and hands the samples to Report. Each load follows a save
 * of the same record, so the two calls must stay paired and in that order.
 */
using System.Diagnostics;
using System.Globalization;
using Haul.Engine.Platform;

namespace Haul.Bench;

/// <summary>Full save and load of a player record with 12 warehouse pages of 40 items.</summary>
public static class SaveBench
{
    const int Pages = 12;
    const int ItemsPerPage = 40;
    /// <summary>
    /// Report divides the median by this, so 1250 µs prints as 25 %; its text spells out "5 ms" by
    /// hand and has to change with it.
    /// </summary>
    const double GoalMicroseconds = 5000;

    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "haul-bench-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Comes before the first save so that the files land in the temporary folder, which
            // the finally block deletes.
            AppFolders.Configure(dir);
            var record = BuildRecord();

            long c0 = Stopwatch.GetTimestamp();
            record.Save();
            long c1 = Stopwatch.GetTimestamp();
            SaveData.Load();
            long c2 = Stopwatch.GetTimestamp();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"save/cold: first save {Stopwatch.GetElapsedTime(c0, c1).TotalMicroseconds:F0} µs, first load {Stopwatch.GetElapsedTime(c1, c2).TotalMicroseconds:F0} µs"));

            // Let tiered compilation settle before measuring.
            for (int i = 0; i < 300; i++) { record.Save(); SaveData.Load(); }
            Thread.Sleep(300);
            for (int i = 0; i < 100; i++) { record.Save(); SaveData.Load(); }

            const int rounds = 200;
            var saves = new double[rounds];
            var loads = new double[rounds];
            for (int i = 0; i < rounds; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                // A failed save stops the run, since it would otherwise be recorded as a
                // misleadingly quick sample.
                if (!record.Save()) throw new InvalidOperationException("save failed");
                long t1 = Stopwatch.GetTimestamp();
                var loaded = SaveData.Load();
                long t2 = Stopwatch.GetTimestamp();
                // Checked after t2 is taken, so the check adds nothing to the load time.
                if (loaded.Item!.Count != Pages) throw new InvalidOperationException("load lost pages");
                saves[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds;
                loads[i] = Stopwatch.GetElapsedTime(t1, t2).TotalMicroseconds;
            }

            long size = new FileInfo(record.FileDataName()).Length;
            Report("save", saves, size);
            Report("load", loads, size);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static SaveData BuildRecord()
    {
        var record = new SaveData { Coin = 123_456_789, Diamond = 500, LoginDays = 40, PlayCount = 300 };
        record.Init();
        // Pages are filled after the repair: the measured save and load never consult the catalogue.
        record.Item = new List<List<BagItem>>();
        for (int p = 0; p < Pages; p++)
        {
            var page = new List<BagItem>();
            for (int i = 0; i < ItemsPerPage; i++)
            {
                // Fields vary with the slot number. Page 1, slot 25 gets id 65 % 60 = 5, x 1, y 3,
                // entryValue1 301 and entryValue2 0. Forty slots fill rows 0 to 4 of eight
                // columns, so no two items on a page share a cell.
                page.Add(new BagItem
                {
                    id = (p * ItemsPerPage + i) % 60,
                    x = i % 8,
                    y = i / 8 % 6,
                    rot = i % 3 == 0,
                    locked = i % 7 == 0,
                    entryCheck = i % 2 == 0,
                    entryValue1 = i % 5 == 0 ? 301 : 0,
                    entryValue2 = i % 4 == 0 ? 102 : 0,
                });
            }
            record.Item.Add(page);
        }
        for (int i = 0; i < 30; i++) record.AddEmail(EmailData.Type.GoodsSold, 1000 + i, 1, 40);
        for (int i = 0; i < 20; i++) record.Statistics["stat" + i.ToString(CultureInfo.InvariantCulture)] = i;
        return record;
    }

    static void Report(string what, double[] samples, long fileBytes)
    {
        // Sorts a copy, then picks by index: with 200 samples the median is element 100, the upper
        // of the two middle ones, and p95 is element 190.
        var sorted = samples.Order().ToArray();
        double median = sorted[sorted.Length / 2];
        double p95 = sorted[(int)(sorted.Length * 0.95)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"save/{what}: median {median:F0} µs, p95 {p95:F0} µs, mean {samples.Average():F0} µs, {median / GoalMicroseconds:P0} of the 5 ms goal ({Pages}x{ItemsPerPage} items, file {fileBytes} bytes)"));
    }
}
