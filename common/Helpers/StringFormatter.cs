using System.Globalization;

namespace Assets.Common.Scripts.Helpers;

/// <summary>Formats durations. Components never carry over: 25 hours show as 01:00.</summary>
public static class StringFormatter
{
    public static string FormatTime(float time) => FormatTime((double)time, false);

    /// <summary>
    /// Seconds, rounded to whole milliseconds, as mm:ss under an hour and hh:mm from an hour on; with
    /// <paramref name="hideSecondPart"/>, one unit only: hours as "3h", else minutes as "5m", else seconds as "42s".
    /// </summary>
    public static string FormatTime(double time, bool hideSecondPart = false)
    {
        var span = TimeSpan.FromTicks((long)Math.Round(time * 1000.0) * TimeSpan.TicksPerMillisecond);
        var culture = CultureInfo.InvariantCulture;
        if (hideSecondPart)
        {
            if ((int)span.TotalHours > 0) return span.Hours.ToString(culture) + "h";
            if ((int)span.TotalMinutes <= 0) return span.Seconds.ToString(culture) + "s";
            return span.Minutes.ToString(culture) + "m";
        }

        return (int)span.TotalHours <= 0
            ? span.Minutes.ToString("D2", culture) + ":" + span.Seconds.ToString("D2", culture)
            : span.Hours.ToString("D2", culture) + ":" + span.Minutes.ToString("D2", culture);
    }

    /// <summary>The span in a custom format; without one, the constant form ([-][d.]hh:mm:ss[.fffffff]).</summary>
    public static string FormatTime(TimeSpan timeSpan, string? format) =>
        format is null ? timeSpan.ToString("c", CultureInfo.InvariantCulture) : timeSpan.ToString(format, CultureInfo.InvariantCulture);
}
