using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Quelvar.Platform.Services;

/// <summary>
/// This device's identity for one game-services server: a random id and a random 256-bit secret,
/// kept in a file of the data folder readable by the user only. The server keeps only a hash of
/// the secret. Each server gets its own identity, so no server learns a secret another one takes.
/// </summary>
internal sealed record DeviceIdentity(string DeviceId, string Secret)
{
    public static string DefaultFile(Uri server)
    {
        var key = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(server.AbsoluteUri)))[..16];
        return Storage.DataFolder.GetFilePath($"game-services-device-{key}.json");
    }

    /// <summary>The stored identity, or null when the device never signed in to this server (or the file is unreadable).</summary>
    public static DeviceIdentity? Load(string file)
    {
        try
        {
            var identity = JsonSerializer.Deserialize<DeviceIdentity>(File.ReadAllText(file));
            return identity is { DeviceId.Length: > 0, Secret.Length: > 0 } ? identity : null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    /// <summary>Makes a new identity and writes it whole before it is used (a new file, then a rename).</summary>
    public static DeviceIdentity Create(string file)
    {
        var identity = new DeviceIdentity("d" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
            Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_'));
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temporary = file + ".new";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temporary, options))
        {
            JsonSerializer.Serialize(stream, identity);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, file, overwrite: true);
        return identity;
    }
}
