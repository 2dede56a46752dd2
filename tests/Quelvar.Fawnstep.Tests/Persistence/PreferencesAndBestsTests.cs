/*
 * Drives the volume preferences and the personal bests through real files in the harness's data
 * folder. Changes reach the disk through a shared background writer, so a test calls Wait before
 * it looks at a file or builds a second manager. That second manager stands for the next start of
 * the game: it can know only what the file holds. Damaged files are put in place before a manager
 * is built, since that is when they are read.
 */
using Assets.Common.Scripts.Managers;
using Assets.Scripts.Managers;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Storage;

namespace Quelvar.Fawnstep.Tests.Persistence;

/// <summary>The two small files beside the settings and the save: the music and effects levels, and the best score per track.</summary>
public class PreferencesAndBestsTests
{
    /// <summary>
    /// Levels snap to the nearest 0.05 and stay within 0 to 1: 0.83 / 0.05 = 16.6 rounds to 17
    /// steps, or 0.85, while 0.02 is 0.4 of a step and becomes 0. NaN, which no range comparison
    /// would catch, must end as silence.
    /// </summary>
    [Theory]
    [InlineData(0.83f, 0.85f)]
    [InlineData(0.02f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void ALevelIsKeptOnItsStepAppliedToItsGroupAtOnceAndReadBackByTheNextStart(float asked, float kept)
    {
        using var game = new ScreenHarness();
        var music = game.Resources.AudioSubContext.MusicGroup;
        game.Preferences.SetMusicVolume(asked);
        game.Preferences.SetEffectsVolume(0.3f);
        Assert.Equal(kept, music.Volume, 4);
        Assert.Equal(0.3f, game.Resources.AudioSubContext.EffectsGroup.Volume, 4);

        Wait();
        Assert.False(File.Exists(Path.Combine(game.DataFolder, "settings.data")), "the levels went into the settings file");
        // New groups are used so that the old groups' volumes cannot stand in for what was read
        // from the file.
        var next = PreferencesManager.Load(new AudioMixerGroup("m"), new AudioMixerGroup("e"));
        Assert.Equal(kept, next.Preferences.MusicVolume, 4);
        Assert.Equal(0.3f, next.Preferences.EffectsVolume, 4);
    }

    /// <summary>
    /// Content that cannot be read as a preferences object gives full volume and a warning. A
    /// missing or null level quietly takes the default of 1, and a number out of range is clamped,
    /// so 5 becomes 1 and -2 becomes 0.
    /// </summary>
    [Theory]
    [InlineData("not json at all", 1f, 1f, true)]
    [InlineData("[]", 1f, 1f, true)]
    [InlineData("{}", 1f, 1f, false)]
    [InlineData("{\"MusicVolume\": 5, \"EffectsVolume\": -2}", 1f, 0f, false)]
    [InlineData("{\"MusicVolume\": null, \"EffectsVolume\": 0.42}", 1f, 0.4f, false)]
    public void AStrangePreferencesFileGivesSoundLevelsAndAnUnreadableOneIsReported(string content, float music, float effects, bool warned)
    {
        using var game = new ScreenHarness();
        File.WriteAllText(Path.Combine(game.DataFolder, PreferencesManager.FileName), content);
        var groups = (Music: new AudioMixerGroup("m"), Effects: new AudioMixerGroup("e"));
        var loaded = PreferencesManager.Load(groups.Music, groups.Effects);
        Assert.Equal((music, effects), (loaded.Preferences.MusicVolume, loaded.Preferences.EffectsVolume));
        Assert.Equal((music, effects), (groups.Music.Volume, groups.Effects.Volume));
        // Compares both ways: the readable rows must also log no warning that names the file.
        Assert.Equal(warned, game.LogSink.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains(PreferencesManager.FileName)));
    }

    // Each run is held against the best before it; only a better one is kept.
    [Theory]
    [InlineData(new[] { 12 }, new[] { true }, 12)]
    [InlineData(new[] { 0 }, new[] { false }, null)]
    [InlineData(new[] { 12, 9, 12, 30 }, new[] { true, false, false, true }, 30)]
    public void ARunBeatsTheBestOnlyWhenItScoresMoreAndTheBestSurvivesARestart(int[] scores, bool[] newBests, int? best)
    {
        using var game = new ScreenHarness();
        for (var i = 0; i < scores.Length; i++)
        {
            // For 12, 9, 12, 30 the second 12 only ties and is no new best. A first score of 0
            // does not count either, so the best stays null rather than 0.
            var result = game.Bests.Record("track-a", scores[i]);
            Assert.Equal(newBests[i], result.IsNewBest);
        }

        Assert.Equal(best, game.Bests.GetBest("track-a"));
        Assert.Null(game.Bests.GetBest("track-b"));
        Wait();
        Assert.Equal(best, new PersonalBestsManager(game.Hub).GetBest("track-a"));
    }

    [Fact]
    public void ASubmittedRunIsHeldAgainstItsTracksBestWithoutTouchingTheSave()
    {
        using var game = new ScreenHarness();
        var track = game.Resources.TrackSubContext.Tracks[1];
        // The message carries no score, so the track and score must be in the level state before
        // it is sent.
        game.LevelState.Track = track;
        game.LevelState.Score = 44;
        game.Hub.Send(new SubmitScoresMessage());

        Assert.Equal(44, game.Bests.GetBest(track.Id));
        Assert.Equal(new Assets.Scripts.Models.PersonalBestResult(track.Id, 44, null, true), game.Bests.LastRun);
        Wait();
        Assert.True(File.Exists(Path.Combine(game.DataFolder, PersonalBestsManager.FileName)));
        Assert.False(File.Exists(Path.Combine(game.DataFolder, "save.data")), "the bests went into the save");
    }

    /// <summary>
    /// The rows fail at different depths: a score that is not a number, broken JSON, and valid JSON
    /// without the expected Bests entry.
    /// </summary>
    [Theory]
    [InlineData("{\"Bests\": {\"x\": \"many\"}}")]
    [InlineData("{ broken")]
    [InlineData("{\"Other\": 1}")]
    public void AnUnreadableBestsFileIsKeptAsideAndTheBestsStartEmpty(string content)
    {
        using var game = new ScreenHarness();
        var path = Path.Combine(game.DataFolder, PersonalBestsManager.FileName);
        File.WriteAllText(path, content);
        var bests = new PersonalBestsManager(game.Hub);

        Assert.Null(bests.GetBest("x"));
        // The file is moved, not copied, which leaves the name free for the next save.
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(game.DataFolder, PersonalBestsManager.FileName + ".unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(bests.Record("x", 3).IsNewBest);
    }

    [Theory]
    [InlineData(PreferencesManager.FileName)]
    [InlineData(PersonalBestsManager.FileName)]
    public void AFolderWhereTheFileShouldBeIsReportedAndKeptAsideSoTheNextSaveLands(string fileName)
    {
        using var game = new ScreenHarness();
        var path = Path.Combine(game.DataFolder, fileName);
        // The inner folder serves as a marker: finding it later shows that the folder was moved
        // aside with its content.
        Directory.CreateDirectory(Path.Combine(path, "inside"));

        // Each branch reads the blocked path first and then makes a real change, since only a
        // change causes the write under test.
        if (fileName == PreferencesManager.FileName) PreferencesManager.Load(new AudioMixerGroup("m"), new AudioMixerGroup("e")).SetMusicVolume(0.5f);
        else new PersonalBestsManager(game.Hub).Record("x", 3);
        Wait();

        Assert.True(File.Exists(path), "the save after a folder in the file's place did not land");
        var aside = Assert.Single(Directory.GetDirectories(game.DataFolder, fileName + ".unreadable-*"));
        Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
        Assert.Contains(game.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(fileName) && e.Message.Contains("folder"));
    }

    /// <summary>
    /// Fails the test if the shared writer is still busy after 10 seconds, instead of letting later
    /// file checks run too early.
    /// </summary>
    private static void Wait() => Assert.True(BackgroundFileWriter.Shared.WaitForPendingWrites(TimeSpan.FromSeconds(10)));
}
