/*
 * Runs one record through many valid encodings of the binary save format and checks that
 * SaveFileReader gives the same record back each time. Variants feeds both theories, and each
 * theory builds its own bytes with SaveVariantEncoder, so they share no state. The first compares
 * the reader's result with Expected(variant). The second hands the same bytes to the class
 * library's decoder or formatter, which shows whether a variant is ordinary format or something
 * only the reader tolerates.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization.Formatters.Binary;

namespace Thornvale.Tests;

/// <summary>The reader takes any valid encoding of the graph, not just the one the game writes.</summary>
public class SaveReaderVariantTests
{
    /// <summary>
    /// A row added here runs in both theories, so it must also suit one of the three branches of
    /// the second. NullsToTheEnd and LongNullRuns are set only along with MemberNullRuns.
    /// </summary>
    public static TheoryData<SaveVariant> Variants =>
    [
        new("as the game writes it"),
        new("another build's library", Library: "OtherBuild, Version=1.2.3.4, Culture=neutral, PublicKeyToken=0123456789abcdef"),
        new("records without member types", Untyped: true),
        new("members in another order than declared", ShuffledMembers: true),
        new("an unknown member holding runs of nulls", NullRuns: true),
        new("runs of nulls over members", MemberNullRuns: true),
        new("a run of nulls ending on the last member", MemberNullRuns: true, NullsToTheEnd: true),
        new("a long run of nulls ending on the last member", MemberNullRuns: true, NullsToTheEnd: true, LongNullRuns: true),
        new("pair arrays with a lower bound", Pairs: PairShape.SingleOffset),
        new("pair arrays of objects", Pairs: PairShape.ObjectElements),
        new("pairs in object arrays", Pairs: PairShape.ObjectArray),
        new("pairs as records of their own", Pairs: PairShape.PairsOnTheirOwn),
        new("the root last, everything referred to before it", RootLast: true),
        new("every string inline and every class described again", InlineStrings: true, RepeatClassRecords: true),
        new("objects written where they are referred to", Inline: true),
        new("objects inline in arrays of objects", Inline: true, Pairs: PairShape.ObjectArray, InlineStrings: true),
        new("arrays written where they are referred to", Inline: true, InlineArrays: true),
        new("all at once", Library: "Thornvale.Old, Version=0.9.0.0, Culture=neutral, PublicKeyToken=null", NullRuns: true,
            Pairs: PairShape.PairsOnTheirOwn, RootLast: true, InlineStrings: true),
    ];

    [Theory]
    [MemberData(nameof(Variants))]
    public void Each_encoding_reads_back_as_the_same_record(SaveVariant variant)
    {
        var bytes = new SaveVariantEncoder(variant).Encode();

        var record = SaveFileReader.TryRead(bytes, out string error);

        // The reader's error text is the assertion message, so a failing row says why its bytes
        // were refused.
        Assert.True(record != null, error);
        SaveFixtures.AssertSame(SaveVariantEncoder.Expected(variant), record);
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void Each_encoding_but_the_tolerated_ones_is_valid_for_the_class_library(SaveVariant variant)
    {
        var bytes = new SaveVariantEncoder(variant).Encode();
        // This test comes first because the flags overlap: the row with Inline and InlineArrays
        // must throw here, while Inline alone goes on to the last branch and has to decode.
        if (variant.MemberNullRuns || variant.InlineArrays)
        {
            // The format keeps runs of nulls for arrays and arrays for records of their own; the reader takes both.
            Assert.ThrowsAny<Exception>(() => NrbfDecoder.Decode(new MemoryStream(bytes)));
        }
        else if (variant.Untyped || variant.Pairs == PairShape.SingleOffset)
        {
            // The decoder leaves these out by design; the formatter itself reads them.
#pragma warning disable SYSLIB0011
            var record = (PlayerData)new BinaryFormatter().Deserialize(new MemoryStream(bytes));
#pragma warning restore SYSLIB0011
            SaveFixtures.AssertSame(SaveVariantEncoder.Expected(variant), record);
        }
        else
        {
            var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
            Assert.Equal("Forest", root.GetString("current_scene"));
        }
    }
}
