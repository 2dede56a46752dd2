namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>Seeded white noise (xorshift32), so every render of a track is identical.</summary>
internal struct NoiseGenerator
{
    private uint state;

    public NoiseGenerator(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (int)state * (1f / 2147483648f);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextUnit() => Next() * 0.5f + 0.5f;
}
