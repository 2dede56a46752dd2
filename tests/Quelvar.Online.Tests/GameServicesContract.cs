/*
 * Holds one set of tests that runs unchanged against three backends: the derived classes at the
 * end supply nothing but a factory. Each test makes its own backend, creates devices on it and
 * drives the game's client through them, so no test depends on data left by another. Time moves
 * through PassTime where the order of scores or commits matters. A test added here runs for the
 * local store, SQLite and PostgreSQL alike, so it may rely only on behaviour they share.
 */
using Quelvar.Online.Contract;
using Quelvar.Online.Tests.Support;
using Quelvar.Platform.Services;

namespace Quelvar.Online.Tests;

/// <summary>
/// What the game relies on from its game services, whichever answers: this computer's store, or
/// the server on SQLite or PostgreSQL through the HTTP client.
/// </summary>
public abstract class GameServicesContract(Func<Backend> newBackend)
{
    private const string Board = "total-score";
    private const string Save = "savedata";
    /// <summary>
    /// Quotes, markup and SQL text in one name: it has to come back from LoadUsers character for
    /// character.
    /// </summary>
    private const string OddName = "O'B \"<i>\"'); DROP TABLE x;--";

    [Fact]
    public async Task SignInIsInteractiveFirstAndSilentAfterwards()
    {
        await using var backend = newBackend();
        using var device = backend.NewDevice();
        // With no earlier interactive sign-in the silent one answers false. Requests made while
        // signed out still answer, each with its own failure value: false, the shared empty page,
        // or AuthenticationError.
        Assert.False(device.Answer<bool>(device.Client.AuthenticateSilently));
        Assert.False(device.Client.IsSignedIn);
        Assert.False(device.Report(10, Board));
        Assert.Same(LeaderboardScorePage.Empty, device.Page(Board, 5));
        Assert.Equal(SavedGameRequestStatus.AuthenticationError, device.Answer<SavedGameMetadata?>(done => device.Client.OpenSavedGame(Save, done)).Status);

        Assert.True(device.SignIn());
        var id = device.Client.LocalUserId;
        Assert.NotNull(id);
        Assert.True(device.Answer<bool>(device.Client.AuthenticateSilently));
        Assert.Equal(id, device.Client.LocalUserId);
    }

    [Fact]
    public async Task TheBoardKeepsEachBestAndPagesAroundThePlayerWithSharedRanks()
    {
        await using var backend = newBackend();
        using var me = backend.NewDevice(OddName);
        Assert.True(me.SignIn());
        backend.AddOtherPlayer(Board, "Early", 100);
        // The hours between reports fix the order among equal values: Early reaches 100 first,
        // this player an hour later, Late after that.
        backend.PassTime(TimeSpan.FromHours(1));
        Assert.True(me.Report(100, Board));
        backend.PassTime(TimeSpan.FromHours(1));
        // A lower score is accepted but changes nothing: the best stays 100, and so does its place
        // among the ties, ahead of Late.
        Assert.True(me.Report(60, Board));
        backend.AddOtherPlayer(Board, "Late", 100);
        backend.AddOtherPlayer(Board, "Top", 500);
        backend.AddOtherPlayer(Board, "Low", 7);
        var id = me.Client.LocalUserId!;

        var page = me.Page(Board, 10);
        Assert.Equal(5UL, page.ApproximateCount);
        Assert.Equal(new LeaderboardScore(id, 100, 2), page.PlayerScore);
        // A rank is one plus the number of strictly higher scores. The three players at 100 share
        // rank 2 behind 500, and 7 has four above it, hence rank 5.
        Assert.Equal([(500L, 1UL), (100, 2), (100, 2), (100, 2), (7, 5)], page.Scores.Select(s => (s.Value, s.Rank)));
        // Equal values in the order they were reached.
        Assert.Equal(id, page.Scores[2].UserId);
        // Profiles come back in the order asked for; the unknown id is left out and the repeated
        // id yields one profile, so five ids give three names.
        var names = me.Answer<UserProfile[]>(done => me.Client.LoadUsers([page.Scores[3].UserId, "nobody", id, page.Scores[1].UserId, id], done));
        Assert.Equal(["Late", OddName, "Early"], names.Select(p => p.UserName));

        // A page smaller than the board is centred on the player; one row is the player's own.
        Assert.Equal([page.Scores[1], page.Scores[2], page.Scores[3]], me.Page(Board, 3).Scores);
        Assert.Equal([page.Scores[2]], me.Page(Board, 1).Scores);
    }

    [Fact]
    public async Task APlayerWithoutAScoreSeesTheTopAndNoOwnEntry()
    {
        await using var backend = newBackend();
        using var me = backend.NewDevice();
        Assert.True(me.SignIn());
        backend.AddOtherPlayer(Board, "A", 30);
        backend.AddOtherPlayer(Board, "B", 20);
        backend.AddOtherPlayer(Board, "C", 10);

        var page = me.Page(Board, 2);
        // With no own score to centre on, the page starts at the top. The count still covers the
        // whole board, three players, though only two rows were asked for.
        Assert.Null(page.PlayerScore);
        Assert.Equal(3UL, page.ApproximateCount);
        Assert.Equal([(30L, 1UL), (20, 2)], page.Scores.Select(s => (s.Value, s.Rank)));
        Assert.Empty(me.Page("another-board", 5).Scores);
    }

    [Fact]
    public async Task ASavedGameIsCreatedEmptyCommittedAndReadBack()
    {
        await using var backend = newBackend();
        using var device = backend.NewDevice();
        Assert.True(device.SignIn());

        var opened = device.Open(Save);
        Assert.Equal(TimeSpan.Zero, opened.TotalTimePlayed);
        // Opening a name that was never saved creates it, so a first read succeeds with zero bytes
        // instead of failing.
        Assert.Equal((SavedGameRequestStatus.Success, Array.Empty<byte>()), device.Read(opened));
        var data = new byte[] { 0, 1, 2, 255 };
        var committed = device.Commit(opened, TimeSpan.FromMinutes(3), data);
        Assert.Equal(SavedGameRequestStatus.Success, committed.Status);
        Assert.Equal(TimeSpan.FromMinutes(3), committed.Game!.TotalTimePlayed);

        // The committed handle is closed; the next write opens again.
        Assert.Equal(SavedGameRequestStatus.BadInputError, device.Read(opened).Status);
        Assert.Equal(SavedGameRequestStatus.BadInputError, device.Commit(opened, TimeSpan.FromMinutes(4), data).Status);
        Assert.Equal(SavedGameRequestStatus.BadInputError, device.Answer<SavedGameMetadata?>(done => device.Client.OpenSavedGame("no/slashes", done)).Status);
        var reopened = device.Open(Save);
        Assert.Equal(TimeSpan.FromMinutes(3), reopened.TotalTimePlayed);
        Assert.Equal(data, device.Read(reopened).Data);
        // One byte over the limit. The handle is freshly opened, so the refusal comes from the
        // size and not from a closed handle.
        Assert.Equal(SavedGameRequestStatus.BadInputError, device.Commit(reopened, TimeSpan.FromMinutes(4), new byte[Limits.MaxSavedGameBytes + 1]).Status);
    }

    [Theory]
    [InlineData(10, 5, "first")]
    [InlineData(5, 10, "second")]
    [InlineData(7, 7, "second")]
    public async Task TwoDevicesCommittingOneOpenedCopyKeepTheLongerPlayedOne(int firstMinutes, int secondMinutes, string kept)
    {
        await using var backend = newBackend();
        using var first = backend.NewDevice();
        Assert.True(first.SignIn());
        using var second = backend.SecondDeviceOf(first);

        var fromFirst = first.Open(Save);
        // Both devices open before either commits, so the second commit starts from a copy that is
        // already out of date.
        var fromSecond = second.Open(Save);
        Assert.Equal(SavedGameRequestStatus.Success, first.Commit(fromFirst, TimeSpan.FromMinutes(firstMinutes), "first"u8.ToArray()).Status);
        backend.PassTime(TimeSpan.FromSeconds(5));
        // The losing commit is answered with Success as well. With 10 and 5 minutes the second
        // commit succeeds, yet "first" is what remains; at 7 and 7 the later commit wins.
        Assert.Equal(SavedGameRequestStatus.Success, second.Commit(fromSecond, TimeSpan.FromMinutes(secondMinutes), "second"u8.ToArray()).Status);

        // Both devices must see the same outcome, including the one whose data was dropped.
        foreach (var device in new[] { first, second })
        {
            var settled = device.Open(Save);
            Assert.Equal(TimeSpan.FromMinutes(Math.Max(firstMinutes, secondMinutes)), settled.TotalTimePlayed);
            Assert.Equal(kept, System.Text.Encoding.UTF8.GetString(device.Read(settled).Data));
        }
    }
}

public sealed class LocalStoreContract() : GameServicesContract(() => new LocalBackend());

public sealed class SqliteServerContract() : GameServicesContract(() => new SqliteServerBackend());

/// <summary>
/// The cluster is the collection's fixture, shared with the PostgreSQL rank tests; classes in one
/// collection do not run in parallel with each other.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class PostgresServerContract(PostgresCluster cluster) : GameServicesContract(() => new PostgresServerBackend(cluster));
