using System.Security.Cryptography;
using System.Text;

namespace Quelvar.Online.Server.Security;

/// <summary>Random identifiers and tokens, and the hashes the database keeps in their place.</summary>
internal static class Secrets
{
    private const string CodeAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    public static string NewId(string prefix) => prefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>A code a player can type: ten letters and digits without look-alikes (50 bits).</summary>
    public static string NewLinkCode() => RandomNumberGenerator.GetString(CodeAlphabet, 10);

    public static string NormaliseLinkCode(string code) => code.Trim().Replace("-", string.Empty).Replace(" ", string.Empty).ToUpperInvariant();

    /// <summary>SHA-256 of a high-entropy secret; such secrets need no slow password hash.</summary>
    public static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    public static bool SameHash(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a), Encoding.ASCII.GetBytes(b));

    public static string Base64Url(ReadOnlySpan<byte> bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static byte[]? FromBase64Url(string text)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        padded += (padded.Length % 4) switch { 2 => "==", 3 => "=", _ => string.Empty };
        try
        {
            return Convert.FromBase64String(padded);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
