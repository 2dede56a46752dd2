namespace Quelvar.Online.Contract;

/// <summary>
/// Signs a device in. <see cref="Create"/> lets an unknown device make a new account named
/// <see cref="DisplayName"/>; a <see cref="LinkCode"/> adds the device to the account that made the code.
/// </summary>
public sealed record SignInRequest(string DeviceId, string DeviceSecret, string? DisplayName, bool Create, string? LinkCode = null);

/// <summary>Trades a refresh token for a new pair; each refresh token works once.</summary>
public sealed record RefreshRequest(string RefreshToken);

public sealed record RenameRequest(string DisplayName);

/// <summary>A leaderboard value; the board keeps each player's best.</summary>
public sealed record ScoreSubmission(long Value);

public sealed record UsersRequest(IReadOnlyList<string> Ids);
