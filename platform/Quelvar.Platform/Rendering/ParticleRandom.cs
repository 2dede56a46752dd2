namespace Quelvar.Platform.Rendering;

/// <summary>
/// A small xorshift generator owned by one effect, so its sparkles depend only on its seed and
/// not on the game's shared random sequence or the runtime's generator.
/// </summary>
internal struct ParticleRandom
{
    private uint state;

    public ParticleRandom(int seed, int stream)
    {
        state = Mix((uint)seed * 0x9E3779B9u ^ (uint)stream * 0x85EBCA6Bu);
        if (state == 0) state = 0x6D2B79F5u;
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1f / 16777216f);
    }

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    private static uint Mix(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }
}
