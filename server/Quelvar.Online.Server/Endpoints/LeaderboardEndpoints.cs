/*
 * Takes scores for a board and returns the rows around the calling player. Both handlers check the
 * board id from the URL before they touch the store and answer 404 for a bad one, then check the
 * number the client sent. The player comes from the access token, so a request cannot name another
 * player.
 */
using Quelvar.Online.Contract;
using Quelvar.Online.Server.Storage;

namespace Quelvar.Online.Server.Endpoints;

/// <summary>Score submission and the player-centred page of a board.</summary>
internal static class LeaderboardEndpoints
{
    public static void Map(RouteGroupBuilder v1)
    {
        v1.MapPost("/leaderboards/{board}/scores", Submit).WithJsonLimit();
        v1.MapGet("/leaderboards/{board}/scores/around-me", Page);
    }

    private static async Task<IResult> Submit(string board, ScoreSubmission submission, HttpContext context, GameStore store, TimeProvider clock, CancellationToken cancellation)
    {
        if (!Limits.IsValidLeaderboardId(board)) return JsonLimit.Refuse("no such leaderboard", 404);
        // Zero and MaxScore are both accepted; a refused value never reaches the store.
        if (submission.Value is < 0 or > Limits.MaxScore) return JsonLimit.Refuse($"a score is a whole number from 0 to {Limits.MaxScore}");
        return await store.SubmitScoreAsync(board, GameServer.PlayerOf(context), submission.Value, clock.GetUtcNow().ToUnixTimeMilliseconds(), cancellation) is { } answer
            ? Results.Ok(answer)
            : JsonLimit.Refuse("no such player", 401);
    }

    private static async Task<IResult> Page(string board, int? rows, HttpContext context, GameStore store, CancellationToken cancellation)
    {
        if (!Limits.IsValidLeaderboardId(board)) return JsonLimit.Refuse("no such leaderboard", 404);
        // The parameter is nullable so that a request without rows arrives here and gets the same
        // message as rows=0.
        if (rows is not { } count || count < 1 || count > Limits.MaxPageRows) return JsonLimit.Refuse($"rows must be 1 to {Limits.MaxPageRows}");
        return Results.Ok(await store.LoadPageAsync(board, GameServer.PlayerOf(context), count, cancellation));
    }
}
