namespace Quelvar.Online.Contract;

/// <summary>The server's paths, built the same way by the server's routes and the client's requests.</summary>
public static class Paths
{
    public const string Health = "/v1/health";
    public const string Sessions = "/v1/sessions";
    public const string Refresh = "/v1/sessions/refresh";
    public const string Me = "/v1/me";
    public const string MeName = "/v1/me/name";
    public const string MeExport = "/v1/me/export";
    public const string LinkCodes = "/v1/me/link-codes";
    public const string Users = "/v1/users/lookup";

    public static string Scores(string leaderboardId) => $"/v1/leaderboards/{Uri.EscapeDataString(leaderboardId)}/scores";

    public static string ScoresAroundMe(string leaderboardId, int rows) => $"{Scores(leaderboardId)}/around-me?rows={rows}";

    public static string OpenSavedGame(string name) => $"/v1/saves/{Uri.EscapeDataString(name)}/open";

    public static string SavedGameCopy(string name, long copyId) => $"/v1/saves/{Uri.EscapeDataString(name)}/copies/{copyId}";

    /// <summary>A header the commit carries: the revision the device opened.</summary>
    public const string RevisionHeader = "X-Revision";

    /// <summary>A header the commit carries: the new total played time in milliseconds.</summary>
    public const string PlayedHeader = "X-Played-Milliseconds";
}
