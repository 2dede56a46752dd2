/*
 * Opens, reads and commits a player's saved games. Open answers with the game's state as JSON,
 * Read returns the bytes of one copy, and Commit sends new bytes with the revision and played
 * values from two request headers, because the body holds nothing but the data. All three check
 * the name before they call the store and look only under the player of the access token.
 */
using System.Globalization;
using Microsoft.AspNetCore.Mvc;
using Quelvar.Online.Contract;
using Quelvar.Online.Server.Storage;

namespace Quelvar.Online.Server.Endpoints;

/// <summary>Saved games: open (creating an empty one), read the data of a copy, commit over a copy. The data travels as raw bytes.</summary>
internal static class SavedGameEndpoints
{
    public static void Map(RouteGroupBuilder v1)
    {
        v1.MapPost("/saves/{name}/open", Open).WithJsonLimit();
        // The long constraint keeps a copy that is not a number from matching the route at all.
        v1.MapGet("/saves/{name}/copies/{copy:long}", Read);
        v1.MapPut("/saves/{name}/copies/{copy:long}", Commit).WithMetadata(new RequestSizeLimitAttribute(Limits.MaxSavedGameBytes));
    }

    private static async Task<IResult> Open(string name, HttpContext context, GameStore store, TimeProvider clock, CancellationToken cancellation)
    {
        if (!Limits.IsValidSavedGameName(name)) return JsonLimit.Refuse("the saved game's name is not valid");
        return await store.OpenSavedGameAsync(GameServer.PlayerOf(context), name, clock.GetUtcNow().ToUnixTimeMilliseconds(), cancellation) is { } game
            ? Results.Ok(game)
            : JsonLimit.Refuse("no such player", 401);
    }

    /// <summary>
    /// A bad name and a copy the store does not find give the same 404; the bad name skips the
    /// store.
    /// </summary>
    private static async Task<IResult> Read(string name, long copy, HttpContext context, GameStore store, CancellationToken cancellation) =>
        Limits.IsValidSavedGameName(name) && await store.ReadSavedGameAsync(GameServer.PlayerOf(context), name, copy, cancellation) is { } data
            ? Results.Bytes(data, "application/octet-stream")
            : JsonLimit.Refuse("no such saved game", 404);

    private static async Task<IResult> Commit(string name, long copy, HttpContext context, GameStore store, TimeProvider clock, CancellationToken cancellation)
    {
        var headers = context.Request.Headers;
        // NumberStyles.None accepts digits only: "12" parses, while "-1", " 12" and "1,000" do
        // not. A missing header fails the parse too, so all these cases end in the same refusal.
        if (!Limits.IsValidSavedGameName(name)
            || !long.TryParse(headers[Paths.RevisionHeader], NumberStyles.None, CultureInfo.InvariantCulture, out var revision)
            || !long.TryParse(headers[Paths.PlayedHeader], NumberStyles.None, CultureInfo.InvariantCulture, out var played))
        {
            return JsonLimit.Refuse($"a commit needs a valid name and the {Paths.RevisionHeader} and {Paths.PlayedHeader} headers");
        }

        // A chunked request has no ContentLength; the comparison with null is false and the
        // request goes on. The size limit on the route then stops the copy below with an
        // exception, which GameServer turns into a JSON error.
        if (context.Request.ContentLength > Limits.MaxSavedGameBytes) return JsonLimit.Refuse("a saved game holds at most 3 MB", 413);
        using var body = new MemoryStream();
        await context.Request.Body.CopyToAsync(body, cancellation);
        return await store.CommitSavedGameAsync(GameServer.PlayerOf(context), name, copy, revision, played, body.ToArray(),
                clock.GetUtcNow().ToUnixTimeMilliseconds(), cancellation) is { } game
            ? Results.Ok(game)
            : JsonLimit.Refuse("no such player", 401);
    }
}
