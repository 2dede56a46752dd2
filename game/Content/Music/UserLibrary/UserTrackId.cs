using System.Security.Cryptography;
using System.Text;

namespace Assets.Scripts.Content.Music.UserLibrary;

/// <summary>
/// The identifier of a file of the player's library: MD5 of its path relative to the music folder
/// (forward slashes, Unicode NFC), as 32 lower-case hex digits. Paths are unique within the folder,
/// so identifiers are too; the identifier survives re-tagging and re-encoding in place and moving the
/// whole folder, which keeps the player's progress with the track. Content hashes would not: a new
/// tag changes the bytes, and two copies of one file would share one identifier.
/// </summary>
internal static class UserTrackId
{
    public static string Of(string relativePath) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes("library/" + Normalise(relativePath))));

    public static string Normalise(string relativePath) => relativePath.Replace('\\', '/').Normalize(NormalizationForm.FormC);
}
