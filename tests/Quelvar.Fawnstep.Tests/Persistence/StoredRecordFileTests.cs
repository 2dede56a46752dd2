/*
 * Holds the stored form of settings and game states to fixture bytes in both directions. Writing
 * must reproduce the fixtures byte for byte, and reading must accept two naming styles of the same
 * record as well as extra bytes at the end. A file that holds no such record must give null, stay
 * in the folder under another name and be reported. Most tests go through BinaryFileManager and a
 * real file, so a written file is compared only after WaitForWrites.
 */
using Assets.Common.Scripts.Constants;
using Assets.Common.Scripts.Managers;
using Assets.Scripts.Models;
using Quelvar.Testing;
using Quelvar.Platform.Nrbf;

namespace Quelvar.Fawnstep.Tests.Persistence;

/// <summary>The game's settings and state against the reference bytes of "settings.data" and "save.data".</summary>
public class StoredRecordFileTests
{
    [Theory]
    [InlineData("settings-default-en.data", null, SystemLanguage.English, true)]
    [InlineData("settings-ru-muted.data", "CgkI-leaderboard-total", SystemLanguage.Russian, false)]
    public void SettingsAreWrittenAsTheReferenceBytes(string file, string? leaderBoardId, SystemLanguage language, bool sound)
    {
        using var harness = new PersistenceHarness();
        var settings = new GameSettings { LeaderBoardId = leaderBoardId, Language = language, IsSoundEnabled = sound };

        new BinaryFileManager<GameSettings>("settings.data").Save(settings);
        harness.WaitForWrites();

        // Compares the whole file, so any change to member names, their order or their types in
        // the stored class shows up here.
        Assert.Equal(Fixture.Bytes("fields", file), File.ReadAllBytes(harness.File("settings.data")));
    }

    [Fact]
    public void GameStatesAreWrittenAsTheReferenceBytes()
    {
        var serializer = new NrbfObjectSerializer<GameState>();
        // The score of 5,000,000,000 is above the int limit of 2,147,483,647, so the bytes also
        // prove that it is stored as a 64-bit number.
        var progress = new GameState { GemsCount = 42, TotalScore = 5000000000, LastSaveDate = Fixture.ProgressDate };
        progress.OpenedTrackIds.Add(Fixture.TrackId);

        Assert.Equal(Fixture.Bytes("fields", "save-default.data"), serializer.Serialize(new GameState()));
        Assert.Equal(Fixture.Bytes("fields", "save-progress.data"), serializer.Serialize(progress));
    }

    /// <summary>
    /// The same values are stored under two member naming styles, and both must fill the same
    /// properties.
    /// </summary>
    [Theory]
    [InlineData("fields", "settings-ru-muted.data")]
    [InlineData("properties", "settings-ru-muted.data")]
    public void SettingsOfEitherNamingStyleLoad(string style, string file)
    {
        using var harness = new PersistenceHarness();
        File.WriteAllBytes(harness.File("settings.data"), Fixture.Bytes(style, file));

        var settings = new BinaryFileManager<GameSettings>("settings.data").Load()!;

        Assert.Equal(("CgkI-leaderboard-total", SystemLanguage.Russian, false), (settings.LeaderBoardId, settings.Language, settings.IsSoundEnabled));
    }

    [Theory]
    [InlineData("fields", "save-progress.data")]
    [InlineData("fields", "save-progress-trailing.data")]
    [InlineData("properties", "save-progress.data")]
    [InlineData("properties", "save-progress-trailing.data")]
    public void GameStatesOfEitherNamingStyleLoadAndBytesAfterTheEndAreIgnored(string style, string file)
    {
        using var harness = new PersistenceHarness();
        File.WriteAllBytes(harness.File("save.data"), Fixture.Bytes(style, file));

        var state = new BinaryFileManager<GameState>("save.data").Load()!;

        Assert.Equal([Fixture.TrackId], state.OpenedTrackIds);
        Assert.Equal((42, 5000000000L, (string?)null), (state.GemsCount, state.TotalScore, state.Version));
        Assert.Equal(Fixture.ProgressDate, state.LastSaveDate);
        // Trailing bytes are tolerated silently: they must not be reported as damage.
        Assert.Empty(harness.Warnings());
    }

    /// <summary>
    /// One file ends too early and the other is a complete record of the wrong class. Each must
    /// give its own reason in the warning.
    /// </summary>
    [Theory]
    [InlineData("save-truncated.data", "cut short")]
    [InlineData("save-wrongtype.data", "it holds an object of class 'Assets.Scripts.Models.GameSettings'")]
    public void AFileThatIsNoGameStateGivesNothingAndIsKeptAside(string file, string reason)
    {
        using var harness = new PersistenceHarness();
        var content = Fixture.Bytes("fields", file);
        File.WriteAllBytes(harness.File("save.data"), content);

        // At this level the answer is null and not a default object, which leaves the choice of
        // defaults to the caller.
        Assert.Null(new BinaryFileManager<GameState>("save.data").Load());

        var kept = Assert.Single(Directory.GetFiles(harness.Folder, "save.data.unreadable-*"));
        Assert.Equal(content, File.ReadAllBytes(kept));
        Assert.Contains(reason, Assert.Single(harness.Warnings()));
    }
}
