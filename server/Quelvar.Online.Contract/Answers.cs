namespace Quelvar.Online.Contract;

/// <summary>A signed-in session: a short-lived access token and the refresh token that renews it.</summary>
public sealed record SessionAnswer(string PlayerId, string DisplayName, string AccessToken, int ExpiresInSeconds, string RefreshToken);

/// <summary>
/// <see cref="Public"/> is false when the score was stored but waits for an operator's review
/// before it shows on the public board.
/// </summary>
public sealed record ScoreAnswer(bool Stored, bool Public);

public sealed record ScoreRow(string PlayerId, long Value, long Rank);

/// <summary>A page of the public board around the player, the player's own entry (null without one) and the approximate size of the board.</summary>
public sealed record ScorePageAnswer(IReadOnlyList<ScoreRow> Rows, ScoreRow? Own, long ApproximateCount);

public sealed record ProfileAnswer(string Id, string DisplayName);

/// <summary>One stored copy of a saved game; <see cref="CopyId"/> and <see cref="Revision"/> address a later read or commit.</summary>
public sealed record SavedGameAnswer(string Name, long CopyId, long Revision, long PlayedMilliseconds, long ModifiedUnixMilliseconds);

public sealed record LinkCodeAnswer(string Code, int ExpiresInSeconds);

/// <summary>A refusal with a reason meant for logs and operators.</summary>
public sealed record ErrorAnswer(string Error);

/// <summary>Everything stored about a player.</summary>
public sealed record ExportAnswer(
    ProfileAnswer Player,
    long CreatedUnixMilliseconds,
    IReadOnlyList<ExportedDevice> Devices,
    IReadOnlyList<ExportedScore> Scores,
    IReadOnlyList<ExportedSavedGame> SavedGames);

public sealed record ExportedDevice(string DeviceId, long CreatedUnixMilliseconds);

public sealed record ExportedScore(string LeaderboardId, long Value, long AchievedUnixMilliseconds, string State);

public sealed record ExportedSavedGame(string Name, long PlayedMilliseconds, long ModifiedUnixMilliseconds, string DataBase64);
