namespace Quelvar.Online.Contract;

/// <summary>Limits both sides check, so a request the client sends is one the server takes.</summary>
public static class Limits
{
    /// <summary>The largest value a board takes: the largest integer a JSON number keeps exactly.</summary>
    public const long MaxScore = (1L << 53) - 1;

    public const int MaxSavedGameBytes = 3 * 1024 * 1024;

    public const int MaxSavedGameNameLength = 100;

    public const int MaxLeaderboardIdLength = 100;

    public const int MaxDisplayNameLength = 32;

    public const int MaxPageRows = 100;

    public const int MaxUsersPerLookup = 100;

    public static bool IsValidSavedGameName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= MaxSavedGameNameLength
                                    && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~');

    public static bool IsValidLeaderboardId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= MaxLeaderboardIdLength
                                  && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~');

    /// <summary>The name as stored: trimmed, or null when it is empty, too long or holds control characters.</summary>
    public static string? CleanDisplayName(string? name)
    {
        var trimmed = name?.Trim();
        return string.IsNullOrEmpty(trimmed) || trimmed.Length > MaxDisplayNameLength || trimmed.Any(char.IsControl) ? null : trimmed;
    }
}
