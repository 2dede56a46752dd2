namespace Assets.Common.Scripts.Helpers;

/// <summary>Time stamps of stored data.</summary>
public static class DateTimeHelper
{
    /// <summary>The device's current UTC time, with offset 0; no outside time source is asked.</summary>
    public static DateTimeOffset GetRealUtcTime() => DateTimeOffset.UtcNow;
}
