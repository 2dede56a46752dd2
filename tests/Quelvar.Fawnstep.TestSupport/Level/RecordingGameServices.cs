/*
 * Answers the calls that a level makes to the game services without a network or a wait. Sign-in
 * and score reports succeed inside the call itself, so the callback has run before the method
 * returns. Score pages and saved games throw instead, so a level that asks for them fails at that
 * call.
 */
using Quelvar.Platform.Services;

namespace Quelvar.Fawnstep.Testing;

/// <summary>A signed-in game-services client that answers at once and records the reported scores.</summary>
public sealed class RecordingGameServices : IGameServicesClient
{
    public List<(string LeaderboardId, long Value)> ReportedScores { get; } = new();

    public bool IsSignedIn => true;

    public string? LocalUserId => "player";

    public void Authenticate(Action<bool> callback) => callback(true);

    public void AuthenticateSilently(Action<bool> callback) => callback(true);

    public void ReportScore(long value, string leaderboardId, Action<bool> callback)
    {
        // Stored before the callback runs, so a callback that reads the list finds its own score
        // there.
        ReportedScores.Add((leaderboardId, value));
        callback(true);
    }

    public void LoadPlayerCentredScores(string leaderboardId, int rowCount, Action<LeaderboardScorePage> callback) =>
        throw new NotSupportedException("The level does not load scores.");

    /// <summary>
    /// Whatever ids are asked for, the answer is an empty array, not a failure.
    /// </summary>
    public void LoadUsers(IReadOnlyList<string> userIds, Action<UserProfile[]> callback) => callback(Array.Empty<UserProfile>());

    public void OpenSavedGame(string name, Action<SavedGameRequestStatus, SavedGameMetadata?> callback) =>
        throw new NotSupportedException("The level does not open saved games.");

    public void ReadSavedGameData(SavedGameMetadata? game, Action<SavedGameRequestStatus, byte[]> callback) =>
        throw new NotSupportedException("The level does not read saved games.");

    public void CommitSavedGame(SavedGameMetadata game, TimeSpan totalPlayedTime, byte[] data, Action<SavedGameRequestStatus, SavedGameMetadata?> callback) =>
        throw new NotSupportedException("The level does not write saved games.");
}
