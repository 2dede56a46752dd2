namespace Quelvar.Online.Server.Storage;

/// <summary>
/// The most a player's total can grow in a stretch of time: a tile lands at most every 0.3 s, and
/// every start or continue lays out an opening row of four tiles at once; a new run takes at least
/// a second and a half (the start screen waits half a second, the camera swap takes 1.1 s). Two
/// opening rows are allowed on top, for a run under way when the stretch began.
/// </summary>
internal static class Plausibility
{
    private const double SecondsPerTile = 0.3;
    private const double SecondsPerStart = 1.5;
    private const long OpeningRow = 4;

    public static bool IsPossibleGain(long gain, long elapsedMs)
    {
        if (gain <= 0) return true;
        var seconds = Math.Max(elapsedMs, 0) / 1000.0;
        var limit = Math.Floor(seconds / SecondsPerTile) + OpeningRow * (2 + Math.Floor(seconds / SecondsPerStart));
        return gain <= limit;
    }
}
