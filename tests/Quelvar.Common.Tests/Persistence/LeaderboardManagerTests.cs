/*
 * Drives the leaderboard manager against a local game-services client inside a persistence
 * harness. Requests finish later and answer through a queue, so each test drains or runs the
 * harness before it looks at results. Outcomes are read from callbacks, from the info log, or,
 * when sign-in is refused, from a second client that reads the scores itself.
 */
using Assets.Common.Scripts.Leaderboards;
using Assets.Common.Scripts.Managers;
using Quelvar.Persistence.Tests;
using Quelvar.Platform.Services;
using Quelvar.Testing;

namespace Quelvar.Common.Tests.Persistence;

public class LeaderboardManagerTests
{
    private const string Board = "total";

    [Fact]
    public void APlayerWithoutAScoreGetsASubstituteBelowTheLastEntry()
    {
        using var harness = new PersistenceHarness();
        harness.SignIn();
        var manager = new LeaderboardManager(harness.Hub);

        var pages = Load(harness, manager, 10);

        var page = Assert.Single(pages);
        Assert.Empty(page.Scores);
        Assert.Equal(0UL, page.UsersCount);
        // With 0 users on the board, the place below the last entry is 0 + 1 = 1, and the
        // substitute score is 0.
        Assert.Equal(new LeaderboardScore(harness.Client.LocalUserId!, 0, 1), page.PlayerScore);
    }

    [Fact]
    public void SubmitsTheScoreAndLoadsAShortPageOnceWithItsProfiles()
    {
        using var harness = new PersistenceHarness();
        harness.SignIn();
        var manager = new LeaderboardManager(harness.Hub);

        // The score is above the 32-bit limit of 2147483647, so a narrowing anywhere between
        // submit and load would change it.
        manager.SubmitScore(Board, 5000000000);
        harness.Drain();
        // Ten rows are asked for and one exists. Single also fails if the short page were reported
        // twice.
        var page = Assert.Single(Load(harness, manager, 10));
        var profiles = new List<UserProfile[]>();
        manager.LoadUsesProfiles(page.Scores.Select(s => s.UserId), profiles.Add);
        harness.Drain();

        Assert.Equal(["Score submitted: True"], harness.Infos());
        var own = new LeaderboardScore(harness.Client.LocalUserId!, 5000000000, 1);
        Assert.Equal([own], page.Scores);
        Assert.Equal(own, page.PlayerScore);
        Assert.Equal(1UL, page.UsersCount);
        Assert.Equal([new UserProfile(own.UserId, "Tester")], Assert.Single(profiles));
    }

    [Fact]
    public void AFailedReportIsLoggedAsFalse()
    {
        using var harness = new PersistenceHarness();
        harness.SignIn();
        var manager = new LeaderboardManager(harness.Hub);

        manager.SubmitScore(string.Empty, 10);
        harness.Drain();

        // SubmitScore is given no callback here, so the log line is the outcome a test can read.
        Assert.Equal(["Score submitted: False"], harness.Infos());
    }

    [Fact]
    public void WithoutSignInNothingIsReportedLoggedOrCalledBack()
    {
        using var harness = new PersistenceHarness(refuseSignIn: true);
        var manager = new LeaderboardManager(harness.Hub);
        var called = false;

        manager.SubmitScore(Board, 10);
        manager.LoadLeaderboardValues(Board, 5, _ => called = true);
        manager.LoadUsesProfiles(["someone"], _ => called = true);
        harness.RunFor(1);

        Assert.False(called);
        Assert.Empty(harness.LogSink.Entries);
        // Silence alone would not show that nothing was stored, so a client that does sign in
        // looks at the scores. Being declared after the harness, it is disposed before it.
        using var other = new LocalGameServicesClient(harness.Queue, new LocalGameServicesOptions { DatabasePath = harness.File("game-services.db") });
        var signedIn = false;
        other.Authenticate(ok => signedIn = ok);
        // The wait lets the background work end, and the drain then runs the callbacks it queued.
        // Drained first, the queue could still be empty and signedIn would stay false.
        other.WaitForPendingWork(TimeSpan.FromSeconds(20));
        harness.Queue.Drain();
        Assert.True(signedIn);
        var scores = new List<LeaderboardScorePage>();
        other.LoadPlayerCentredScores(Board, 5, scores.Add);
        other.WaitForPendingWork(TimeSpan.FromSeconds(20));
        harness.Queue.Drain();
        Assert.Empty(Assert.Single(scores).Scores);
    }

    private static List<LeaderboardPlayerInfo> Load(PersistenceHarness harness, LeaderboardManager manager, int rows)
    {
        // Pages are gathered in a list so that callers can tell no callback, one callback and
        // several apart.
        var pages = new List<LeaderboardPlayerInfo>();
        manager.LoadLeaderboardValues(Board, rows, pages.Add);
        harness.RunFor(1);
        return pages;
    }
}
