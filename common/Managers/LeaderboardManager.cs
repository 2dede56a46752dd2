using System.Globalization;
using Assets.Common.Scripts.Leaderboards;
using Assets.Common.Scripts.Messaging;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Services;

namespace Assets.Common.Scripts.Managers;

/// <summary>
/// The game's door to the online leaderboard. Every operation first signs in silently and does
/// nothing more, and calls no callback, when that fails.
/// </summary>
public class LeaderboardManager
{
    private readonly MessagingHub messagingHub;

    public LeaderboardManager(MessagingHub messagingHub)
    {
        this.messagingHub = messagingHub;
    }

    private static IGameServicesClient Client => GameServices.Client;

    /// <summary>Whether the leaderboard is shared online, rather than kept on this computer.</summary>
    public static bool IsOnline => Client.IsOnline;

    /// <summary>Sign-ins that failed so far, at the start and before each leaderboard request: the leaderboard is offline.</summary>
    public int FailedSignIns { get; private set; }

    /// <summary>Counts a sign-in's outcome; the start-up's own sign-in reports here too.</summary>
    public void NoteSignIn(bool success)
    {
        if (!success) FailedSignIns++;
    }

    public void SubmitScore(string leaderboardId, long value) =>
        WhenSignedIn(() => Client.ReportScore(value, leaderboardId,
            success => Log.Info(string.Format(CultureInfo.InvariantCulture, "Score submitted: {0}", success))));

    /// <summary>Loads <paramref name="scoresToLoad"/> rows around the player and calls <paramref name="callback"/> once with them.</summary>
    public void LoadLeaderboardValues(string leaderboardId, int scoresToLoad, Action<LeaderboardPlayerInfo> callback) =>
        WhenSignedIn(() => Client.LoadPlayerCentredScores(leaderboardId, scoresToLoad, page =>
        {
            // A player without a score is placed one below the last entry.
            var playerScore = page.PlayerScore ?? new LeaderboardScore(Client.LocalUserId ?? string.Empty, 0, page.ApproximateCount + 1);
            callback(new LeaderboardPlayerInfo
            {
                PlayerScore = playerScore,
                Scores = page.Scores.ToArray(),
                UsersCount = page.ApproximateCount,
            });
        }));

    public void LoadUsesProfiles(IEnumerable<string> ids, Action<UserProfile[]> callback)
    {
        var userIds = ids.ToArray();
        WhenSignedIn(() => Client.LoadUsers(userIds, callback));
    }

    private void WhenSignedIn(Action action) =>
        Client.AuthenticateSilently(success =>
        {
            NoteSignIn(success);
            if (success)
            {
                action();
            }
        });
}
