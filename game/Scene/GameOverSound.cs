using Quelvar.Platform.Audio;

namespace Assets.Scripts.Scene;

/// <summary>
/// The sound of a fall, made from numbers rather than a recording: a short tone that glides down
/// an octave and a half and fades out.
/// </summary>
public static class GameOverSound
{
    public const int SampleRate = 44100;
    public const float Duration = 0.65f;
    public const float StartFrequency = 660f;
    public const float EndFrequency = 196f;

    public static AudioClip Create()
    {
        var frames = (int)(SampleRate * Duration);
        var samples = new float[frames];
        var phase = 0.0;
        for (var i = 0; i < frames; i++)
        {
            var t = (float)i / frames;
            // An exponential glide sounds like an even fall in pitch.
            var frequency = StartFrequency * MathF.Pow(EndFrequency / StartFrequency, t);
            phase += 2.0 * Math.PI * frequency / SampleRate;
            var attack = MathF.Min(1f, i / (SampleRate * 0.01f));
            var envelope = attack * MathF.Exp(-3.2f * t) * (1f - t);
            var tone = (float)(Math.Sin(phase) + 0.35 * Math.Sin(2.0 * phase) + 0.12 * Math.Sin(3.0 * phase));
            samples[i] = 0.55f * envelope * tone / 1.47f;
        }

        return new AudioClip("GameOver", samples, 1, SampleRate);
    }
}
