/*
 * Supplies the serialization tests with stored bytes and with hand-built records that describe the
 * same content. Bytes loads a file for a naming style, while Expected picks the matching record
 * through Settings or State, which name their members through Name. Reader tests compare values
 * with these constants, and writer tests compare whole files.
 */
using Quelvar.Platform.Nrbf;

namespace Quelvar.Platform.Tests.Nrbf;

/// <summary>The reference files and the records they hold, in both member-naming styles.</summary>
internal static class NrbfFixtures
{
    public const string Fields = "fields";
    public const string Properties = "properties";

    public const string ProgressTrackId = "3f2a9c1e0b7d4e5f8a6b1c2d3e4f5a6b";

    private const string Identity = ", Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static readonly NrbfTypeName GameSettings = new("Assets.Scripts.Models.GameSettings", "Quelvar.Fawnstep" + Identity);
    public static readonly NrbfTypeName GameState = new("Assets.Scripts.Models.GameState", "Quelvar.Fawnstep" + Identity);
    public static readonly NrbfTypeName SystemLanguage = new("Assets.Common.Scripts.Constants.SystemLanguage", "Quelvar.Common" + Identity);

    /// <summary>
    /// The tick count ends in 1234567, a fraction of 0.1234567 s, so a date rounded to milliseconds
    /// would not compare equal.
    /// </summary>
    public static readonly DateTimeOffset ProgressDate = new(639333882151234567, TimeSpan.Zero);

    /// <summary>
    /// Reads the file anew on each call, so a test may change the returned array without affecting
    /// others.
    /// </summary>
    public static byte[] Bytes(string style, string file) =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "nrbf", style, file));

    /// <summary>
    /// Members of the class come before those of its base. Keep this order, because written records
    /// are compared byte for byte with the files.
    /// </summary>
    public static NrbfRecord Settings(string style, string? leaderBoardId, int language, bool soundEnabled) =>
        new(GameSettings,
        [
            new(Name(style, "LeaderBoardId", null), NrbfValue.String(leaderBoardId)),
            new(Name(style, "Language", "BaseGameSettings"), NrbfValue.Enum(SystemLanguage, language)),
            new(Name(style, "IsSoundEnabled", "BaseGameSettings"), NrbfValue.Boolean(soundEnabled)),
        ]);

    public static NrbfRecord State(string style, List<string> trackIds, int gems, long totalScore, DateTimeOffset lastSave) =>
        new(GameState,
        [
            new(Name(style, "OpenedTrackIds", null), NrbfValue.StringList(trackIds)),
            new(Name(style, "GemsCount", null), NrbfValue.Int32(gems)),
            new(Name(style, "TotalScore", null), NrbfValue.Int64(totalScore)),
            new(Name(style, "Version", "BaseGameState"), NrbfValue.String(null)),
            new(Name(style, "LastSaveDate", "BaseGameState"), NrbfValue.DateTimeOffset(lastSave)),
        ]);

    /// <summary>The records behind the good reference files, by file name.</summary>
    public static NrbfRecord Expected(string style, string file) => file switch
    {
        "settings-default-en.data" => Settings(style, null, 10, true),
        "settings-ru-muted.data" => Settings(style, "CgkI-leaderboard-total", 30, false),
        "save-default.data" => State(style, new List<string>(), 0, 0, default),
        "save-progress.data" => State(style, new List<string> { ProgressTrackId }, 42, 5000000000, ProgressDate),
        _ => throw new ArgumentOutOfRangeException(nameof(file), file, "No record for this file."),
    };

    /// <summary>
    /// For Language of BaseGameSettings, the fields style gives "Language" and the other gives
    /// "BaseGameSettings+&lt;Language&gt;k__BackingField"; without a declaring base the prefix is
    /// left out.
    /// </summary>
    private static string Name(string style, string member, string? declaringBase) => style switch
    {
        Fields => member,
        _ when declaringBase is null => $"<{member}>k__BackingField",
        _ => $"{declaringBase}+<{member}>k__BackingField",
    };
}
