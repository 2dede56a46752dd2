/*
 * Checks that the reader turns stored bytes into a view whose members are fetched by name and
 * type. Most inputs are the fixture files in both naming styles; others are cut, built by hand or
 * produced by the writer. Passing a type name to Read makes it check the root class, while reading
 * without one accepts any class and leaves the check to Is.
 */
using Quelvar.Platform.Nrbf;
using static Quelvar.Platform.Tests.Nrbf.NrbfFixtures;

namespace Quelvar.Platform.Tests.Nrbf;

public class NrbfReaderTests
{
    [Theory]
    [InlineData(Fields, "settings-default-en.data", null, 10, true)]
    [InlineData(Fields, "settings-ru-muted.data", "CgkI-leaderboard-total", 30, false)]
    [InlineData(Properties, "settings-default-en.data", null, 10, true)]
    [InlineData(Properties, "settings-ru-muted.data", "CgkI-leaderboard-total", 30, false)]
    public void ReadsSettingsByPlainMemberNames(string style, string file, string? leaderBoardId, int language, bool sound)
    {
        // The same plain names must work for both styles, although the properties files store
        // longer backing-field names.
        var view = NrbfReader.Read(new MemoryStream(Bytes(style, file)), GameSettings);

        Assert.Equal("Assets.Scripts.Models.GameSettings", view.ClassName);
        Assert.Equal(GameSettings.LibraryName, view.LibraryName);
        Assert.Equal(leaderBoardId, view.GetString("LeaderBoardId"));
        Assert.Equal(language, view.GetEnum("Language"));
        Assert.Equal(sound, view.GetBoolean("IsSoundEnabled"));
    }

    [Theory]
    [InlineData(Fields, "save-default.data")]
    [InlineData(Fields, "save-progress.data")]
    [InlineData(Fields, "save-progress-trailing.data")]
    [InlineData(Properties, "save-default.data")]
    [InlineData(Properties, "save-progress.data")]
    [InlineData(Properties, "save-progress-trailing.data")]
    public void ReadsGameStatesAndStopsAtTheEndRecord(string style, string file)
    {
        // The trailing file holds the same state as save-progress.data, so both share one set of
        // expected values.
        var progress = file != "save-default.data";
        var stream = new MemoryStream(Bytes(style, file));

        var view = NrbfReader.Read(stream, GameState);

        Assert.Equal(progress ? [ProgressTrackId] : Array.Empty<string>(), view.GetStringList("OpenedTrackIds"));
        Assert.Equal(progress ? 42 : 0, view.GetInt32("GemsCount"));
        Assert.Equal(progress ? 5000000000 : 0, view.GetInt64("TotalScore"));
        Assert.Null(view.GetString("Version"));
        var date = view.GetDateTimeOffset("LastSaveDate");
        Assert.Equal(progress ? ProgressDate : default, date);
        // Equal instants can have different offsets, so the offset needs its own check.
        Assert.Equal(TimeSpan.Zero, date.Offset);
        // With trailing data the position must equal the length of the file without it, which
        // shows that the reader consumed nothing past the end record.
        var endOfPayload = Bytes(style, progress ? "save-progress.data" : file).Length;
        Assert.Equal(endOfPayload, stream.Position);
    }

    [Fact]
    public void AcceptsTheStreamNamesOfBackingFieldsToo()
    {
        var view = NrbfReader.Read(Bytes(Properties, "settings-ru-muted.data"), GameSettings);

        // MemberNames lists the names as stored, while lookups accept either the stored or the
        // plain form.
        Assert.Equal(
            ["<LeaderBoardId>k__BackingField", "BaseGameSettings+<Language>k__BackingField", "BaseGameSettings+<IsSoundEnabled>k__BackingField"],
            view.MemberNames);
        Assert.Equal(30, view.GetEnum("BaseGameSettings+<Language>k__BackingField"));
        Assert.True(view.HasMember("Language"));
        Assert.False(view.HasMember("Volume"));
    }

    [Fact]
    public void ReportsAnotherRootClassAsATypeMismatch()
    {
        var bytes = Bytes(Fields, "save-wrongtype.data");

        var mismatch = Assert.Throws<NrbfTypeMismatchException>(() => NrbfReader.Read(bytes, GameState));
        Assert.Equal("Assets.Scripts.Models.GameSettings", mismatch.ActualClassName);
        Assert.Contains("not 'Assets.Scripts.Models.GameState'", mismatch.Message);

        // Without an expected type the same bytes read normally, so the mismatch above concerns
        // the class and not damaged data.
        var view = NrbfReader.Read(new MemoryStream(bytes));
        Assert.True(view.Is(GameSettings));
        // Asking for a member that is absent is a format error; HasMember is the way to test for
        // it without an exception.
        var missing = Assert.Throws<NrbfFormatException>(() => view.GetInt32("GemsCount"));
        Assert.Contains("has no member 'GemsCount'", missing.Message);
    }

    [Fact]
    public void ComparesTheLibraryWithoutItsVersion()
    {
        var view = NrbfReader.Read(Bytes(Fields, "save-default.data"), GameState);

        Assert.True(view.Is(new NrbfTypeName(GameState.FullName, "Quelvar.Fawnstep, Version=2.3.0.0, Culture=neutral, PublicKeyToken=null")));
        // A bare library name matches a full identity too, because the comparison stops at the
        // simple name; a different simple name still fails.
        Assert.True(view.Is(new NrbfTypeName(GameState.FullName, "Quelvar.Fawnstep")));
        Assert.False(view.Is(new NrbfTypeName(GameState.FullName, "Other.Library")));
    }

    [Theory]
    [InlineData("LeaderBoardId", "a 32-bit integer")]
    [InlineData("IsSoundEnabled", "a string")]
    [InlineData("Language", "a list of strings")]
    [InlineData("Language", "a date and time with offset")]
    public void ReportsAMemberOfAnotherType(string member, string askedFor)
    {
        var view = NrbfReader.Read(Bytes(Fields, "settings-ru-muted.data"), GameSettings);

        // The wording does two jobs: it picks the getter to call and is then looked for in the
        // message. A new case with another wording falls through to the date getter unless an arm
        // is added for it.
        Action read = askedFor switch
        {
            "a 32-bit integer" => () => view.GetInt32(member),
            "a string" => () => view.GetString(member),
            "a list of strings" => () => view.GetStringList(member),
            _ => () => view.GetDateTimeOffset(member),
        };

        var error = Assert.Throws<NrbfFormatException>(read);
        Assert.Contains($"'{member}'", error.Message);
        Assert.Contains(askedFor, error.Message);
    }

    [Fact]
    public void ReportsTheTruncatedFileAndEveryPrefixAsCutShort()
    {
        foreach (var style in new[] { Fields, Properties })
        {
            var error = Assert.Throws<NrbfFormatException>(() => NrbfReader.Read(Bytes(style, "save-truncated.data"), GameState));
            Assert.Contains("cut short", error.Message);

            var whole = Bytes(style, "save-progress.data");
            // The loop runs from the empty prefix to the one that lacks just the last byte, so
            // data without its end record is refused as well.
            for (var length = 0; length < whole.Length; length++)
            {
                var prefix = whole[..length];
                Assert.Throws<NrbfFormatException>(() => NrbfReader.Read(prefix, GameState));
            }
        }
    }

    [Fact]
    public void ReportsARootThatIsNoClassObject()
    {
        // The root here is the text abc instead of an object with members, which the reader must
        // refuse even though no type was asked for.
        byte[] stringRoot = [0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 0x06, 1, 0, 0, 0, 3, (byte)'a', (byte)'b', (byte)'c', 0x0B];

        var error = Assert.Throws<NrbfFormatException>(() => NrbfReader.Read(new MemoryStream(stringRoot)));
        Assert.Contains("not a class object", error.Message);
    }

    [Fact]
    public void ReadsBackWhatItWrites()
    {
        // The offset is -9:30, negative and not a whole hour, and the 7 extra ticks are 700 ns, so
        // rounding of either part would show.
        var date = new DateTimeOffset(2031, 2, 3, 4, 5, 6, TimeSpan.FromMinutes(-570)).AddTicks(7);
        // The type name alone has to match GameState, so the members can be chosen freely. They
        // take extremes, a negative enum value, text outside ASCII and a null list, and two
        // members share one enum type.
        var record = new NrbfRecord(GameState,
        [
            new("Name", NrbfValue.String("Ёлка — 🎵")),
            new("Empty", NrbfValue.String(string.Empty)),
            new("Flag", NrbfValue.Boolean(true)),
            new("Small", NrbfValue.Int32(int.MinValue)),
            new("Large", NrbfValue.Int64(long.MaxValue)),
            new("Kind", NrbfValue.Enum(SystemLanguage, -7)),
            new("Other", NrbfValue.Enum(SystemLanguage, 30)),
            new("Ids", NrbfValue.StringList(null)),
            new("When", NrbfValue.DateTimeOffset(date)),
        ]);

        var view = NrbfReader.Read(NrbfWriter.ToArray(record), GameState);

        Assert.Equal("Ёлка — 🎵", view.GetString("Name"));
        Assert.Equal(string.Empty, view.GetString("Empty"));
        Assert.True(view.GetBoolean("Flag"));
        Assert.Equal(int.MinValue, view.GetInt32("Small"));
        Assert.Equal(long.MaxValue, view.GetInt64("Large"));
        Assert.Equal(-7, view.GetEnum("Kind"));
        Assert.Equal(30, view.GetEnum("Other"));
        // A null list must come back as null, not as an empty list.
        Assert.Null(view.GetStringList("Ids"));
        Assert.Equal(date, view.GetDateTimeOffset("When"));
        Assert.Equal(date.Offset, view.GetDateTimeOffset("When").Offset);
    }
}
