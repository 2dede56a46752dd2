namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>
/// ADSR envelope stepped once per sample: linear attack, exponential decay towards the sustain
/// level, exponential release from wherever the level is when the note is let go.
/// </summary>
internal struct Envelope
{
    private const float Silence = 1e-4f;
    private float level;
    private float attackStep;
    private float decayCoefficient;
    private float sustain;
    private float releaseCoefficient;
    private int stage;

    public Envelope(AdsrShape shape, int sampleRate)
    {
        level = 0;
        attackStep = shape.Attack <= 0 ? 1 : 1f / (shape.Attack * sampleRate);
        decayCoefficient = Coefficient(shape.Decay, sampleRate, 4.6f);
        sustain = shape.Sustain;
        releaseCoefficient = Coefficient(shape.Release, sampleRate, 6.9f);
        stage = 0;
    }

    public readonly float Level => level;

    /// <summary>True once the level has died away (after release, or a decay to zero sustain).</summary>
    public readonly bool IsDone => stage == 3 || (stage == 1 && sustain <= 0 && level < Silence);

    public void Release()
    {
        if (stage < 2) stage = 2;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        switch (stage)
        {
            case 0:
                level += attackStep;
                if (level >= 1)
                {
                    level = 1;
                    stage = 1;
                }
                break;
            case 1:
                level = sustain + (level - sustain) * decayCoefficient;
                break;
            case 2:
                level *= releaseCoefficient;
                if (level < Silence) stage = 3;
                break;
            default:
                level = 0;
                break;
        }
        return level;
    }

    // Per-sample factor that shrinks a distance to exp(-timeConstants) of itself over the given time.
    private static float Coefficient(float seconds, int sampleRate, float timeConstants) =>
        seconds <= 0 ? 0 : MathF.Exp(-timeConstants / (seconds * sampleRate));
}
