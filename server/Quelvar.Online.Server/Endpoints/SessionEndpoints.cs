/*
 * Gives a device its first pair of tokens and trades a refresh token for the next pair. SignIn
 * checks the request, lets the store find or make the account, and passes it to Issue, which
 * stores a new refresh token. Refresh has the store exchange the old token's hash for the new one.
 * Both end in Answer, which adds a signed access token. The store gets hashes of secrets, codes
 * and refresh tokens, while the plain refresh token goes only to the client.
 */
using Quelvar.Online.Contract;
using Quelvar.Online.Server.Security;
using Quelvar.Online.Server.Storage;

namespace Quelvar.Online.Server.Endpoints;

/// <summary>Sign-in with a device secret, and refresh-token rotation.</summary>
internal static class SessionEndpoints
{
    /// <summary>
    /// Counted after decoding: 32 bytes are 43 characters of unpadded base64url.
    /// </summary>
    private const int MinimumSecretBytes = 32;
    private const int MaxDeviceIdLength = 64;

    public static void Map(IEndpointRouteBuilder app)
    {
        // Mapped on the application instead of the signed-in group, because the caller has no
        // valid access token yet. The named policy limits these two routes by address.
        app.MapPost(Paths.Sessions, SignIn).WithJsonLimit().RequireRateLimiting(GameServer.SignInPolicy);
        app.MapPost(Paths.Refresh, Refresh).WithJsonLimit().RequireRateLimiting(GameServer.SignInPolicy);
    }

    private static async Task<IResult> SignIn(SignInRequest request, GameStore store, AccessTokens tokens, GameServerOptions options, TimeProvider clock, CancellationToken cancellation)
    {
        // Decoding only checks the form and length. The hash below is taken of the text as sent,
        // so a client must send the same text each time.
        if (!IsValidDeviceId(request.DeviceId) || request.DeviceSecret is null || Secrets.FromBase64Url(request.DeviceSecret) is not { Length: >= MinimumSecretBytes })
        {
            return JsonLimit.Refuse("the device id or secret is malformed");
        }

        // A name matters only when a new account is to be made; a device that joins by link code
        // skips this check.
        if (request.Create && request.LinkCode is null && Limits.CleanDisplayName(request.DisplayName) is null)
        {
            return JsonLimit.Refuse($"the display name must be 1 to {Limits.MaxDisplayNameLength} characters without control characters");
        }

        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // The code was hashed in upper case without separators when it was made, so typed text
        // must be brought to that form first: " abcd-efgh-jk" becomes "ABCDEFGHJK".
        var code = request.LinkCode is null ? null : Secrets.Hash(Secrets.NormaliseLinkCode(request.LinkCode));
        var account = await store.SignInAsync(request.DeviceId, Secrets.Hash(request.DeviceSecret), request.DisplayName, request.Create, code, now, cancellation);
        if (account is null) return JsonLimit.Refuse("sign-in refused", 401);
        return await Issue(account, Secrets.NewId("f"), store, tokens, options, clock, cancellation);
    }

    private static async Task<IResult> Refresh(RefreshRequest request, GameStore store, AccessTokens tokens, GameServerOptions options, TimeProvider clock, CancellationToken cancellation)
    {
        if (string.IsNullOrEmpty(request.RefreshToken)) return JsonLimit.Refuse("no refresh token");
        var next = Secrets.NewToken();
        var now = clock.GetUtcNow();
        // The next token is made beforehand so that one store call can take both hashes. Its life
        // counts from now: with 60 days, a refresh on day 59 gives a token that lasts until day
        // 119.
        var used = await store.UseRefreshTokenAsync(Secrets.Hash(request.RefreshToken), Secrets.Hash(next),
            now.AddDays(options.RefreshTokenDays).ToUnixTimeMilliseconds(), now.ToUnixTimeMilliseconds(), cancellation);
        if (used is not { } session) return JsonLimit.Refuse("the refresh token is not valid", 401);
        return Results.Ok(Answer(session.Account, tokens, next));
    }

    private static async Task<IResult> Issue(GameStore.Account account, string family, GameStore store, AccessTokens tokens, GameServerOptions options, TimeProvider clock, CancellationToken cancellation)
    {
        var refresh = Secrets.NewToken();
        var expires = clock.GetUtcNow().AddDays(options.RefreshTokenDays).ToUnixTimeMilliseconds();
        // The token is handed out only once its hash is stored; otherwise the client would hold
        // one that can never be used.
        if (!await store.AddRefreshTokenAsync(Secrets.Hash(refresh), account, family, expires, cancellation))
        {
            return JsonLimit.Refuse("sign-in refused", 401);
        }

        return Results.Ok(Answer(account, tokens, refresh));
    }

    private static SessionAnswer Answer(GameStore.Account account, AccessTokens tokens, string refresh) =>
        new(account.PlayerId, account.DisplayName, tokens.Issue(account.PlayerId, account.DeviceId), (int)tokens.Lifetime.TotalSeconds, refresh);

    /// <summary>
    /// The allowed characters leave out '|', which AccessTokens uses to join its fields. A device
    /// id containing it would make four fields, and Validate would reject every token issued to
    /// that device.
    /// </summary>
    private static bool IsValidDeviceId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= MaxDeviceIdLength && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
