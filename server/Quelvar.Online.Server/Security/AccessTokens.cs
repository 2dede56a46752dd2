using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Quelvar.Online.Server.Security;

/// <summary>
/// Short-lived access tokens: "v1.", the player, device and expiry in base64url, and an HMAC-SHA256
/// of both under the server's signing key. Any change to a token breaks its signature.
/// </summary>
internal sealed class AccessTokens(byte[] key, TimeProvider clock, TimeSpan lifetime)
{
    private const string Prefix = "v1.";

    public TimeSpan Lifetime => lifetime;

    public string Issue(string playerId, string deviceId)
    {
        var expires = clock.GetUtcNow().Add(lifetime).ToUnixTimeSeconds();
        var payload = Secrets.Base64Url(Encoding.UTF8.GetBytes($"{playerId}|{deviceId}|{expires.ToString(CultureInfo.InvariantCulture)}"));
        return Prefix + payload + "." + Sign(payload);
    }

    /// <summary>The player a token was issued to, or null when it is malformed, tampered with or expired.</summary>
    public string? Validate(string token)
    {
        if (!token.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var parts = token[Prefix.Length..].Split('.');
        if (parts.Length != 2) return null;
        var expected = Encoding.ASCII.GetBytes(Sign(parts[0]));
        if (!CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(parts[1]))) return null;
        if (Secrets.FromBase64Url(parts[0]) is not { } bytes) return null;
        var fields = Encoding.UTF8.GetString(bytes).Split('|');
        if (fields.Length != 3 || !long.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out var expires)) return null;
        return clock.GetUtcNow().ToUnixTimeSeconds() < expires ? fields[0] : null;
    }

    private string Sign(string payload) => Secrets.Base64Url(HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(Prefix + payload)));
}
