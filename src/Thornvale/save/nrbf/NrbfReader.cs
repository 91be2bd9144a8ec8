/*
 * Walks a serialized stream once, front to back, and turns its records into values for a binder.
 * Read checks the header and loops over top-level records; ReadClass hands each class record to
 * the binder's Build, which calls back into Member for the values, and Member may recurse through
 * ReadValue into nested classes and arrays. Class descriptions, library ids, registered objects
 * and array elements gather in shared fields while this runs. Read rewinds only the input, so
 * Clear must come between two streams, and whatever the caller needs from Objects and Element must
 * be taken before it.
 */
using System.Buffers;

namespace Thornvale;

/// <summary>
/// Reads the records of a binary-formatter stream, bounded: every count is checked against the bytes left before
/// anything is allocated for it, nesting is limited, and references are left for the binder to resolve once the
/// last record is read, so cycles cannot loop. It builds no object itself: the binder says which classes it
/// knows, builds their objects from their members and boxes value records written on their own; other objects
/// are read past. Arrays of objects keep their pairs and references as map entries (see <see cref="NrbfElementArray"/>).
/// </summary>
internal sealed class NrbfReader(INrbfBinder binder)
{
    /// <summary>
    /// Counts classes and arrays together, since both recurse through ReadValue; the 33rd open
    /// level is refused, which bounds the call stack.
    /// </summary>
    private const int MaxDepth = 32;

    /// <summary>Stands for objects of unknown classes and arrays that are not map entries: read past, never built.</summary>
    public static readonly object Ignored = new();

    private readonly NrbfInput input = new();
    /// <summary>
    /// Keyed by the object id of the record that carried the description, which is what a later
    /// ClassWithId record names.
    /// </summary>
    private readonly Dictionary<int, NrbfClassInfo> classes = new();
    private readonly HashSet<int> libraries = new();
    private readonly NrbfObjectTable objects = new();
    /// <summary>
    /// One flat list for all usable object arrays; each owns a contiguous block given by its Start
    /// and Count, so blocks must not be moved or removed while those arrays are in use.
    /// </summary>
    private readonly List<long> elements = new();
    private int depth;

    /// <summary>
    /// Filled during Read. An id may lead to a built object, a string, a boxed value, an
    /// NrbfElementArray or Ignored, so a caller resolving a reference has to check the type it
    /// finds.
    /// </summary>
    public NrbfObjectTable Objects => objects;

    /// <summary>
    /// Also needed after a failed Read: an exception skips the depth decrements and leaves half a
    /// stream's ids behind, which would clash with the next stream's. Element ranges handed out
    /// earlier mean nothing afterwards.
    /// </summary>
    public void Clear()
    {
        input.Reset([], 0);
        classes.Clear();
        libraries.Clear();
        objects.Clear();
        elements.Clear();
        depth = 0;
    }

    private static NrbfFormatException Fail(string message) => new(message);

    /// <summary>Reads every record up to the message end and gives the root object's id.</summary>
    public int Read(byte[] data, int count)
    {
        input.Reset(data, count);
        // The header takes 17 bytes: one for the record type and four each for the root id, the
        // header id, and the major and minor version.
        if (input.Remaining < 17 || input.Byte() != (byte)NrbfRecordType.SerializedStreamHeader)
            throw Fail("it does not start with a stream header");
        int rootId = input.Int32();
        // The header id is read only to move past it.
        input.Int32();
        int major = input.Int32(), minor = input.Int32();
        if (major != 1 || minor != 0) throw Fail($"stream version {major}.{minor} is not 1.0");
        // Only a message end leaves this loop normally. Data that stops without one makes the next
        // Byte call throw, and bytes after the message end are not looked at.
        while (true)
        {
            var type = (NrbfRecordType)input.Byte();
            if (type == NrbfRecordType.MessageEnd) break;
            ReadTopLevel(type);
        }
        return rootId;
    }

    /// <summary>An element of an object array: a pair index shifted left, or a reference id shifted left with the low bit set.</summary>
    public long Element(NrbfElementArray array, int index) => elements[array.Start + index];

    // ---- records ----

    private void ReadTopLevel(NrbfRecordType type)
    {
        // References, nulls and typed primitives are accepted by ReadValue but not here, because
        // they only have meaning inside a member or element position.
        switch (type)
        {
            case NrbfRecordType.BinaryLibrary:
                ReadLibrary();
                break;
            case NrbfRecordType.BinaryObjectString:
                ReadStringRecord();
                break;
            case NrbfRecordType.ClassWithId or NrbfRecordType.SystemClassWithMembers or NrbfRecordType.ClassWithMembers
                or NrbfRecordType.SystemClassWithMembersAndTypes or NrbfRecordType.ClassWithMembersAndTypes:
                var value = ReadClass(type, out int id);
                // Values written as records of their own are boxed to be referred to.
                if (value.Kind is NrbfValueKind.Enum or NrbfValueKind.Struct or NrbfValueKind.Pair) objects.Add(id, binder.Box(value), input.Position);
                break;
            case NrbfRecordType.BinaryArray or NrbfRecordType.ArraySingleObject or NrbfRecordType.ArraySinglePrimitive
                or NrbfRecordType.ArraySingleString:
                ReadArray(type);
                break;
            default:
                throw Fail($"record type {(int)type} cannot stand at byte {input.Position - 1}");
        }
    }

    private void ReadLibrary()
    {
        int id = input.Int32();
        // The name is dropped: classes are matched by their own name alone, and the id serves only
        // to check that a library is declared before it is used.
        input.SkipString();
        if (!libraries.Add(id)) throw Fail($"library {id} is declared twice");
    }

    private void RequireLibrary(int id)
    {
        if (!libraries.Contains(id)) throw Fail($"library {id} is not declared");
    }

    private string ReadStringRecord()
    {
        int id = input.Int32();
        string value = input.String();
        // Registered even when the string is read as a member value, because later members may
        // refer to the same text by this id.
        objects.Add(id, value, input.Position);
        return value;
    }

    /// <summary>One value in a member or element position: a record, possibly after library records.</summary>
    private NrbfValue ReadValue()
    {
        while (true)
        {
            var type = (NrbfRecordType)input.Byte();
            switch (type)
            {
                // A library record may precede the value that needs it; it yields no value itself,
                // so the loop goes on to the next record.
                case NrbfRecordType.BinaryLibrary:
                    ReadLibrary();
                    continue;
                case NrbfRecordType.ClassWithId or NrbfRecordType.SystemClassWithMembers or NrbfRecordType.ClassWithMembers
                    or NrbfRecordType.SystemClassWithMembersAndTypes or NrbfRecordType.ClassWithMembersAndTypes:
                    return ReadClass(type, out _);
                case NrbfRecordType.BinaryObjectString:
                    return NrbfValue.Text(ReadStringRecord());
                case NrbfRecordType.MemberPrimitiveTyped:
                    return ReadPrimitive(PrimitiveOf(input.Byte(), forValue: true));
                case NrbfRecordType.MemberReference:
                    // The id is passed on unresolved, as its object may come later in the stream
                    // or still be under construction.
                    return NrbfValue.Reference(input.Int32());
                case NrbfRecordType.ObjectNull:
                    return NrbfValue.Null;
                case NrbfRecordType.ObjectNullMultiple256:
                    int few = input.Byte();
                    // A run is one value standing for several positions, with its length in Id.
                    // Zero is refused because callers advance by length minus one, which would
                    // step them backwards.
                    return few > 0 ? NrbfValue.Nulls(few) : throw Fail("an empty run of nulls");
                case NrbfRecordType.ObjectNullMultiple:
                    int many = input.Int32();
                    // The length is signed here, so this test also refuses negative runs; the
                    // upper limit is checked by the caller, who knows how many positions are left.
                    return many > 0 ? NrbfValue.Nulls(many) : throw Fail("an empty run of nulls");
                case NrbfRecordType.BinaryArray or NrbfRecordType.ArraySingleObject or NrbfRecordType.ArraySinglePrimitive
                    or NrbfRecordType.ArraySingleString:
                    return NrbfValue.Of(ReadArray(type));
                default:
                    throw Fail($"record type {(int)type} cannot stand at byte {input.Position - 1}");
            }
        }
    }

    private static NrbfPrimitiveType PrimitiveOf(byte value, bool forValue)
    {
        // Accepts 1 to 18 except 4. Where an actual value must follow, codes from Null upwards are
        // refused as well, since ReadPrimitive has nothing to read for them.
        bool valid = value is >= 1 and <= 18 and not 4 && !(forValue && value >= (byte)NrbfPrimitiveType.Null);
        return valid ? (NrbfPrimitiveType)value : throw Fail($"primitive type {value} is not valid here");
    }

    private NrbfValue ReadPrimitive(NrbfPrimitiveType type)
    {
        switch (type)
        {
            case NrbfPrimitiveType.Int32 or NrbfPrimitiveType.Single or NrbfPrimitiveType.UInt32:
                // All three are four bytes wide and are kept as raw bits, so a Single arrives as
                // its bit pattern and not as a converted number.
                return NrbfValue.Number(type, input.Int32());
            case NrbfPrimitiveType.Int64 or NrbfPrimitiveType.UInt64 or NrbfPrimitiveType.Double or NrbfPrimitiveType.TimeSpan
                or NrbfPrimitiveType.DateTime:
                return NrbfValue.Number(type, input.Int64());
            case NrbfPrimitiveType.Boolean or NrbfPrimitiveType.Byte or NrbfPrimitiveType.SByte:
                return NrbfValue.Number(type, input.Byte());
            case NrbfPrimitiveType.Int16 or NrbfPrimitiveType.UInt16:
                // From here on the bytes are consumed only to keep the position right. The value
                // carries its type but a number of 0, whatever the file holds, so a binder cannot
                // use these types.
                input.Skip(2);
                return NrbfValue.Number(type, 0);
            case NrbfPrimitiveType.Char:
                input.SkipChar();
                return NrbfValue.Number(type, 0);
            case NrbfPrimitiveType.Decimal:
                // A decimal is written as a length-prefixed string, so its size varies.
                input.SkipString();
                return NrbfValue.Number(type, 0);
            default:
                throw Fail($"primitive type {(int)type} has no value");
        }
    }

    private NrbfValue ReadClass(NrbfRecordType type, out int id)
    {
        // Raised before anything is read and lowered only on success; a failure abandons the whole
        // read, and Clear sets it back to zero.
        if (++depth > MaxDepth) throw Fail("objects nest too deeply");
        NrbfClassInfo info;
        if (type == NrbfRecordType.ClassWithId)
        {
            id = input.Int32();
            int described = input.Int32();
            // The description has to come earlier in the stream. An enclosing object's own
            // description already counts, because ReadClassInfo stores it before the members are
            // read.
            if (!classes.TryGetValue(described, out info!)) throw Fail($"object {id} refers to class record {described}, which is not read yet");
        }
        else info = ReadClassInfo(type, out id);
        // Build must take every member through Member, in order, even those it ignores, or the
        // next record would be read from the wrong byte.
        var value = binder.Build(id, info);
        // Registration follows the members, so nested objects enter the table before the one that
        // holds them. Enums, structs and pairs are not registered here; ReadTopLevel boxes them
        // when they stand as records of their own.
        if (value.Kind == NrbfValueKind.Object) objects.Add(id, value.Object!, input.Position);
        depth--;
        return value;
    }

    private NrbfClassInfo ReadClassInfo(NrbfRecordType type, out int id)
    {
        bool typed = type is NrbfRecordType.SystemClassWithMembersAndTypes or NrbfRecordType.ClassWithMembersAndTypes;
        bool inLibrary = type is NrbfRecordType.ClassWithMembers or NrbfRecordType.ClassWithMembersAndTypes;
        id = input.Int32();
        string name = input.String();
        int count = input.Count("a class record");
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = input.String();
        var types = Array.Empty<NrbfBinaryType>();
        var primitives = Array.Empty<NrbfPrimitiveType>();
        if (typed)
        {
            types = new NrbfBinaryType[count];
            primitives = new NrbfPrimitiveType[count];
            // The stream lists all type codes first and the extra type details after them, so this
            // takes two passes; merging the loops would misread any class with two or more
            // members.
            for (int i = 0; i < count; i++)
            {
                byte t = input.Byte();
                types[i] = t <= (byte)NrbfBinaryType.PrimitiveArray ? (NrbfBinaryType)t : throw Fail($"member type {t} is not valid");
            }
            for (int i = 0; i < count; i++)
            {
                switch (types[i])
                {
                    case NrbfBinaryType.Primitive:
                        primitives[i] = PrimitiveOf(input.Byte(), forValue: true);
                        break;
                    case NrbfBinaryType.PrimitiveArray:
                        primitives[i] = PrimitiveOf(input.Byte(), forValue: false);
                        break;
                    // The class name a member declares is not compared with anything; the value's
                    // own record decides what it is. String, object and similar types have no
                    // details and fall through.
                    case NrbfBinaryType.SystemClass:
                        input.SkipString();
                        break;
                    case NrbfBinaryType.Class:
                        input.SkipString();
                        RequireLibrary(input.Int32());
                        break;
                }
            }
        }
        // The class's own library id comes last, after all member details, and is present only for
        // the two record types that name a library.
        if (inLibrary) RequireLibrary(input.Int32());
        var known = binder.Known(name, out var kind);
        var slots = Slots(known, names);
        // With an unknown class all slots are -1, so KnownTypes fails on the first member before
        // touching the null layout; with no members it returns empty arrays.
        if (!typed) (types, primitives) = KnownTypes(known!, slots);
        var info = new NrbfClassInfo(kind, types, primitives, slots, known?.Members.Count ?? 0);
        if (!classes.TryAdd(id, info)) throw Fail($"class record {id} is written twice");
        return info;
    }

    /// <summary>Where each member of a file's class record goes in the known type; -1 for members it ignores.</summary>
    private static int[] Slots(NrbfClassLayout? known, string[] fileMembers)
    {
        var slots = new int[fileMembers.Length];
        for (int i = 0; i < fileMembers.Length; i++)
        {
            // For known members a, b, c and a record listing c, x, a, the slots become 2, -1, 0:
            // order is free and unknown members are read past.
            slots[i] = known == null ? -1 : known.IndexOf(fileMembers[i]);
            // Searches only the slots before this one. Two members aiming at one slot are refused,
            // while repeated unknown names pass, as -1 is not compared.
            if (slots[i] >= 0 && Array.IndexOf(slots, slots[i], 0, i) >= 0)
                throw Fail($"member {fileMembers[i]} appears twice");
        }
        return slots;
    }

    /// <summary>
    /// A record without member types relies on the reader knowing the class: primitives are then written bare.
    /// Only the graph's own classes are known, so other classes must have no members.
    /// </summary>
    private static (NrbfBinaryType[], NrbfPrimitiveType[]) KnownTypes(NrbfClassLayout known, int[] slots)
    {
        var types = new NrbfBinaryType[slots.Length];
        var primitives = new NrbfPrimitiveType[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] < 0) throw Fail("a record without member types has members this reader does not know");
            var member = known.Members[slots[i]];
            types[i] = member.Type;
            primitives[i] = member.Primitive;
        }
        return (types, primitives);
    }

    /// <summary>The next member value of an object, expanding runs of nulls over the members that follow.</summary>
    public NrbfValue Member(NrbfClassInfo info, int index, ref int nullsLeft)
    {
        // Members covered by an earlier run take no bytes. The caller keeps nullsLeft for one
        // object, starts it at zero and passes indexes in rising order; the index selects the type
        // but does not move the input.
        if (nullsLeft > 0)
        {
            nullsLeft--;
            return NrbfValue.Null;
        }
        NrbfValue value;
        if (info.Types[index] != NrbfBinaryType.Primitive) value = ReadValue();
        else if (info.Primitives[index] is NrbfPrimitiveType.Int32 or NrbfPrimitiveType.Single)
            return NrbfValue.Number(info.Primitives[index], input.Int32()); // the usual case, kept short
        else value = ReadPrimitive(info.Primitives[index]);
        if (value.Kind != NrbfValueKind.NullRun) return value;
        // With five members, a run read at index 2 may cover at most three. That run leaves
        // nullsLeft at 2, so members 3 and 4 are null without reading. A run therefore cannot
        // spill into the next object.
        if (value.Id > info.Count - index) throw Fail("a run of nulls is longer than the members left");
        nullsLeft = value.Id - 1;
        return NrbfValue.Null;
    }

    /// <summary>Reads past the members of an object of a class outside the graph.</summary>
    public void SkipMembers(NrbfClassInfo info)
    {
        // The members still go through Member, so strings and objects nested in an ignored object
        // are registered and references to them from elsewhere can be resolved.
        int nulls = 0;
        for (int i = 0; i < info.Count; i++) Member(info, i, ref nulls);
    }

    private object ReadArray(NrbfRecordType type)
    {
        if (++depth > MaxDepth) throw Fail("objects nest too deeply");
        int id = input.Int32();
        // Arrays that are only read past are registered under this marker too, which keeps their
        // ids known and lets a duplicate id be noticed.
        object result = Ignored;
        switch (type)
        {
            case NrbfRecordType.ArraySinglePrimitive:
            {
                int count = input.Count("an array");
                SkipPrimitives(PrimitiveOf(input.Byte(), forValue: true), count);
                break;
            }
            case NrbfRecordType.ArraySingleString:
                SkipElements(input.Count("an array"));
                break;
            case NrbfRecordType.ArraySingleObject:
                result = ReadElements(input.Count("an array"));
                break;
            default:
            {
                byte shape = input.Byte();
                if (shape > (byte)NrbfArrayType.RectangularOffset) throw Fail($"array shape {shape} is not valid");
                int rank = input.Int32();
                if (rank < 1 || rank > 32) throw Fail($"an array of rank {rank}");
                // Multiplied as a long and checked after each dimension: the total so far never
                // exceeds the bytes left, so the next product cannot overflow, and the final total
                // fits the int casts below.
                long total = 1;
                for (int r = 0; r < rank; r++)
                {
                    int length = input.Int32();
                    if (length < 0) throw Fail("an array has a negative length");
                    total *= length;
                    if (total > input.Remaining) throw Fail($"an array claims {total} elements with {input.Remaining} bytes left");
                }
                // The offset shapes carry one lower bound per dimension, which is read and
                // dropped; elements are counted from zero regardless.
                if (shape >= (byte)NrbfArrayType.SingleOffset)
                    for (int r = 0; r < rank; r++) input.Int32();
                byte t = input.Byte();
                var elementType = t <= (byte)NrbfBinaryType.PrimitiveArray ? (NrbfBinaryType)t : throw Fail($"element type {t} is not valid");
                var primitive = default(NrbfPrimitiveType);
                switch (elementType)
                {
                    case NrbfBinaryType.Primitive: primitive = PrimitiveOf(input.Byte(), forValue: true); break;
                    case NrbfBinaryType.PrimitiveArray: PrimitiveOf(input.Byte(), forValue: false); break;
                    case NrbfBinaryType.SystemClass: input.SkipString(); break;
                    case NrbfBinaryType.Class:
                        input.SkipString();
                        RequireLibrary(input.Int32());
                        break;
                }
                // Only one-dimensional, non-jagged arrays can serve as map entries; others are
                // read past even if their elements are objects.
                bool single = rank == 1 && shape is (byte)NrbfArrayType.Single or (byte)NrbfArrayType.SingleOffset;
                if (elementType == NrbfBinaryType.Primitive) SkipPrimitives(primitive, (int)total);
                else if (single && elementType is NrbfBinaryType.SystemClass or NrbfBinaryType.Class or NrbfBinaryType.Object)
                    result = ReadElements((int)total);
                else SkipElements((int)total);
                break;
            }
        }
        // Added after the elements, so arrays nested inside are already in the table.
        objects.Add(id, result, input.Position);
        depth--;
        return result;
    }

    /// <summary>
    /// Elements that may be map entries; anything but pairs and references makes the array unusable as entries.
    /// Arrays inside the elements (a chest written inline, with its cells) add their own elements first, so this
    /// array's elements are gathered apart and added as one block at the end.
    /// </summary>
    private NrbfElementArray ReadElements(int count)
    {
        // The starting size is capped at 64 whatever the count claims; the buffer then doubles
        // only as elements are really read.
        var own = ArrayPool<long>.Shared.Rent(Math.Clamp(count, 1, 64));
        int found = 0;
        bool usable = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var value = ReadValue();
                if (value.Kind == NrbfValueKind.NullRun)
                {
                    if (value.Id > count - i) throw Fail("a run of nulls is longer than the array");
                    // The loop's own increment covers the last null: a run of 3 at index 2 sets i
                    // to 4, and reading resumes at 5.
                    i += value.Id - 1;
                    usable = false;
                    continue;
                }
                // Once the array is unusable its values are still read, to keep the position and
                // register nested objects, but no longer stored.
                if (!usable) continue;
                if (value.Kind is not (NrbfValueKind.Pair or NrbfValueKind.Reference))
                {
                    usable = false;
                    continue;
                }
                if (found == own.Length)
                {
                    var bigger = ArrayPool<long>.Shared.Rent(own.Length * 2);
                    own.AsSpan(0, found).CopyTo(bigger);
                    // The field swap follows at once, so the finally block returns just the buffer
                    // in use and none goes back twice.
                    ArrayPool<long>.Shared.Return(own);
                    own = bigger;
                }
                // The low bit tells the two apart: pair index 5 becomes 10 and reference id 5
                // becomes 11. Shifting right by one gives the number back, and the long keeps the
                // shift from overflowing.
                own[found++] = value.Kind == NrbfValueKind.Pair ? (long)value.Id << 1 : ((long)value.Id << 1) | 1;
            }
            // Taken only now, since nested arrays have appended theirs meanwhile. If an outer
            // array of two pairs holds an inner one of three cells and the list was empty, the
            // inner gets 0 to 2 and the outer starts at 3.
            int start = elements.Count;
            if (usable) elements.AddRange(own.AsSpan(0, found));
            return new NrbfElementArray(start, usable ? found : 0, usable);
        }
        finally
        {
            ArrayPool<long>.Shared.Return(own);
        }
    }

    private void SkipElements(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Each element is read in full because records have no stored length to jump by; this
            // also registers the objects and strings inside.
            var value = ReadValue();
            if (value.Kind != NrbfValueKind.NullRun) continue;
            // Same rule as in ReadElements: the run must end within this array, or the records
            // after it would be taken for elements.
            if (value.Id > count - i) throw Fail("a run of nulls is longer than the array");
            i += value.Id - 1;
        }
    }

    private void SkipPrimitives(NrbfPrimitiveType type, int count)
    {
        int size = type switch
        {
            NrbfPrimitiveType.Boolean or NrbfPrimitiveType.Byte or NrbfPrimitiveType.SByte => 1,
            NrbfPrimitiveType.Int16 or NrbfPrimitiveType.UInt16 => 2,
            NrbfPrimitiveType.Int32 or NrbfPrimitiveType.UInt32 or NrbfPrimitiveType.Single => 4,
            NrbfPrimitiveType.Int64 or NrbfPrimitiveType.UInt64 or NrbfPrimitiveType.Double or NrbfPrimitiveType.TimeSpan
                or NrbfPrimitiveType.DateTime => 8,
            _ => 0,
        };
        if (size == 0)
        {
            for (int i = 0; i < count; i++) ReadPrimitive(type);
            return;
        }
        // Widened before multiplying: 300 million Int64 elements need 2.4 billion bytes, which an
        // int cannot hold. After the check the number is at most the bytes left, so the cast keeps
        // it whole.
        long bytes = (long)size * count;
        if (bytes > input.Remaining) throw Fail($"an array claims {bytes} bytes with {input.Remaining} left");
        input.Skip((int)bytes);
    }
}
