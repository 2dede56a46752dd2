/*
 * Reads reference files by style and name from the Fixtures folder beside the test binaries.
 */
namespace Quelvar.Fawnstep.Tests.Persistence;

/// <summary>The reference files of the stored records.</summary>
internal static class Fixture
{
    public const string TrackId = "3f2a9c1e0b7d4e5f8a6b1c2d3e4f5a6b";

    /// <summary>
    /// The ticks run finer than a millisecond, so rounding would show.
    /// </summary>
    public static readonly DateTimeOffset ProgressDate = new(639333882151234567, TimeSpan.Zero);

    public static byte[] Bytes(string style, string file) =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "nrbf", style, file));
}
