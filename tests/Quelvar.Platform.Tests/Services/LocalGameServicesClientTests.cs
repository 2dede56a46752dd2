/*
 * Checks the game services client that keeps sign-in, leaderboards and saved games in a local
 * SQLite database. Requests are worked off in the background and their answers wait in a
 * main-thread queue, so a test must wait for the work and then drain the queue before it looks at
 * results. Most tests do this through the LocalServices helper, whose Answer method returns what
 * the callback received. Some open the same database with a second client, or read it directly
 * through Query, to see what was really stored.
 */
using Microsoft.Data.Sqlite;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Services;

namespace Quelvar.Platform.Tests.Services;

public class LocalGameServicesClientTests
{
    private const string Board = "total-score";

    [Fact]
    public void AnswersArriveOnlyWhenTheMainThreadDrainsTheQueue()
    {
        using var services = new LocalServices();
        var answers = new List<bool>();

        services.Client.Authenticate(answers.Add);
        // The work is finished here, yet neither the callback nor the signed-in state may show
        // until Drain runs the one queued answer.
        Assert.True(services.Client.WaitForPendingWork(TimeSpan.FromSeconds(20)));

        Assert.Empty(answers);
        Assert.False(services.Client.IsSignedIn);
        Assert.Equal(1, services.Queue.Drain());
        Assert.Equal([true], answers);
        Assert.True(services.Client.IsSignedIn);
        Assert.StartsWith("local-", services.Client.LocalUserId);
    }

    [Fact]
    public void ARefusedSignInLeavesEveryRequestFailing()
    {
        using var services = new LocalServices(refuseSignIn: true);

        Assert.False(services.SignIn());
        Assert.False(services.Answer<bool>(services.Client.AuthenticateSilently));
        Assert.False(services.Client.IsSignedIn);
        Assert.False(services.Answer<bool>(done => services.Client.ReportScore(10, Board, done)));
        // Without a sign-in the caller gets the shared empty page, not null.
        Assert.Same(LeaderboardScorePage.Empty, services.Answer<LeaderboardScorePage>(done => services.Client.LoadPlayerCentredScores(Board, 5, done)));
        Assert.Equal(SavedGameRequestStatus.AuthenticationError, services.Answer<SavedGameMetadata?>(done => services.Client.OpenSavedGame("save", done)).Status);
    }

    [Fact]
    public void SilentSignInWorksOnlyForAPlayerWhoSignedInBefore()
    {
        using var first = new LocalServices();
        // Nobody has signed in on this new database, so the silent attempt must fail.
        Assert.False(first.Answer<bool>(first.Client.AuthenticateSilently));
        Assert.True(first.SignIn());
        var id = first.Client.LocalUserId;
        first.Client.Dispose();

        using var later = new LocalServices(playerName: "Renamed", sameDatabaseAs: first);
        // The earlier player is recognised from the database alone. The id is kept, while the name
        // follows the later client's options.
        Assert.True(later.Answer<bool>(later.Client.AuthenticateSilently));
        Assert.Equal(id, later.Client.LocalUserId);
        var profiles = later.Answer<UserProfile[]>(done => later.Client.LoadUsers([id!], done));
        Assert.Equal([new UserProfile(id!, "Renamed")], profiles);
    }

    [Fact]
    public void TheProfileIsNamedAfterTheUserAccountByDefault()
    {
        // With no name configured, the operating system's account name is used.
        using var services = new LocalServices(playerName: null);
        services.SignIn();

        var profiles = services.Answer<UserProfile[]>(done => services.Client.LoadUsers([services.Client.LocalUserId!], done));

        Assert.Equal(Environment.UserName, Assert.Single(profiles).UserName);
    }

    [Fact]
    public void KeepsTheBestReportedScoreAndTreatsNamesAsData()
    {
        // Quotes and SQL in the player and board names would break or alter a statement built by
        // joining text. Both must come through as plain values.
        using var services = new LocalServices(playerName: "O'Brien\"; --");
        services.SignIn();
        const string board = "board'; DROP TABLE scores; --";

        Assert.True(services.Answer<bool>(done => services.Client.ReportScore(100, board, done)));
        // A lower score is still answered with true, but the stored 100 stays.
        Assert.True(services.Answer<bool>(done => services.Client.ReportScore(50, board, done)));
        var page = services.Answer<LeaderboardScorePage>(done => services.Client.LoadPlayerCentredScores(board, 10, done));
        // Asks for an unknown id and for the own id twice; one profile is expected, so unknown ids
        // are left out and repeated ones merged.
        var profiles = services.Answer<UserProfile[]>(done => services.Client.LoadUsers([services.Client.LocalUserId!, "nobody", services.Client.LocalUserId!], done));

        var own = new LeaderboardScore(services.Client.LocalUserId!, 100, 1);
        Assert.Equal([own], page.Scores);
        Assert.Equal(own, page.PlayerScore);
        Assert.Equal(1UL, page.ApproximateCount);
        Assert.Equal("O'Brien\"; --", Assert.Single(profiles).UserName);
    }

    /// <summary>
    /// The page has the player in the middle and shifts at the ends to stay full. For 550 and 5
    /// rows that is two above and two below; for 1500 nothing is above, so four rows follow; for 50
    /// nothing is below, so four come before. Asking for 20 rows returns all 12.
    /// </summary>
    [Theory]
    [InlineData(550, 5, new[] { 700L, 600, 550, 500, 400 })] // centred
    [InlineData(1500, 5, new[] { 1500L, 1000, 900, 800, 700 })] // at the top, page kept full
    [InlineData(50, 5, new[] { 300L, 200, 100, 100, 50 })] // at the bottom, page kept full
    [InlineData(550, 20, new[] { 1000L, 900, 800, 700, 600, 550, 500, 400, 300, 200, 100, 100 })] // fewer rows than asked
    public void LoadsAPageCentredOnThePlayer(long ownValue, int rows, long[] expectedValues)
    {
        using var services = new LocalServices();
        services.SignIn();
        long[] others = [1000, 900, 800, 700, 600, 500, 400, 300, 200, 100, 100];
        for (var index = 0; index < others.Length; index++)
        {
            // The index serves as update time, so the two players with 100 differ in it and still
            // have to share a rank.
            services.AddOtherPlayer(Board, $"other-{index}", $"Other {index}", others[index], updatedTicks: index);
        }

        services.Answer<bool>(done => services.Client.ReportScore(ownValue, Board, done));
        var page = services.Answer<LeaderboardScorePage>(done => services.Client.LoadPlayerCentredScores(Board, rows, done));

        Assert.Equal(expectedValues, page.Scores.Select(s => s.Value));
        // Counts the whole board, 11 others and the player, whatever the page size.
        Assert.Equal(12UL, page.ApproximateCount);
        Assert.Contains(page.PlayerScore, page.Scores);
        // Rank is one more than the number of strictly higher scores: 550 has five above it and
        // ranks 6.
        Assert.Equal((ulong)others.Count(v => v > ownValue) + 1, page.PlayerScore!.Rank);
        // Pages that hold no score of 100 give zero ranks here, hence "at most one".
        var tied = page.Scores.Where(s => s.Value == 100).Select(s => s.Rank).Distinct();
        Assert.True(tied.Count() <= 1, "Equal values share one rank.");
    }

    [Fact]
    public void APlayerWithoutAScoreGetsTheTopAndNoOwnEntry()
    {
        using var services = new LocalServices();
        services.SignIn();
        services.AddOtherPlayer(Board, "a", "A", 30);
        services.AddOtherPlayer(Board, "b", "B", 20);

        // With no own score to centre on, the page starts at the top. One row is asked for, yet
        // the count still covers both players.
        var page = services.Answer<LeaderboardScorePage>(done => services.Client.LoadPlayerCentredScores(Board, 1, done));

        Assert.Equal([new LeaderboardScore("a", 30, 1)], page.Scores);
        Assert.Null(page.PlayerScore);
        Assert.Equal(2UL, page.ApproximateCount);
    }

    [Fact]
    public void SavedGamesRoundTripWithTheirPlayedTime()
    {
        using var services = new LocalServices();
        services.SignIn();

        // Opening a name that does not exist yet succeeds and gives a save with no played time and
        // no data.
        var (status, opened) = services.Answer<SavedGameMetadata?>(done => services.Client.OpenSavedGame("slot-1", done));
        Assert.Equal(SavedGameRequestStatus.Success, status);
        Assert.Equal(TimeSpan.Zero, opened!.TotalTimePlayed);
        var (emptyStatus, empty) = services.Answer<byte[]>(done => services.Client.ReadSavedGameData(opened, done));
        Assert.Equal(SavedGameRequestStatus.Success, emptyStatus);
        Assert.Empty(empty);

        var (commitStatus, committed) = services.Answer<SavedGameMetadata?>(done =>
            services.Client.CommitSavedGame(opened, TimeSpan.FromSeconds(90), [1, 2, 3], done));
        Assert.Equal(SavedGameRequestStatus.Success, commitStatus);
        Assert.Equal(TimeSpan.FromSeconds(90), committed!.TotalTimePlayed);
        Assert.Contains("'slot-1'", committed.ToString());

        // The opened metadata was used up by the first commit, so a second commit with it is
        // refused. The reopened save below must still hold 90 seconds and the first data.
        Assert.Equal(SavedGameRequestStatus.BadInputError, services.Answer<SavedGameMetadata?>(done =>
            services.Client.CommitSavedGame(opened, TimeSpan.FromSeconds(99), [9], done)).Status);

        var reopened = services.Answer<SavedGameMetadata?>(done => services.Client.OpenSavedGame("slot-1", done)).Meta!;
        Assert.Equal(TimeSpan.FromSeconds(90), reopened.TotalTimePlayed);
        var (readStatus, data) = services.Answer<byte[]>(done => services.Client.ReadSavedGameData(reopened, done));
        Assert.Equal(SavedGameRequestStatus.Success, readStatus);
        Assert.Equal([1, 2, 3], data);
    }

    /// <summary>
    /// Both handles are opened before either commit, so the second commit conflicts with the first.
    /// The longer played time wins whatever the order: 100 then 50 keeps "first", 50 then 100 keeps
    /// "second".
    /// </summary>
    [Theory]
    [InlineData(100, 50, "first")]
    [InlineData(50, 100, "second")]
    public void ConflictingCommitsAreSettledByTheLongestPlayedTime(int firstSeconds, int secondSeconds, string winner)
    {
        using var services = new LocalServices();
        services.SignIn();
        var first = services.Answer<SavedGameMetadata?>(done => services.Client.OpenSavedGame("slot", done)).Meta!;
        var second = services.Answer<SavedGameMetadata?>(done => services.Client.OpenSavedGame("slot", done)).Meta!;

        services.Answer<SavedGameMetadata?>(done => services.Client.CommitSavedGame(first, TimeSpan.FromSeconds(firstSeconds), "first"u8.ToArray(), done));
        services.Answer<SavedGameMetadata?>(done => services.Client.CommitSavedGame(second, TimeSpan.FromSeconds(secondSeconds), "second"u8.ToArray(), done));
        // Opened afresh, because the two older handles date from before the commits.
        var settled = services.Answer<SavedGameMetadata?>(done => services.Client.OpenSavedGame("slot", done)).Meta!;
        var data = services.Answer<byte[]>(done => services.Client.ReadSavedGameData(settled, done)).Meta;

        Assert.Equal(winner, System.Text.Encoding.UTF8.GetString(data));
        Assert.Equal(TimeSpan.FromSeconds(Math.Max(firstSeconds, secondSeconds)), settled.TotalTimePlayed);
    }

    /// <summary>
    /// An empty name, a space and a slash are each refused as bad input, and the callback still has
    /// to run.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("with space")]
    [InlineData("slash/name")]
    public void RefusesBadSavedGameRequestsButStillAnswers(string name)
    {
        using var services = new LocalServices();
        services.SignIn();

        Assert.Equal(SavedGameRequestStatus.BadInputError, services.Answer<SavedGameMetadata?>(done => services.Client.OpenSavedGame(name, done)).Status);
        // Missing metadata is answered with an error and an empty array, so a callback need not
        // check the data for null.
        var (readStatus, data) = services.Answer<byte[]>(done => services.Client.ReadSavedGameData(null, done));
        Assert.Equal(SavedGameRequestStatus.BadInputError, readStatus);
        Assert.Empty(data);
    }

    [Fact]
    public void CreatesTheSchemaOnceAndRefusesANewerOne()
    {
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);
        using var services = new LocalServices();
        services.SignIn();
        services.Client.Dispose();
        // The highest version and the row count are both 1, so the schema was recorded exactly
        // once.
        Assert.Equal(1L, Query(services.DatabasePath, "SELECT MAX(version) FROM schema_version"));
        Assert.Equal(1L, Query(services.DatabasePath, "SELECT COUNT(*) FROM schema_version"));

        // Makes the database look as if a newer program had written it. The next client must
        // refuse to sign in and log the version it found.
        Query(services.DatabasePath, "INSERT INTO schema_version (version) VALUES (99)");
        using var newer = new LocalServices(sameDatabaseAs: services);

        Assert.False(newer.SignIn());
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("schema version 99"));
    }

    [Fact]
    public void AFileThatIsNoDatabaseIsKeptAsideAndAFreshOneServes()
    {
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);
        using var services = new LocalServices();
        var garbage = new string('x', 5000);
        // Put in place before the first request, so the client meets 5000 characters of text where
        // it expects a database.
        File.WriteAllText(services.DatabasePath, garbage);

        Assert.True(services.SignIn());
        Assert.True(services.Answer<bool>(done => services.Client.ReportScore(40, "board", done)));

        var folder = Path.GetDirectoryName(services.DatabasePath)!;
        // The unreadable file is moved to a new name with its content unchanged, and the warning
        // tells where it went.
        var kept = Assert.Single(Directory.GetFiles(folder, "game-services.db.unreadable-*"));
        Assert.Equal(garbage, File.ReadAllText(kept));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("it was kept as " + kept));
        // Closes the client first, then reads the new file directly to show that the score reached
        // the disk.
        services.Client.Dispose();
        Assert.Equal(40L, Query(services.DatabasePath, "SELECT value FROM scores"));
    }

    [Fact]
    public void ADatabaseThatCannotBeOpenedAheadIsReportedByTheFirstRequestAndTriedAgainByTheNext()
    {
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);
        using var folder = new Quelvar.Platform.Tests.Storage.TestFolder();
        var path = folder.File("game-services.db");
        // A folder at the database path makes every attempt to open it fail until the folder is
        // removed.
        Directory.CreateDirectory(path);
        var queue = new Quelvar.Platform.Threading.MainThreadQueue();
        using var client = new LocalGameServicesClient(queue, new LocalGameServicesOptions { DatabasePath = path });
        var answers = new List<bool>();
        // Waits before draining, since an answer still being worked on would not be in the queue
        // yet.
        void SignIn()
        {
            client.Authenticate(answers.Add);
            Assert.True(client.WaitForPendingWork(TimeSpan.FromSeconds(20)));
            queue.Drain();
        }

        client.OpenAhead();
        Assert.True(client.WaitForPendingWork(TimeSpan.FromSeconds(20)));
        // A failed early opening is silent; the warning comes with the first request that needs
        // the database.
        Assert.Empty(log.Entries);

        SignIn();
        Assert.Equal([false], answers);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Game services could not sign in", StringComparison.Ordinal));

        // With the path free again, the same client must succeed, so the earlier failure may not
        // be remembered for good.
        Directory.Delete(path);
        SignIn();
        Assert.Equal([false, true], answers);
    }

    /// <summary>
    /// Runs one statement on a connection of its own and returns the first column of the first row,
    /// or null when there are no rows, as for an INSERT. SQLite integers arrive as long, which is
    /// why callers compare with 1L or 40L. Pooling is off so that disposing the connection really
    /// closes the file; a pooled one could hold it open and get in the way of later opening or
    /// deleting.
    /// </summary>
    private static object? Query(string databasePath, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
