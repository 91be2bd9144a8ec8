/*
 * Converts a single member between its CLR type and its stored form, with one stateless struct per
 * member type. Describe gives the name and type that go into the class record, Write hands the
 * value to the SaveFileWriter, and Read takes it back out of a decoded NrbfValue. The structs are
 * passed as type arguments and used through default(T), so they must work without any set-up. Read
 * checks the value's tag before it uses the payload and throws NrbfFormatException on a mismatch,
 * so a member of the wrong type is refused and not converted.
 */
using System.Runtime.CompilerServices;

namespace Thornvale;

/// <summary>The member types of the save graph (see <see cref="ISaveWire{T}"/>).</summary>
internal static class SaveWire
{
    // Refusals are built out of line so that the reads inline into their callers.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static NrbfFormatException Fail(string message) => new(message);

    /// <summary>A member of a game class or enumeration, in the game library.</summary>
    private static NrbfMember Game<T>(string name) => NrbfMember.LibraryClass(name, typeof(T).FullName!, SaveFileFormat.GameLibraryId);

    public readonly struct Text : ISaveWire<string>
    {
        public NrbfMember Describe(string name) => NrbfMember.Text(name);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Write(SaveFileWriter writer, string value) => writer.Text(value);

        /// <summary>
        /// Null counts as a legal text, so a string field can be null after a load. A number is
        /// refused, not turned into text.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public string Read(in NrbfValue value) => value.Kind switch
        {
            NrbfValueKind.Null => null!,
            NrbfValueKind.String => (string)value.Object!,
            _ => throw Fail("a text member holds something else"),
        };
    }

    public readonly struct Int32 : ISaveWire<int>
    {
        public NrbfMember Describe(string name) => NrbfMember.Of(name, NrbfPrimitiveType.Int32);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Write(SaveFileWriter writer, int value) => writer.Output.Int32(value);

        /// <summary>
        /// The cast keeps the low 32 bits of the 64-bit payload, which restores negative numbers
        /// whole.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Read(in NrbfValue value) =>
            value.Is(NrbfPrimitiveType.Int32) ? (int)value.Bits : throw Fail("an Int32 member holds something else");
    }

    public readonly struct Single : ISaveWire<float>
    {
        public NrbfMember Describe(string name) => NrbfMember.Of(name, NrbfPrimitiveType.Single);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Write(SaveFileWriter writer, float value) => writer.Output.Single(value);

        /// <summary>
        /// The payload is the float's bit pattern, not a number to convert: 0x3FC00000 gives 1.5.
        /// NaN and the infinities pass too, so code that needs a range checks it itself, as
        /// SaveSlots.Describe does for day_time.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Read(in NrbfValue value) =>
            value.Is(NrbfPrimitiveType.Single) ? BitConverter.Int32BitsToSingle((int)value.Bits) : throw Fail("a Single member holds something else");
    }

    /// <summary>
    /// Inside SaveWire this name hides the framework's type, which is why System.DateTime is
    /// spelled out; the same goes for System.Enum below.
    /// </summary>
    public readonly struct DateTime : ISaveWire<System.DateTime>
    {
        public NrbfMember Describe(string name) => NrbfMember.Of(name, NrbfPrimitiveType.DateTime);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Write(SaveFileWriter writer, System.DateTime value) => writer.Output.Int64(NrbfDateTime.Encode(value));

        /// <summary>
        /// Two things can fail here: the tag, and the decoding of a 64-bit payload that is no valid
        /// date. Both end in the same refusal.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public System.DateTime Read(in NrbfValue value) =>
            value.Is(NrbfPrimitiveType.DateTime) && NrbfDateTime.TryDecode(value.Bits, out var date)
                ? date
                : throw Fail("a date-time member holds something else");
    }

    /// <summary>A value record written inline; decoded, its floats are packed two to a 64-bit half of the value.</summary>
    public readonly struct Vector : ISaveWire<Vector3Data>
    {
        public NrbfMember Describe(string name) => Game<Vector3Data>(name);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Write(SaveFileWriter writer, Vector3Data value) => writer.Vector(value);

        /// <summary>
        /// The Type test matters because a rotation is also a Struct and uses the same two payload
        /// halves. The upper half of Bits2 is padding and is not read.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector3Data Read(in NrbfValue value) =>
            value.Kind == NrbfValueKind.Struct && value.Type == SaveKind.Vector3
                ? new Vector3Data(Low(value.Bits), High(value.Bits), Low(value.Bits2))
                : throw Fail("a vector member holds something else");

        /// <summary>
        /// Builds the form that Read takes apart, so the two must agree on the layout. For (1, 2,
        /// 3), Bits is 0x400000003F800000, with y above x, and Bits2 is 0x0000000040400000.
        /// </summary>
        public static NrbfValue Value(Vector3Data v) =>
            new() { Kind = NrbfValueKind.Struct, Type = SaveKind.Vector3, Bits = Pack(v.x, v.y), Bits2 = Pack(v.z, 0f) };
    }

    public readonly struct Rotation : ISaveWire<QuaternionData>
    {
        public NrbfMember Describe(string name) => Game<QuaternionData>(name);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Write(SaveFileWriter writer, QuaternionData value) => writer.Rotation(value);

        /// <summary>
        /// Unlike a vector, a rotation fills all four halves, so w comes from the upper part of
        /// Bits2.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public QuaternionData Read(in NrbfValue value) =>
            value.Kind == NrbfValueKind.Struct && value.Type == SaveKind.Quaternion
                ? new QuaternionData(Low(value.Bits), High(value.Bits), Low(value.Bits2), High(value.Bits2))
                : throw Fail("a rotation member holds something else");

        /// <summary>
        /// The packing order x, y, then z, w has to stay the one Read unpacks.
        /// </summary>
        public static NrbfValue Value(QuaternionData q) =>
            new() { Kind = NrbfValueKind.Struct, Type = SaveKind.Quaternion, Bits = Pack(q.x, q.y), Bits2 = Pack(q.z, q.w) };
    }

    /// <summary>An enumeration value: a value record of its type holding the number.</summary>
    public readonly struct Enum<TEnum> : ISaveWire<TEnum> where TEnum : struct, System.Enum
    {
        public NrbfMember Describe(string name) => Game<TEnum>(name);

        /// <summary>
        /// BitCast needs both types to have the same size, so an enumeration with a byte or long
        /// base would throw here.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Write(SaveFileWriter writer, TEnum value) =>
            writer.Enumeration(SaveSchema.KindOf<TEnum>(), Unsafe.BitCast<TEnum, int>(value));

        // An enumeration may also come as its plain number.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public TEnum Read(in NrbfValue value)
        {
            // Comparing the kind keeps the number of one enumeration, say an AttributeType, from
            // being taken as a BonusType.
            var kind = SaveSchema.KindOf<TEnum>();
            // A plain Int32 carries no type to compare, so it is accepted for any enumeration. The
            // number is not checked against the defined names either, so the result can be a value
            // without a name.
            return (value.Kind == NrbfValueKind.Enum && value.Type == kind) || value.Is(NrbfPrimitiveType.Int32)
                ? Unsafe.BitCast<int, TEnum>((int)value.Bits)
                : throw Fail($"a {kind} member holds something else");
        }
    }

    /// <summary>An object of a game class, written as a reference and as its own record after its holder.</summary>
    public readonly struct Record<T> : ISaveWire<T> where T : class
    {
        public NrbfMember Describe(string name) => Game<T>(name);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Write(SaveFileWriter writer, T value) => writer.Later(value, SaveSchema.KindOf<T>());

        /// <summary>
        /// The object must already exist when this runs, which is why map entries are added after
        /// the records are read. The type test refuses a reference that leads to an object of
        /// another class, and a null reference gives a null value.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public T Read(in NrbfValue value) => value.Kind switch
        {
            NrbfValueKind.Null => null!,
            NrbfValueKind.Object when value.Object is T record => record,
            _ => throw Fail($"a map value is not a {typeof(T).Name}"),
        };
    }

    /// <summary>A map, written as a reference and as its own record after its holder.</summary>
    public readonly struct Map<TKey, TValue> : ISaveWire<Dictionary<TKey, TValue>> where TKey : notnull
    {
        /// <summary>
        /// Dictionary belongs to the system library, so the member is described as a system class
        /// and carries no game library id. Its type name is looked up by map kind.
        /// </summary>
        public NrbfMember Describe(string name) => NrbfMember.SystemClass(name, SaveFileFormat.MapTypeName(SaveSchema.MapKindOf<TKey, TValue>()));

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Write(SaveFileWriter writer, Dictionary<TKey, TValue> value) => writer.Later(value, SaveSchema.MapKindOf<TKey, TValue>());

        // Maps that come back absent are repaired by the record itself.
        public Dictionary<TKey, TValue> Read(in NrbfValue value) => value.Kind switch
        {
            NrbfValueKind.Null => null!,
            NrbfValueKind.Object when value.Object is Dictionary<TKey, TValue> map => map,
            _ => throw Fail($"a member holds something other than a {typeof(Dictionary<TKey, TValue>).Name}"),
        };
    }

    /// <summary>
    /// The cast to uint stops sign extension of the low half. Pack(-1, 2) gives 0x40000000BF800000;
    /// without the cast, the set sign bit of -1 would fill the upper half with ones and destroy the
    /// 2.
    /// </summary>
    private static long Pack(float low, float high) =>
        (uint)BitConverter.SingleToInt32Bits(low) | ((long)BitConverter.SingleToInt32Bits(high) << 32);

    /// <summary>
    /// The narrowing cast drops the upper half, so Low(0x40000000BF800000) is -1.
    /// </summary>
    private static float Low(long bits) => BitConverter.Int32BitsToSingle((int)bits);

    /// <summary>
    /// The shift copies the sign bit downwards, but the cast discards those copies, so a negative
    /// upper float comes back exact. High(0x40000000BF800000) is 2.
    /// </summary>
    private static float High(long bits) => BitConverter.Int32BitsToSingle((int)(bits >> 32));
}
