using System.Buffers.Binary;
using System.Text;

namespace Thornvale;

/// <summary>
/// Reads values from a byte range and never past its end. Every length read from the data is checked against
/// the bytes that remain before anything is allocated for it.
/// </summary>
internal sealed class NrbfInput
{
    private byte[] data = [];
    private int position;
    private int end;

    public void Reset(byte[] bytes, int count)
    {
        data = bytes;
        position = 0;
        end = count;
    }

    public int Position => position;

    public int Remaining => end - position;

    private int Advance(int count)
    {
        if ((uint)count > (uint)(end - position)) throw new NrbfFormatException($"the data ends early at byte {position}");
        int at = position;
        position += count;
        return at;
    }

    public byte Byte() => data[Advance(1)];

    public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(Advance(4), 4));

    public long Int64() => BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(Advance(8), 8));

    public void Skip(int count) => Advance(count);

    /// <summary>A count that must be non-negative and no larger than the bytes left, each item taking one or more.</summary>
    public int Count(string what)
    {
        int count = Int32();
        if (count < 0 || count > Remaining) throw new NrbfFormatException($"{what} claims {count} entries with {Remaining} bytes left");
        return count;
    }

    private int StringLength()
    {
        int value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = Byte();
            value |= (b & 0x7F) << shift;
            if (b < 0x80)
            {
                if (value < 0 || value > Remaining) throw new NrbfFormatException($"a string claims {value} bytes with {Remaining} left");
                return value;
            }
        }
        throw new NrbfFormatException("a string length runs over five bytes");
    }

    public string String()
    {
        int count = StringLength();
        return count == 0 ? "" : Encoding.UTF8.GetString(data, Advance(count), count);
    }

    public void SkipString() => Advance(StringLength());

    /// <summary>True when the next string equals the given UTF-8 bytes; consumes it either way.</summary>
    public bool StringEquals(ReadOnlySpan<byte> utf8)
    {
        int count = StringLength();
        return data.AsSpan(Advance(count), count).SequenceEqual(utf8);
    }

    /// <summary>A char in the stream is one UTF-8 sequence of one to four bytes.</summary>
    public void SkipChar()
    {
        byte lead = Byte();
        int extra = lead < 0x80 ? 0 : lead >= 0xF0 ? 3 : lead >= 0xE0 ? 2 : lead >= 0xC0 ? 1 : -1;
        if (extra < 0) throw new NrbfFormatException("a char is not valid UTF-8");
        Advance(extra);
    }
}
