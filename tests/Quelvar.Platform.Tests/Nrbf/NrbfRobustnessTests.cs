/*
 * Feeds the reader random, altered and foreign bytes. Each round of the damage test builds one
 * input and reads it through ReadEveryMember, where either a normal return or a format error is
 * accepted; any other exception escapes and fails the test.
 */
using Quelvar.Platform.Nrbf;
using static Quelvar.Platform.Tests.Nrbf.NrbfFixtures;

namespace Quelvar.Platform.Tests.Nrbf;

/// <summary>Damaged and foreign bytes end in the reader's own error, never in another exception.</summary>
public class NrbfRobustnessTests
{
    public static TheoryData<string> Damages() => ["random", "flipped", "spliced"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedDataGivesTheFormatErrorOrValidValues(string damage)
    {
        // The seed depends on the name's length alone, so every run repeats the same inputs:
        // "random" gives 6 * 7919 = 47514, and the other two share 55433.
        var random = new Random(damage.Length * 7919);
        var originals = new[] { Bytes(Fields, "save-progress.data"), Bytes(Properties, "save-progress.data") };
        var failures = 0;
        for (var round = 0; round < 300; round++)
        {
            var original = originals[round % 2];
            var data = damage switch
            {
                "random" => RandomBytes(random, random.Next(0, 900)),
                "flipped" => Flip(random, original),
                _ => [.. original.AsSpan(0, random.Next(17, original.Length)), .. RandomBytes(random, random.Next(1, 200))],
            };

            try
            {
                ReadEveryMember(data);
            }
            catch (NrbfFormatException exception)
            {
                Assert.False(string.IsNullOrWhiteSpace(exception.Message));
                failures++;
            }
        }

        // Guards against a test that proves nothing because no damage was ever detected.
        Assert.True(failures > 0);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"GemsCount\": 42}")]
    [InlineData("<?xml version=\"1.0\"?><GameState/>")]
    public void ForeignFilesGiveTheFormatError(string content)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(content);

        Assert.Throws<NrbfFormatException>(() => NrbfReader.Read(bytes, GameState));
    }

    private static void ReadEveryMember(byte[] data)
    {
        var view = NrbfReader.Read(new MemoryStream(data));
        foreach (var name in new[] { "OpenedTrackIds", "GemsCount", "TotalScore", "Version", "LastSaveDate" })
        {
            // A missing member would raise the format error and end the pass early, so it is
            // skipped and the remaining members are still read.
            if (!view.HasMember(name))
            {
                continue;
            }

            // The cast to object gives the arms a common type; the values are dropped, since what
            // matters is how each getter behaves.
            _ = name switch
            {
                "OpenedTrackIds" => view.GetStringList(name) as object,
                "GemsCount" => view.GetInt32(name),
                "TotalScore" => view.GetInt64(name),
                "Version" => view.GetString(name),
                _ => view.GetDateTimeOffset(name),
            };
        }
    }

    private static byte[] RandomBytes(Random random, int length)
    {
        var bytes = new byte[length];
        random.NextBytes(bytes);
        return bytes;
    }

    private static byte[] Flip(Random random, byte[] original)
    {
        // The originals are reused in later rounds, so the changes go into a copy.
        var copy = (byte[])original.Clone();
        for (var count = random.Next(1, 5); count > 0; count--)
        {
            // A position can be drawn twice, or get the byte it already had, so the result may
            // equal the original.
            copy[random.Next(copy.Length)] = (byte)random.Next(256);
        }

        return copy;
    }
}
