namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>Soft clipping curves: the drive of guitars and basses, and the master limiter.</summary>
internal static class Saturation
{
    /// <summary>A rational tanh approximation, exact at 0 and reaching ±1 at ±3.</summary>
    public static float Soft(float x)
    {
        if (x >= 3) return 1;
        if (x <= -3) return -1;
        var x2 = x * x;
        return x * (27 + x2) / (27 + 9 * x2);
    }

    /// <summary>Identity below <paramref name="threshold"/>, then a smooth knee that never reaches 1.</summary>
    public static float Limit(float x, float threshold)
    {
        var a = MathF.Abs(x);
        if (a <= threshold) return x;
        var room = 1 - threshold;
        var y = threshold + room * MathF.Tanh((a - threshold) / room);
        return x < 0 ? -y : y;
    }
}
