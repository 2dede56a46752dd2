/*
 * Checks the writer byte by byte against the reference files, and checks the compact form it uses
 * for runs of nulls in lists. Expected supplies the records for the comparison, and GoodFiles
 * pairs both naming styles with four files, giving eight cases. The last test covers input refused
 * before anything is written.
 */
using Quelvar.Platform.Nrbf;
using static Quelvar.Platform.Tests.Nrbf.NrbfFixtures;

namespace Quelvar.Platform.Tests.Nrbf;

public class NrbfWriterTests
{
    public static TheoryData<string, string> GoodFiles()
    {
        var data = new TheoryData<string, string>();
        foreach (var style in new[] { Fields, Properties })
        {
            // Every name here needs an arm in Expected, which throws for a file it does not know.
            foreach (var file in new[] { "settings-default-en.data", "settings-ru-muted.data", "save-default.data", "save-progress.data" })
            {
                data.Add(style, file);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(GoodFiles))]
    public void WritesTheReferenceBytes(string style, string file)
    {
        var written = NrbfWriter.ToArray(Expected(style, file));

        Assert.Equal(Bytes(style, file), written);
    }

    [Fact]
    public void StoresTheUtcInstantAndTheOffsetMinutes()
    {
        // The instant stays the same and the offset becomes 180 minutes, so one byte of the file
        // is expected to differ.
        var sameInstantAtPlusThree = ProgressDate.ToOffset(TimeSpan.FromHours(3));
        var written = NrbfWriter.ToArray(State(Fields, new List<string> { ProgressTrackId }, 42, 5000000000, sameInstantAtPlusThree));

        var expected = Bytes(Fields, "save-progress.data");
        expected[0x1B5] = 0xB4; // 180 minutes, little-endian
        Assert.Equal(expected, written);
    }

    [Fact]
    public void WritesNullRunsOfEveryLength()
    {
        var items = new List<string?> { "a", null, "b" };
        items.AddRange(Enumerable.Repeat<string?>(null, 2));
        items.Add("c");
        // Six items with a capacity of 300 leave 294 empty slots, which are written as a trailing
        // run of nulls. After reading they count towards the capacity, not as items.
        var record = new NrbfRecord(GameState, [new("Ids", NrbfValue.StringList(items, 300))]);

        var bytes = NrbfWriter.ToArray(record);
        var read = NrbfReader.Read(bytes, GameState).GetStringList("Ids");

        Assert.Equal(items, read);
        Assert.Equal(300, read!.Capacity);
        // "a", one ObjectNull, "b", a run of 2 as ObjectNullMultiple256, "c", a run of 294 as ObjectNullMultiple
        Assert.True(Contains(bytes, [0x01, (byte)'a', 0x0A, 0x06]));
        Assert.True(Contains(bytes, [0x01, (byte)'b', 0x0D, 0x02, 0x06]));
        Assert.True(Contains(bytes, [0x01, (byte)'c', 0x0E, 0x26, 0x01, 0x00, 0x00, 0x0B]));
    }

    [Fact]
    public void RefusesDuplicateMemberNamesAndCapacityBelowCount()
    {
        Assert.Throws<ArgumentException>(() =>
            new NrbfRecord(GameState, [new("A", NrbfValue.Int32(1)), new("A", NrbfValue.Int32(2))]));
        // Two items cannot fit a capacity of 1, and the value is refused when it is created, not
        // when it is written.
        Assert.Throws<ArgumentOutOfRangeException>(() => NrbfValue.StringList(["a", "b"], 1));
    }

    private static bool Contains(byte[] bytes, byte[] pattern) => bytes.AsSpan().IndexOf(pattern) >= 0;
}
