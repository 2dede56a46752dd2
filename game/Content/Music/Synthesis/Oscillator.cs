using System.Runtime.CompilerServices;

namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>
/// A fixed-point phase oscillator (a full turn is 2^32, so the phase wraps by itself); saw and
/// square are band-limited with PolyBLEP.
/// </summary>
internal struct Oscillator
{
    private const float Turn = 1f / 4294967296f;
    private uint phase;

    public Oscillator(float startPhase) => phase = (uint)(startPhase * 4294967295.0);

    /// <summary>Next sample for a fixed-point phase step (frequency ÷ sample rate × 2^32).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(Waveform waveform, uint step)
    {
        var current = phase;
        phase += step;
        if (waveform == Waveform.Sine) return SineTable.Sin(current);
        var t = current * Turn;
        var dt = step * Turn;
        switch (waveform)
        {
            case Waveform.Saw:
                return 2 * t - 1 - PolyBlep(t, dt);
            case Waveform.Square:
                var half = (current + 0x80000000u) * Turn;
                return (t < 0.5f ? 1 : -1) + PolyBlep(t, dt) - PolyBlep(half, dt);
            default:
                return 4 * MathF.Abs(t - 0.5f) - 1;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
