using System.Security.Cryptography;

namespace Quelvar.Online.Server.Security;

/// <summary>
/// The key that signs access tokens: Tokens:SigningKey (base64, at least 32 bytes) from the
/// configuration, or the file Tokens:SigningKeyFile. A missing key file is created with a new random
/// key, readable by the server's user only. Every instance behind one load balancer needs the same key.
/// </summary>
internal static class SigningKey
{
    public const int MinimumBytes = 32;

    public static byte[] Load(string? configured, string keyFile, Action<string> created)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            return Decode(configured, "Tokens:SigningKey");
        }

        if (!File.Exists(keyFile))
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(keyFile));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var writer = new StreamWriter(keyFile, options))
            {
                writer.Write(Convert.ToBase64String(RandomNumberGenerator.GetBytes(MinimumBytes)));
            }

            created(Path.GetFullPath(keyFile));
        }

        return Decode(File.ReadAllText(keyFile).Trim(), keyFile);
    }

    private static byte[] Decode(string text, string where)
    {
        byte[] key;
        try
        {
            key = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            throw new InvalidOperationException($"The signing key in {where} is not base64.");
        }

        return key.Length >= MinimumBytes ? key : throw new InvalidOperationException($"The signing key in {where} is shorter than {MinimumBytes} bytes.");
    }
}
