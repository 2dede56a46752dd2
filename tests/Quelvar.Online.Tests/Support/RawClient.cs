/*
 * Sends hand-built HTTP requests to a running server, so tests can choose the token, headers and
 * body and see the server's raw reply. A test usually signs in first and passes the access token
 * from that answer to the other calls. Send is the shared path under Json, Commit and ReadSave,
 * while SignIn posts directly because it has no token yet. Send and Commit hand back the response
 * unchecked, and the caller disposes it. SignIn, Json and ReadSave assert success, then return the
 * parsed or raw body.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using Quelvar.Online.Contract;

namespace Quelvar.Online.Tests.Support;

/// <summary>Plain HTTP requests to the server, for the cases the game's client never sends.</summary>
internal sealed class RawClient(Uri server) : IDisposable
{
    private readonly HttpClient http = new() { BaseAddress = server };

    /// <summary>
    /// 32 random bytes give 44 Base64 characters ending in one '='; dropping it and swapping '+'
    /// and '/' leaves 43 URL-safe characters.
    /// </summary>
    public static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Without a device id and secret, a call signs in as a new device; to come back as the same
    /// device, pass the same pair again.
    /// </summary>
    public async Task<SessionAnswer> SignIn(string name, string? deviceId = null, string? secret = null, string? linkCode = null)
    {
        using var response = await http.PostAsJsonAsync(Paths.Sessions, new SignInRequest(deviceId ?? "dev" + Guid.NewGuid().ToString("N"), secret ?? NewSecret(), name, true, linkCode), JsonSerializerOptions.Web);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<SessionAnswer>(JsonSerializerOptions.Web))!;
    }

    /// <summary>
    /// No status check, so tests can examine refusals. The change callback runs last and can
    /// therefore replace the content or authorization set before it.
    /// </summary>
    public Task<HttpResponseMessage> Send(HttpMethod method, string path, string? token, HttpContent? content = null, Action<HttpRequestMessage>? change = null)
    {
        var request = new HttpRequestMessage(method, path) { Content = content };
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        change?.Invoke(request);
        return http.SendAsync(request);
    }

    public async Task<T> Json<T>(HttpMethod method, string path, string? token, object? body = null)
    {
        // The parameter's static type is object, so the runtime type is passed along to have the
        // body's own properties serialized.
        using var response = await Send(method, path, token, body is null ? null : JsonContent.Create(body, body.GetType(), options: JsonSerializerOptions.Web));
        Assert.True(response.IsSuccessStatusCode, $"{method} {path}: {(int)response.StatusCode}");
        return (await response.Content.ReadFromJsonAsync<T>(JsonSerializerOptions.Web))!;
    }

    public Task<HttpResponseMessage> Commit(string token, SavedGameAnswer game, byte[] data, long playedMs) =>
        Send(HttpMethod.Put, Paths.SavedGameCopy(game.Name, game.CopyId), token, new ByteArrayContent(data), request =>
        {
            request.Headers.Add(Paths.RevisionHeader, game.Revision.ToString(CultureInfo.InvariantCulture));
            request.Headers.Add(Paths.PlayedHeader, playedMs.ToString(CultureInfo.InvariantCulture));
            // A refused body is then never sent, so the refusal always arrives whole.
            request.Headers.ExpectContinue = true;
        });

    public async Task<byte[]> ReadSave(string token, string name)
    {
        // The path of the bytes needs a copy id, which comes from the answer to the open request.
        var game = await Json<SavedGameAnswer>(HttpMethod.Post, Paths.OpenSavedGame(name), token);
        using var response = await Send(HttpMethod.Get, Paths.SavedGameCopy(name, game.CopyId), token);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsByteArrayAsync();
    }

    public void Dispose() => http.Dispose();
}
