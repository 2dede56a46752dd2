/*
 * Serves the requests a signed-in player makes about accounts. Map puts the handlers on the /v1
 * group, whose filter has already refused requests without a token, so each handler can take the
 * player from GameServer.PlayerOf. An access token is checked by signature and expiry alone and
 * can outlive its account; when the store finds no such player, the handler answers 401. Lookup is
 * the exception: it reads other players' profiles and does not use the caller's id.
 */
using Quelvar.Online.Contract;
using Quelvar.Online.Server.Security;
using Quelvar.Online.Server.Storage;

namespace Quelvar.Online.Server.Endpoints;

/// <summary>The signed-in player's own account: rename, link codes, export, deletion; and public profiles.</summary>
internal static class AccountEndpoints
{
    public static void Map(RouteGroupBuilder v1)
    {
        v1.MapPut("/me/name", Rename).WithJsonLimit();
        v1.MapPost("/me/link-codes", CreateLinkCode).WithJsonLimit();
        v1.MapGet("/me/export", Export);
        v1.MapDelete("/me", Delete);
        v1.MapPost("/users/lookup", Lookup).WithJsonLimit();
    }

    private static async Task<IResult> Rename(RenameRequest request, HttpContext context, GameStore store, CancellationToken cancellation)
    {
        // The cleaned name is what gets stored and sent back, so the client learns the exact form
        // that was kept.
        if (Limits.CleanDisplayName(request.DisplayName) is not { } name)
        {
            return JsonLimit.Refuse($"the display name must be 1 to {Limits.MaxDisplayNameLength} characters without control characters");
        }

        return await store.RenameAsync(GameServer.PlayerOf(context), name, cancellation)
            ? Results.Ok(new ProfileAnswer(GameServer.PlayerOf(context), name))
            : JsonLimit.Refuse("no such player", 401);
    }

    private static async Task<IResult> CreateLinkCode(HttpContext context, GameStore store, GameServerOptions options, TimeProvider clock, CancellationToken cancellation)
    {
        var code = Secrets.NewLinkCode();
        var now = clock.GetUtcNow();
        var lifetime = TimeSpan.FromMinutes(options.LinkCodeMinutes);
        // The store gets only the hash, so this answer is the one chance to show the code. Expiry
        // and current time come from a single clock reading; with LinkCodeMinutes at 10 the client
        // is told 600 seconds.
        return await store.AddLinkCodeAsync(GameServer.PlayerOf(context), Secrets.Hash(code), now.Add(lifetime).ToUnixTimeMilliseconds(), now.ToUnixTimeMilliseconds(), cancellation)
            ? Results.Ok(new LinkCodeAnswer(code, (int)lifetime.TotalSeconds))
            : JsonLimit.Refuse("no such player", 401);
    }

    private static async Task<IResult> Export(HttpContext context, GameStore store, CancellationToken cancellation) =>
        await store.ExportAsync(GameServer.PlayerOf(context), cancellation) is { } export ? Results.Ok(export) : JsonLimit.Refuse("no such player", 401);

    private static async Task<IResult> Delete(HttpContext context, GameStore store, CancellationToken cancellation) =>
        await store.DeleteAccountAsync(GameServer.PlayerOf(context), cancellation) ? Results.NoContent() : JsonLimit.Refuse("no such player", 401);

    private static async Task<IResult> Lookup(UsersRequest request, GameStore store, CancellationToken cancellation)
    {
        // A JSON body can leave Ids out, which gives null here despite the non-nullable type. An
        // empty list passes.
        if (request.Ids is null || request.Ids.Count > Limits.MaxUsersPerLookup)
        {
            return JsonLimit.Refuse($"ask for at most {Limits.MaxUsersPerLookup} users");
        }

        return Results.Ok(await store.LoadProfilesAsync(request.Ids, cancellation));
    }
}
