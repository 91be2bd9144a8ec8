/*
 * Compares the game's save writer and reader with BinaryFormatter on one large record, then
 * measures loading through real files. Run first times both formats in memory and yields those
 * figures, and then passes its encoded bytes to ThroughFiles. That method writes them to a
 * temporary folder, loads them through SaveSystem, and later overwrites the file with noise to
 * time a refusal. It swaps static settings of Storage, Log and SaveSystem while it runs, so no
 * other code should use them until its enumeration ends.
 */
using System.Numerics;
using System.Runtime.Serialization.Formatters.Binary;
using Thornvale.Platform;

namespace Thornvale.Bench;

/// <summary>
/// The save file's writer and reader on a large record, against the class library's binary formatter in the
/// same run, and the cost of turning away a large file of random bytes.
/// </summary>
public static class SaveFileBench
{
    public static IEnumerable<(string name, double value, string unit)> Run(bool shortMode, string prefix)
    {
        // The large record and the formatter runs take seconds: skip them when no save figure is asked for.
        if (!prefix.StartsWith("save.", StringComparison.Ordinal) && !"save.".StartsWith(prefix, StringComparison.Ordinal)) yield break;

        double budget = shortMode ? 300 : 2000;
        var record = LargeRecord();
        var writer = SaveFileWriter.Rent();
        // ToArray takes a separate copy, so these bytes outlive the later writes and the writer's
        // return.
        byte[] ours = writer.Write(record).ToArray();
        // Enough calls for the JIT's optimised tier on both sides before anything is timed.
        WarmUp(() => writer.Write(record));
        WarmUp(() => SaveFileReader.TryRead(ours, out _));
        double writeMs = Measure.MedianMs(() => writer.Write(record), budget);
        // Allocation is read around a single write made after the warm-up and the timing, so
        // one-time costs are left out. The counter covers the current thread only.
        long beforeWrite = GC.GetAllocatedBytesForCurrentThread();
        writer.Write(record);
        long writeAllocated = GC.GetAllocatedBytesForCurrentThread() - beforeWrite;
        writer.Return();
        double readMs = Measure.MedianMs(() => SaveFileReader.TryRead(ours, out _), budget);

#pragma warning disable SYSLIB0011 // the formatter is the peer being compared against, never part of the game
        var formatter = new BinaryFormatter();
        var stream = new MemoryStream();
        formatter.Serialize(stream, record);
        byte[] theirs = stream.ToArray();
        WarmUp(() =>
        {
            // Setting the length to zero also moves the position back to the start and keeps the
            // capacity, so the formatter is not charged for growing the buffer on each call.
            stream.SetLength(0);
            formatter.Serialize(stream, record);
        });
        // A new stream is needed for each call because reading leaves the position at the end.
        WarmUp(() => formatter.Deserialize(new MemoryStream(theirs)));
        double formatterWriteMs = Measure.MedianMs(() =>
        {
            stream.SetLength(0);
            formatter.Serialize(stream, record);
        }, budget);
        double formatterReadMs = Measure.MedianMs(() => formatter.Deserialize(new MemoryStream(theirs)), budget);
#pragma warning restore SYSLIB0011

        yield return ("save.write_ms", writeMs, "ms");
        yield return ("save.write_alloc_bytes", writeAllocated, "bytes");
        yield return ("save.read_ms", readMs, "ms");
        // Below 1 means the game's writer is faster: 2 ms against 8 ms gives 0.25.
        yield return ("save.write_vs_formatter", writeMs / formatterWriteMs, "ratio");
        yield return ("save.read_vs_formatter", readMs / formatterReadMs, "ratio");
        yield return ("save.bytes", ours.Length, "bytes");
        yield return ("save.formatter_bytes", theirs.Length, "bytes");

        foreach (var figure in ThroughFiles(ours, budget)) yield return figure;
    }

    private static void WarmUp(Action operation)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Runs at least 3 and at most 60 calls, and between those limits stops once 1.5 s have
        // passed. An operation of 200 ms runs 8 times, one of a second runs 3 times.
        for (int i = 0; i < 60 && (i < 3 || watch.ElapsedMilliseconds < 1500); i++) operation();
    }

    /// <summary>The game's own load path: the file in a data folder, read by the save system.</summary>
    private static IEnumerable<(string name, double value, string unit)> ThroughFiles(byte[] file, double budget)
    {
        var folder = Directory.CreateTempSubdirectory("thornvale-bench-").FullName;
        // The old settings are kept for the finally block, which also runs when a caller that
        // disposes the iterator stops partway through the figures.
        var oldFolder = Storage.DataFolder;
        var oldSink = Log.Sink;
        var oldScene = SaveSystem.ActiveSceneName;
        try
        {
            Storage.DataFolder = folder;
            Log.Sink = _ => { };
            SaveSystem.ActiveSceneName = () => "Bench";
            // The name joins the scene name set above with the "player" passed to Load. If they
            // stop matching, the item count check below throws.
            var path = Path.Combine(folder, "Benchplayer.data");
            File.WriteAllBytes(path, file);

            var allocations = new List<double>();
            for (int i = 0; i < 7; i++)
            {
                // Reset comes before each load so that all seven passes start alike, and it stays
                // outside the measured span.
                SaveSystem.Reset();
                long before = GC.GetAllocatedBytesForCurrentThread();
                var loaded = SaveSystem.Load("player");
                allocations.Add(GC.GetAllocatedBytesForCurrentThread() - before);
                if (loaded.dropped_items.Count != 5000) throw new InvalidOperationException("the large record did not load");
            }
            // The first read also fills the reader's reusable buffers; later reads allocate only the record.
            double first = allocations[0];
            // The first load is reported by itself; the median is taken over the remaining six.
            allocations.RemoveAt(0);
            yield return ("save.read_alloc_vs_file", Measure.Median(allocations) / file.Length, "ratio");
            yield return ("save.first_file_read_alloc_vs_file", first / file.Length, "ratio");

            // Ten megabytes of noise behind a valid header: read, refused and set aside.
            var noise = new byte[10 * 1024 * 1024];
            GameRandom.Seed(11);
            // Four bytes are written per step, which fits exactly because the array length is a
            // multiple of four.
            for (int i = 0; i < noise.Length; i += 4) BitConverter.TryWriteBytes(noise.AsSpan(i), GameRandom.NextUInt());
            int header = 17 + 1 + 4 + 1 + SaveFileFormat.GameLibrary.Length;
            // Copied after the noise is generated, since the fill would otherwise overwrite it.
            file.AsSpan(0, header).CopyTo(noise);
            double rejectMs = Measure.MedianMs(() =>
            {
                var loaded = SaveSystem.Load("player");
                // A refused file is expected to give a record with no dropped items, so any other
                // count fails the run.
                if (loaded.dropped_items.Count != 0) throw new InvalidOperationException("random bytes were read as a save");
            }, budget, before: () =>
            {
                SaveSystem.Reset();
                foreach (var f in Directory.GetFiles(folder, "*.corrupt*")) File.Delete(f);
                // The noise file is written again for each round because a refused load sets it
                // aside; the copies set aside earlier are deleted just above.
                File.WriteAllBytes(path, noise);
            });
            yield return ("save.reject_random_10mb_ms", rejectMs, "ms");
        }
        finally
        {
            SaveSystem.Reset();
            SaveSystem.ActiveSceneName = oldScene;
            Log.Sink = oldSink;
            Storage.DataFolder = oldFolder;
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>5,000 dropped items, 1,000 constructions, 1,000 plants, 2,000 counters and 50 chests of 10 cells.</summary>
    public static PlayerData LargeRecord()
    {
        // Seeds the dropped item positions; most other values follow from the loop index.
        GameRandom.Seed(2024);
        string[] items = ["wood", "stone", "fiber", "berry", "flint", "raw_meat", "carrot", "arrow"];
        string[] scenes = ["Island", "Cave"];
        var p = new PlayerData("player") { current_scene = "Island", current_entry_index = -1, day = 40, last_save = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Local) };
        foreach (var a in new[] { AttributeType.Health, AttributeType.Hunger, AttributeType.Thirst, AttributeType.Happiness }) p.attributes[a] = 50f;
        p.timed_bonus_effects[BonusType.SpeedBoost] = new TimedBonusData { bonus = BonusType.SpeedBoost, time = 2f, value = 0.3f };
        for (int i = 0; i < PlayerData.inventory_size; i++) p.inventory[i] = new InventoryItemData(items[i % items.Length], 1 + i, 0f);
        p.equipped_items[0] = new InventoryItemData("axe", 1, 30f);
        for (int i = 0; i < 5000; i++)
            p.AddDroppedItem(items[i % items.Length], scenes[i % 2], new Vector3(GameRandom.Range(-100f, 100f), 0f, GameRandom.Range(-100f, 100f)), 1 + i % 5, i % 7);
        for (int i = 0; i < 1000; i++)
            p.AddConstruction(i % 2 == 0 ? "campfire" : "fence", scenes[i % 2], new Vector3(i, 0, -i), Quaternion.CreateFromYawPitchRoll(i * 0.01f, 0, 0), 50f);
        for (int i = 0; i < 1000; i++)
            p.AddPlant("carrot_plant", scenes[i % 2], new Vector3(-i, 0, i), Quaternion.Identity, i % 3);
        for (int i = 0; i < 2000; i++) p.unique_ids[UniqueID.GenerateUniqueID() + "_amount"] = i;
        for (int c = 0; c < 50; c++)
        {
            var chest = new StoredItemData();
            // Ten cells draw on eight items, so the last two repeat the first two. Chest 3, cell 7
            // holds items[10 % 8], "fiber", with a quantity of 8.
            for (int cell = 0; cell < 10; cell++) chest.items[cell] = new InventoryItemData(items[(c + cell) % items.Length], 1 + cell, 0f);
            p.stored_items[UniqueID.GenerateUniqueID()] = chest;
        }
        return p;
    }
}
