namespace Thornvale;

/// <summary>The 64-bit date-time primitive: ticks in the low 62 bits, the kind in the top two.</summary>
internal static class NrbfDateTime
{
    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;
    private const ulong UtcBit = 1UL << 62;
    private const ulong LocalBit = 1UL << 63;

    public static long Encode(DateTime value)
    {
        ulong kind = value.Kind switch
        {
            DateTimeKind.Utc => UtcBit,
            DateTimeKind.Local => LocalBit,
            _ => 0,
        };
        return (long)((ulong)value.Ticks | kind);
    }

    /// <summary>Both kind bits set is a local time that falls in the hour a clock change repeats.</summary>
    public static bool TryDecode(long bits, out DateTime value)
    {
        long ticks = bits & TicksMask;
        if (ticks > DateTime.MaxValue.Ticks)
        {
            value = default;
            return false;
        }
        var kind = ((ulong)bits >> 62) switch
        {
            0 => DateTimeKind.Unspecified,
            1 => DateTimeKind.Utc,
            _ => DateTimeKind.Local,
        };
        value = new DateTime(ticks, kind);
        return true;
    }
}
