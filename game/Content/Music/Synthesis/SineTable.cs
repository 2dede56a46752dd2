using System.Runtime.CompilerServices;

namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>
/// A sine lookup with linear interpolation; far cheaper than MathF.Sin in the voice loops. The fast
/// form takes a 32-bit fixed-point phase (a full turn is 2^32), which wraps by itself.
/// </summary>
internal static class SineTable
{
    private const int Bits = 12;
    private const int Size = 1 << Bits;
    private const float FractionScale = 1f / (1 << (32 - Bits));
    private static readonly float[] table = Build();

    /// <summary>A phase step of <paramref name="cycles"/> of a turn in fixed point.</summary>
    public static uint Step(double cycles) => (uint)(long)Math.Round((cycles - Math.Floor(cycles)) * 4294967296.0);

    /// <summary>sin of a fixed-point phase.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(uint phase)
    {
        var i = (int)(phase >> (32 - Bits));
        var f = (phase & ((1u << (32 - Bits)) - 1)) * FractionScale;
        var t = table;
        var a = t[i];
        return a + (t[i + 1] - a) * f;
    }

    /// <summary>sin(2π·phase) for any phase; the integer part is ignored.</summary>
    public static float Sin(double phase) => Sin(Step(phase));

    private static float[] Build()
    {
        var t = new float[Size + 1];
        for (var i = 0; i <= Size; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / Size);
        return t;
    }
}
