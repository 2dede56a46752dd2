namespace Quelvar.Platform.Services;

/// <summary>
/// The online game services the game uses: sign-in, one leaderboard kind and saved games. Every
/// answer is delivered later, on the main thread, through the frame loop's main-thread queue, and
/// never inside the call that asked for it. Operations other than sign-in answer with a failure
/// while no player is signed in.
/// </summary>
public interface IGameServicesClient
{
    /// <summary>Whether a local player is signed in; changes only when a sign-in answer is delivered.</summary>
    bool IsSignedIn { get; }

    /// <summary>The signed-in player's identifier, or null while nobody is signed in.</summary>
    string? LocalUserId { get; }

    /// <summary>Whether the leaderboards and saved games are shared online with other players, rather than kept on this computer.</summary>
    bool IsOnline => false;

    /// <summary>Signs the local player in, showing the platform's own sign-in screen where it has one.</summary>
    void Authenticate(Action<bool> callback);

    /// <summary>Signs the local player in without any screen; succeeds only for a player who signed in before.</summary>
    void AuthenticateSilently(Action<bool> callback);

    /// <summary>Reports <paramref name="value"/> to the leaderboard; the answer is the success flag.</summary>
    void ReportScore(long value, string leaderboardId, Action<bool> callback);

    /// <summary>Loads up to <paramref name="rowCount"/> public all-time scores centred on the signed-in player.</summary>
    void LoadPlayerCentredScores(string leaderboardId, int rowCount, Action<LeaderboardScorePage> callback);

    /// <summary>Loads the profiles of exactly these users, in the order asked, leaving out unknown ones.</summary>
    void LoadUsers(IReadOnlyList<string> userIds, Action<UserProfile[]> callback);

    /// <summary>
    /// Opens the saved game named <paramref name="name"/>, creating an empty one when there is none. When
    /// conflicting copies exist, the one with the longest total played time is kept.
    /// </summary>
    void OpenSavedGame(string name, Action<SavedGameRequestStatus, SavedGameMetadata?> callback);

    /// <summary>
    /// Reads the data of an opened saved game. A game that is not open (its open failed, or it has been
    /// committed since) is answered with <see cref="SavedGameRequestStatus.BadInputError"/> and no bytes.
    /// </summary>
    void ReadSavedGameData(SavedGameMetadata? game, Action<SavedGameRequestStatus, byte[]> callback);

    /// <summary>
    /// Replaces the data of an opened saved game and sets its total played time; the game is closed
    /// afterwards and must be opened again for the next write.
    /// </summary>
    void CommitSavedGame(SavedGameMetadata game, TimeSpan totalPlayedTime, byte[] data, Action<SavedGameRequestStatus, SavedGameMetadata?> callback);
}
