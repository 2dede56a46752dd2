namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>
/// Two-pole state-variable filter in the trapezoidal (zero-delay feedback) form: a biquad that stays
/// stable while its cutoff is swept, which the filter envelopes do constantly.
/// </summary>
internal struct StateVariableFilter
{
    private float ic1;
    private float ic2;
    private float a1;
    private float a2;
    private float a3;
    private float k;

    public void Set(float cutoffHz, float q, int sampleRate)
    {
        var fc = Math.Clamp(cutoffHz, 20f, sampleRate * 0.45f);
        var g = MathF.Tan(MathF.PI * fc / sampleRate);
        k = 1 / MathF.Max(q, 0.05f);
        a1 = 1 / (1 + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public float Process(float v0, FilterMode mode)
    {
        var v3 = v0 - ic2;
        var v1 = a1 * ic1 + a2 * v3;
        var v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        return mode switch
        {
            FilterMode.LowPass => v2,
            FilterMode.BandPass => v1,
            _ => v0 - k * v1 - v2,
        };
    }
}
