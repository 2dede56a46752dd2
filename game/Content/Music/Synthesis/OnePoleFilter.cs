/*
 * Moves a stored state a fixed fraction of the way towards each input and returns it, so separate
 * signals need separate instances.
 */
namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>A one-pole low-pass for gentle tone shaping.</summary>
internal struct OnePoleFilter
{
    private float coefficient;
    private float state;

    public OnePoleFilter(float cutoffHz, int sampleRate)
    {
        coefficient = 1 - MathF.Exp(-2 * MathF.PI * cutoffHz / sampleRate);
        state = 0;
    }

    public float LowPass(float x) => state += coefficient * (x - state);
}
