using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Thornvale;

/// <summary>
/// A growing byte buffer that writes stream records. The buffer comes from the shared pool and goes back on
/// <see cref="Dispose"/>, so repeated saves allocate next to nothing.
/// </summary>
internal sealed class NrbfOutput : IDisposable
{
    private byte[] buffer;
    private int length;

    public NrbfOutput(int capacity = 16 * 1024) => buffer = ArrayPool<byte>.Shared.Rent(capacity);

    public int Length => length;

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    public void Clear() => length = 0;

    public void Dispose()
    {
        if (buffer.Length == 0) return;
        ArrayPool<byte>.Shared.Return(buffer);
        buffer = [];
        length = 0;
    }

    private Span<byte> Take(int count)
    {
        if (buffer.Length - length < count) Grow(count);
        var span = buffer.AsSpan(length, count);
        length += count;
        return span;
    }

    private void Grow(int count)
    {
        int wanted = Math.Max(buffer.Length * 2, length + count);
        var bigger = ArrayPool<byte>.Shared.Rent(wanted);
        buffer.AsSpan(0, length).CopyTo(bigger);
        if (buffer.Length > 0) ArrayPool<byte>.Shared.Return(buffer);
        buffer = bigger;
    }

    // ---- plain values ----

    public void Byte(byte value) => Take(1)[0] = value;

    public void Int32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);

    public void Int64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), value);

    public void Single(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

    public void Bytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    /// <summary>A length-prefixed UTF-8 string: the byte count in 7-bit groups, then the bytes.</summary>
    public void String(string value)
    {
        // Short strings (the usual ids and names) fit a one-byte prefix: encode straight into place.
        if (value.Length <= 42)
        {
            var span = Take(1 + value.Length * 3);
            int written = Encoding.UTF8.GetBytes(value, span[1..]);
            span[0] = (byte)written;
            length -= value.Length * 3 - written;
            return;
        }
        int count = Encoding.UTF8.GetByteCount(value);
        uint rest = (uint)count;
        while (rest >= 0x80)
        {
            Byte((byte)(rest | 0x80));
            rest >>= 7;
        }
        Byte((byte)rest);
        Encoding.UTF8.GetBytes(value, Take(count));
    }

    // ---- records ----

    public void Header(int rootId)
    {
        Byte((byte)NrbfRecordType.SerializedStreamHeader);
        Int32(rootId);
        Int32(-1);
        Int32(1);
        Int32(0);
    }

    public void Library(int id, string name)
    {
        Byte((byte)NrbfRecordType.BinaryLibrary);
        Int32(id);
        String(name);
    }

    public void StringRecord(int id, string value)
    {
        Byte((byte)NrbfRecordType.BinaryObjectString);
        Int32(id);
        String(value);
    }

    public void Reference(int id)
    {
        var span = Take(5);
        span[0] = (byte)NrbfRecordType.MemberReference;
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], id);
    }

    public void Null() => Byte((byte)NrbfRecordType.ObjectNull);

    public void MessageEnd() => Byte((byte)NrbfRecordType.MessageEnd);

    /// <summary>An object whose member list was described by the record with the given id.</summary>
    public void ClassWithId(int id, int metadataId)
    {
        var span = Take(9);
        span[0] = (byte)NrbfRecordType.ClassWithId;
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], id);
        BinaryPrimitives.WriteInt32LittleEndian(span[5..], metadataId);
    }

    /// <summary>The first object of a layout: the record carries the full member list and types.</summary>
    public void ClassRecord(int id, NrbfClassLayout layout)
    {
        Byte((byte)layout.RecordType);
        Int32(id);
        Bytes(layout.Encoded);
    }

    /// <summary>A single-dimension array header of elements of a named system class.</summary>
    public void SystemClassArray(int id, int count, string elementClass)
    {
        Byte((byte)NrbfRecordType.BinaryArray);
        Int32(id);
        Byte((byte)NrbfArrayType.Single);
        Int32(1);
        Int32(count);
        Byte((byte)NrbfBinaryType.SystemClass);
        String(elementClass);
    }
}
