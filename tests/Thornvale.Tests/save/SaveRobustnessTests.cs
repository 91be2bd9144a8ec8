/*
 * Feeds damaged, random and hand-made hostile bytes to SaveFileReader and to the save system above
 * it, and breaks off writes half way. Good is one valid encoded save that the tests slice or
 * clone, while Hostile and Cyclic write their streams record by record with NrbfOutput. At reader
 * level a refusal means a null record with an error text; at save system level a load must still
 * give a record. CrashAfter is put under the save code through Storage.WriteStreamFilter, which
 * has to be set back to null before a later save can succeed.
 */
using CsCheck;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>Damaged, truncated, random and hostile bytes never throw and never cost a save.</summary>
public class SaveRobustnessTests : SaveFolderTest
{
    /// <summary>
    /// Shared by the tests of this class, so its bytes must not change: a test that edits them
    /// clones the array first, and a range such as Good[..length] is already a copy.
    /// </summary>
    private static readonly byte[] Good = SaveFileWriter.ToBytes(Fixture());

    private static PlayerData Fixture()
    {
        // Every kind of record but plants (whose class descriptions alone would pass 16 KB).
        var record = SaveFixtures.Filled(dropped: 6);
        record.sowed_plants = new();
        return record;
    }

    // Header (17 bytes) and the game library record come first; mutations go after them.
    private static readonly int BodyStart = 17 + 1 + 4 + 1 + SaveFileFormat.GameLibrary.Length;

    private static PlayerData? Read(byte[] bytes) => SaveFileReader.TryRead(bytes, out _);

    [Fact]
    public void The_fixture_is_a_well_filled_file_of_at_most_16_kb()
    {
        // The upper bound also limits the truncation test, which reads the fixture once for every
        // length and so makes up to 16384 reads.
        Assert.InRange(Good.Length, 8 * 1024, 16 * 1024);
        Assert.NotNull(Read(Good));
    }

    [Fact]
    public void Every_truncation_is_refused_and_the_load_still_gives_a_record()
    {
        // Starts at 0, the empty file, and stops one byte short of the full length, which is the
        // only one that must succeed.
        for (int length = 0; length < Good.Length; length++)
        {
            Assert.Null(SaveFileReader.TryRead(Good, length, out string error));
            Assert.NotEqual("", error);
        }
        // The whole load path, file included, for a spread of cut points.
        for (int length = 0; length < Good.Length; length += 97)
        {
            File.WriteAllBytes(FileOf("player"), Good[..length]);
            // SaveSystem and PlayerData each hold a record in memory. Both are cleared so that the
            // load has to go to the cut file and cannot answer with the record of the pass before.
            SaveSystem.Reset();
            PlayerData.Unload();
            PlayerData.Load("player");
            // The name asked for and day 1 are what a new record has, so nothing of the cut file
            // has leaked into it.
            Assert.Equal(("player", 1), (PlayerData.Get()!.filename, PlayerData.Get()!.day));
            // The load has set the cut file aside under this name. Removing it lets every pass
            // start without leftovers.
            File.Delete(FileOf("player") + ".corrupt");
        }
    }

    [Fact]
    public void Random_mutations_after_the_header_never_throw()
    {
        // Each sample is one to eight edits, and each edit is a start, a byte value and a run of
        // one to four bytes.
        Gen.Select(Gen.Int[BodyStart, Good.Length - 1], Gen.Byte, Gen.Int[1, 4]).Array[1, 8]
            .Sample(edits =>
            {
                var bytes = (byte[])Good.Clone();
                // The run is clipped at the end of the array: an edit at the last index with a run
                // of 4 writes one byte.
                foreach (var (at, value, run) in edits)
                    for (int i = at; i < Math.Min(bytes.Length, at + run); i++) bytes[i] = value;
                var record = Read(bytes);
                // Changed bytes can still form a readable stream, for example when only a number
                // was hit. FixData must then cope with whatever values came out, so it is part of
                // what may not throw.
                if (record != null) record.FixData();
            }, iter: 4000, threads: 1);
    }

    [Fact]
    public void Random_bytes_with_or_without_a_valid_header_are_refused()
    {
        Gen.Byte.Array[0, 4096].Sample(bytes => Assert.Null(Read(bytes)), iter: 1000, threads: 1);
        // With the valid start in front, the random tail is read as records instead of failing at
        // the header. An empty tail is included and must be refused as well.
        Gen.Byte.Array[0, 4096].Sample(tail => Assert.Null(Read([.. Good[..BodyStart], .. tail])), iter: 1000, threads: 1);
    }

    [Fact]
    public void Damaged_files_through_the_save_system_always_give_a_usable_record()
    {
        Gen.Select(Gen.Int[BodyStart, Good.Length - 1], Gen.Byte).Array[1, 6].Sample(edits =>
        {
            var bytes = (byte[])Good.Clone();
            foreach (var (at, value) in edits) bytes[at] = value;
            File.WriteAllBytes(FileOf("player"), bytes);
            SaveSystem.Reset();
            var record = SaveSystem.Load("player");
            Assert.NotNull(record);
            record.FixData();
            // A pass whose bytes could not be read leaves a file set aside. Clearing these keeps
            // one pass from affecting the next.
            foreach (var f in Directory.GetFiles(Folder, "*.corrupt*")) File.Delete(f);
        }, iter: 200, threads: 1);
    }

    /// <summary>A valid header and library, then a root whose first member claims the given record.</summary>
    private static byte[] Hostile(Action<NrbfOutput> claim)
    {
        // The header names object 1 as the root and the class record then opens that object, so
        // whatever claim writes is taken as the value of its first member.
        using var o = new NrbfOutput();
        o.Header(1);
        o.Library(2, SaveFileFormat.GameLibrary);
        o.ClassRecord(1, SaveFileFormat.Layout((int)SaveKind.PlayerData));
        claim(o);
        // Zero bytes after the claim keep the stream from ending right at it, yet they are far
        // fewer than the huge counts promise.
        o.Bytes(new byte[64]);
        return o.Written.ToArray();
    }

    public static TheoryData<string> HostileCases => ["huge array", "huge rectangular array", "huge string", "huge member count",
        "huge null run", "deep nesting", "cyclic references", "map refers to itself", "undefined reference"];

    /// <summary>
    /// The names are the keys of the theory. The last three cases have no arm of their own and
    /// reach Cyclic through the default, as would a misspelled name.
    /// </summary>
    private static byte[] HostileFile(string which) => which switch
    {
        "huge array" => Hostile(o =>
        {
            o.SystemClassArray(3, int.MaxValue, SaveFileFormat.PairArrayName(SaveKind.MapCells));
        }),
        "huge rectangular array" => Hostile(o =>
        {
            // After the object id and the array type come the rank, 3, and three lengths of 65536.
            // Their product is 2^48, which wraps to 0 in 32-bit arithmetic, so a size check done
            // in int would see an empty array.
            o.Byte((byte)NrbfRecordType.BinaryArray); o.Int32(3); o.Byte((byte)NrbfArrayType.Rectangular);
            o.Int32(3); o.Int32(65536); o.Int32(65536); o.Int32(65536); o.Byte((byte)NrbfBinaryType.Object);
        }),
        "huge string" => Hostile(o => { o.Byte((byte)NrbfRecordType.BinaryObjectString); o.Int32(3); o.Bytes([0xFF, 0xFF, 0xFF, 0xFF, 0x07]); }),
        "huge member count" => Hostile(o =>
        {
            // The count promises over two billion member names, of which none follows.
            o.Byte((byte)NrbfRecordType.SystemClassWithMembers); o.Int32(3); o.String("X"); o.Int32(int.MaxValue - 1);
        }),
        "huge null run" => Hostile(o => { o.Byte((byte)NrbfRecordType.ObjectNullMultiple); o.Int32(int.MaxValue); }),
        "deep nesting" => Hostile(o =>
        {
            // Objects of an unknown class, each holding the next inline.
            for (int i = 0; i < 10000; i++)
            {
                // The single member of each object is the next object, with ids 3 to 10002. A
                // reader that calls itself once per level would go 10000 calls deep, and .NET
                // cannot catch a stack overflow: the whole test process would end.
                o.Byte((byte)NrbfRecordType.SystemClassWithMembers); o.Int32(3 + i); o.String("Nest"); o.Int32(1); o.String("inner");
            }
        }),
        _ => Cyclic(which),
    };

    /// <summary>Well-formed streams whose references go round in circles or nowhere.</summary>
    private static byte[] Cyclic(string which)
    {
        using var o = new NrbfOutput();
        o.Header(1);
        o.Library(2, SaveFileFormat.GameLibrary);
        o.ClassRecord(1, SaveFileFormat.Layout((int)SaveKind.PlayerData));
        // Values carry no names and are matched by position, so these lines must follow the member
        // order and types of the PlayerData layout. A change to that layout has to be repeated
        // here.
        o.Null(); o.Null(); o.Int64(0); o.Null(); o.Int32(0);
        // Records written in place take negative ids here, and no reference points at them.
        o.ClassRecord(-3, SaveFileFormat.Layout((int)SaveKind.Vector3)); o.Single(0); o.Single(0); o.Single(0);
        o.Int32(1); o.Single(0); o.Single(0); o.Single(0); o.Single(0);
        for (int m = 0; m < 10; m++)
        {
            // References may point forward: records 10 and 20 are written further down. No record
            // has the id 999.
            if (m == 7) o.Reference(which == "undefined reference" ? 999 : 10); // dropped_items
            else if (m == 9) o.Reference(20); // stored_items
            else o.Null();
        }
        // dropped_items: a map whose pair array holds a pair whose value is the map itself.
        o.ClassRecord(10, SaveFileFormat.Layout((int)SaveKind.MapDropped));
        // The members are the count, the comparer, the hash size and the pair array. For "map
        // refers to itself" the map's own id stands where the pair array's id, 11, belongs.
        o.Int32(1); o.Null(); o.Int32(3); o.Reference(which == "map refers to itself" ? 10 : 11);
        o.SystemClassArray(11, 1, SaveFileFormat.PairArrayName(SaveKind.MapDropped));
        // The value of the pair leads back to the root, 1, in "cyclic references" and to the map,
        // 10, in the other two cases.
        o.ClassRecord(-12, SaveFileFormat.Layout((int)SaveKind.PairDropped)); o.StringRecord(13, "k"); o.Reference(which == "cyclic references" ? 1 : 10);
        // stored_items: a chest whose items are the stored map that holds it.
        o.ClassRecord(20, SaveFileFormat.Layout((int)SaveKind.MapStored));
        o.Int32(1); o.Null(); o.Int32(3); o.Reference(21);
        o.SystemClassArray(21, 1, SaveFileFormat.PairArrayName(SaveKind.MapStored));
        o.ClassRecord(-22, SaveFileFormat.Layout((int)SaveKind.PairStored)); o.StringRecord(23, "c"); o.Reference(24);
        // Closes the circle 20, 21, 24, 20, which is present in all three cases.
        o.ClassRecord(24, SaveFileFormat.Layout((int)SaveKind.StoredItem)); o.Reference(20);
        o.MessageEnd();
        return o.Written.ToArray();
    }

    [Theory]
    [MemberData(nameof(HostileCases))]
    public void Hostile_counts_and_references_are_refused_quickly_without_large_allocations(string which)
    {
        var bytes = HostileFile(which);
        Read(bytes); // warm the reader's buffers
        // The counter covers the current thread only, so tests running beside this one do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = System.Diagnostics.Stopwatch.StartNew();

        Assert.Null(SaveFileReader.TryRead(bytes, out string error));

        Assert.True(watch.ElapsedMilliseconds < 2000, $"took {watch.ElapsedMilliseconds} ms");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The allowance is a fixed 64 KB plus eight bytes per byte of file: a 1000-byte file may
        // cost 73536 bytes. Memory may thus grow with the file's real size but not with a count
        // claimed inside it.
        Assert.True(allocated < 64 * 1024 + 8L * bytes.Length, $"allocated {allocated} bytes for a file of {bytes.Length}");
        Assert.NotEqual("", error);
    }

    [Fact]
    public void A_huge_hash_size_reads_the_map_without_a_huge_table()
    {
        var record = new PlayerData("player");
        // Gives exactly one map an entry. The search below uses Single, which throws if its byte
        // pattern is found nowhere or twice.
        record.RemoveObject("rock_1");
        var bytes = SaveFileWriter.ToBytes(record);
        // The one map with an entry: its count, a reference to its comparer, then its HashSize of 3.
        int at = Enumerable.Range(0, bytes.Length - 13).Single(i =>
            bytes[i] == 1 && bytes[i + 4] == (byte)NrbfRecordType.MemberReference && bytes[i + 9] == 3 && bytes[i + 10] == 0 && bytes[i + 13] == (byte)NrbfRecordType.MemberReference);
        // From the count at offset 0, the reference takes bytes 4 to 8 and the hash size bytes 9
        // to 12. Overwriting it in place moves nothing else.
        BitConverter.TryWriteBytes(bytes.AsSpan(at + 9, 4), int.MaxValue);
        Read(bytes); // warm the reader's buffers
        long before = GC.GetAllocatedBytesForCurrentThread();

        var back = SaveFileReader.TryRead(bytes, out string error);

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("", error);
        Assert.True(back!.IsObjectRemoved("rock_1"));
        Assert.True(allocated < 64 * 1024 + 8L * bytes.Length, $"allocated {allocated} bytes for a file of {bytes.Length}");
    }

    /// <summary>
    /// Lets the given number of bytes through to the inner stream and then throws on the write that
    /// goes beyond it.
    /// </summary>
    private sealed class CrashAfter(Stream inner, int bytes, bool asIoError) : Stream
    {
        private int left = bytes;

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // The allowance runs across calls. With 700 bytes, a first write of 512 leaves 188; a
            // second of 512 passes 188 on and throws. A write that uses up the allowance exactly
            // does not throw; the next one that is not empty does.
            int take = Math.Min(left, buffer.Length);
            inner.Write(buffer[..take]);
            left -= take;
            if (take < buffer.Length)
            {
                // Pushes the partial bytes out before throwing, so that a half-written file is
                // really there, as after a crash.
                inner.Flush();
                // The two types take different ways out: Save handles the IOException itself,
                // while the InvalidOperationException reaches the caller, as the test below
                // expects.
                throw asIoError ? new IOException("the disk is full") : new InvalidOperationException("the game was killed");
            }
        }

        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(700, true)]
    [InlineData(0, false)]
    [InlineData(700, false)]
    [InlineData(5000, false)]
    public void A_write_cut_off_half_way_leaves_the_previous_save_loadable(int bytesWritten, bool asIoError)
    {
        var previous = SaveFixtures.Filled();
        SaveSystem.Save("player", previous);
        var newer = SaveFixtures.Filled(dropped: 80, seed: 99);
        newer.day = 50;

        Storage.WriteStreamFilter = s => new CrashAfter(s, bytesWritten, asIoError);
        if (asIoError) SaveSystem.Save("player", newer);
        else Assert.Throws<InvalidOperationException>(() => SaveSystem.Save("player", newer));
        Storage.WriteStreamFilter = null;
        // The flag must be down again even when the exception left Save.
        Assert.False(SaveSystem.IsSaving());

        SaveSystem.Reset();
        PlayerData.Unload();
        // Finds the save by the name that the first, complete save recorded.
        PlayerData.LoadLast();
        SaveFixtures.AssertSame(previous, PlayerData.Get());
        Assert.DoesNotContain(Errors, e => e.Contains("cannot be read"));

        // The next save goes through and replaces the leftover temporary file.
        SaveSystem.Save("player", newer);
        SaveSystem.Reset();
        Assert.Equal(50, SaveSystem.Load("player").day);
        Assert.False(File.Exists(FileOf("player") + ".tmp"));
    }
}
