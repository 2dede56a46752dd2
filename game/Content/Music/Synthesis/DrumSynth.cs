/*
 * Turns a drum's settings into a finished mono buffer, computed sample by sample. `Render` sizes
 * the buffer from the decay, seeds the noise and picks one of four voice methods by kind; each
 * fills the buffer in place, and `FadeTail` then closes it. The noise generator travels by `ref`,
 * so the order and number of its draws are part of the sound. Filters and phases are local to a
 * call, so renders share nothing but the constant partial table.
 */
namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>Renders the one-shots of <see cref="DrumSound"/>s: swept sines, filtered noise and metal.</summary>
internal static class DrumSynth
{
    // Inharmonic square partials in the manner of analogue drum machines' cymbals.
    private static readonly float[] metal = [205.3f, 304.4f, 369.6f, 522.7f, 540f, 800f];

    public static float[] Render(DrumSound sound, int pitch, int sampleRate)
    {
        // Matches the stretched decay `Timpani` applies to its modes, so the buffer covers their
        // longer ring.
        var decay = sound.Kind == DrumKind.Timpani ? sound.Decay * 1.2f : sound.Decay;
        // Seven time constants bring the body down to about 0.001 of its level. A decay of 0.35
        // gives 2.47 s; from about 0.57 the 4 s cap takes over.
        var length = (int)(Math.Min(4f, decay * 7 + 0.02f) * sampleRate);
        var output = new float[length];
        // Seeding from kind and pitch gives each drum its own repeatable noise; the `+ 1` keeps a
        // kick at pitch 0 from seeding with zero.
        var noise = new NoiseGenerator((uint)(sound.Kind + 1) * 2654435761u + (uint)pitch);
        switch (sound.Kind)
        {
            case DrumKind.Kick:
            case DrumKind.Tom:
                // Passing 0 tells `Swept` to use the sound's own `Tone` and `ToneEnd`.
                Swept(sound, output, sampleRate, ref noise, sound.Kind == DrumKind.Tom && sound.Tuned ? Frequency(pitch) : 0);
                break;
            case DrumKind.Timpani:
                // The pitch counts here whatever `Tuned` says, and `DrumSound.CreateVoice` passes
                // 0 for an untuned sound, about 8 Hz, so a timpani needs `Tuned` set.
                Timpani(sound, output, sampleRate, ref noise, Frequency(pitch));
                break;
            case DrumKind.ClosedHat:
            case DrumKind.OpenHat:
            case DrumKind.Crash:
            case DrumKind.Ride:
                Metallic(sound, output, sampleRate, ref noise);
                break;
            default:
                // A kind without a case above lands here, and without one in `Noisy` either it is
                // voiced as a snare.
                Noisy(sound, output, sampleRate, ref noise);
                break;
        }
        FadeTail(output, sampleRate);
        return output;
    }

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz: note 57 gives 220 Hz.
    /// </summary>
    private static float Frequency(int pitch) => 440f * MathF.Pow(2, (pitch - 69) / 12f);

    private static void Swept(DrumSound s, float[] output, int sampleRate, ref NoiseGenerator noise, float tunedTo)
    {
        // A tuned drum settles on its note and keeps the sweep's proportion: with 160 and 50 Hz
        // set, a 100 Hz note starts at 320 Hz.
        var start = tunedTo > 0 ? tunedTo * s.Tone / s.ToneEnd : s.Tone;
        var end = tunedTo > 0 ? tunedTo : s.ToneEnd;
        var click = new StateVariableFilter();
        click.Set(3000, 0.8f, sampleRate);
        double phase = 0;
        // Scales the saturated output so that an input of 1 still comes out as 1, whatever the
        // drive.
        var drive = s.Drive > 0 ? 1 / Saturation.Soft(1 + s.Drive) : 1;
        for (var i = 0; i < output.Length; i++)
        {
            var t = (float)i / sampleRate;
            var f = end + (start - end) * MathF.Exp(-t / s.PitchDecay);
            // Phase counts cycles and is summed step by step, because the frequency changes on
            // each sample.
            phase += f / sampleRate;
            var attack = Math.Min(1, t / 0.0015f);
            var body = SineTable.Sin(phase) * MathF.Exp(-t / s.Decay) * attack;
            var transient = click.Process(noise.Next(), FilterMode.BandPass) * s.Click * MathF.Exp(-t / 0.004f);
            var x = body + transient + s.Noise * 0.2f * noise.Next() * MathF.Exp(-t / (s.Decay * 0.3f));
            output[i] = s.Drive > 0 ? Saturation.Soft(x * (1 + s.Drive)) * drive : x;
        }
    }

    private static void Timpani(DrumSound s, float[] output, int sampleRate, ref NoiseGenerator noise, float frequency)
    {
        // Kettle drum modes lie near 1, 1.5, 2 and 2.5 times the tuned note; higher ones die sooner.
        ReadOnlySpan<float> ratios = [1f, 1.504f, 1.742f, 2f, 2.245f];
        ReadOnlySpan<float> levels = [1f, 0.5f, 0.25f, 0.3f, 0.15f];
        var mallet = new OnePoleFilter(1500, sampleRate);
        Span<double> phases = stackalloc double[ratios.Length];
        for (var i = 0; i < output.Length; i++)
        {
            var t = (float)i / sampleRate;
            var bend = 1 + 0.02f * MathF.Exp(-t / 0.08f);
            var x = 0f;
            for (var m = 0; m < ratios.Length; m++)
            {
                phases[m] += frequency * ratios[m] * bend / sampleRate;
                // Mode `m` dies 1 + 1.5m times as fast as the fundamental, so the fifth fades
                // seven times faster.
                x += levels[m] * SineTable.Sin(phases[m]) * MathF.Exp(-t * (1 + m * 1.5f) / (s.Decay * 1.2f));
            }
            var attack = Math.Min(1, t / 0.003f);
            x = x * attack + s.Noise * mallet.LowPass(noise.Next()) * MathF.Exp(-t / 0.02f);
            output[i] = x * 0.6f;
        }
    }

    private static void Metallic(DrumSound s, float[] output, int sampleRate, ref NoiseGenerator noise)
    {
        var high = new StateVariableFilter();
        high.Set(s.NoiseTone, 0.9f, sampleRate);
        var band = new StateVariableFilter();
        band.Set(s.NoiseTone * 1.3f, 1.2f, sampleRate);
        Span<double> phases = stackalloc double[metal.Length];
        var attackTime = s.Kind == DrumKind.Crash ? 0.004f : 0.0008f;
        for (var i = 0; i < output.Length; i++)
        {
            var t = (float)i / sampleRate;
            var m = 0f;
            for (var k = 0; k < metal.Length; k++)
            {
                // At a `Tone` of 160 the partials sound at their listed frequencies; 320 doubles
                // them all.
                phases[k] += metal[k] * (s.Tone / 160f) / sampleRate;
                // The first half of each cycle gives 1 and the second -1, a square wave.
                m += phases[k] - Math.Floor(phases[k]) < 0.5 ? 1 : -1;
            }
            var x = (1 - s.Noise) * m / metal.Length + s.Noise * noise.Next();
            var y = high.Process(x, FilterMode.HighPass) * 0.7f + band.Process(x, FilterMode.BandPass) * 0.5f;
            var attack = Math.Min(1, t / attackTime);
            output[i] = y * attack * MathF.Exp(-t / s.Decay);
        }
    }

    private static void Noisy(DrumSound s, float[] output, int sampleRate, ref NoiseGenerator noise)
    {
        var band = new StateVariableFilter();
        var q = s.Kind == DrumKind.Clap ? 1.8f : s.Kind == DrumKind.Shaker ? 1.4f : 0.7f;
        band.Set(s.NoiseTone, q, sampleRate);
        var low = new StateVariableFilter();
        low.Set(s.Kind == DrumKind.Snare ? 9000 : s.NoiseTone * 2, 0.7f, sampleRate);
        double phase = 0, phase2 = 0;
        for (var i = 0; i < output.Length; i++)
        {
            var t = (float)i / sampleRate;
            var n = noise.Next();
            float envelope;
            float x;
            switch (s.Kind)
            {
                case DrumKind.Clap:
                    // Several hands a few milliseconds apart, then the room.
                    var burst = t < 0.03f ? MathF.Exp(-(t % 0.01f) / 0.003f) : 0;
                    // The burst restarts at 0, 10 and 20 ms; the tail starts at full level with
                    // the third, and the maximum lets it take over without a dip.
                    envelope = MathF.Max(burst, t >= 0.02f ? MathF.Exp(-(t - 0.02f) / s.Decay) : 0);
                    x = band.Process(n, FilterMode.BandPass) * 2.2f;
                    break;
                case DrumKind.Shaker:
                case DrumKind.Brush:
                    var rise = s.Kind == DrumKind.Brush ? 0.012f : 0.006f;
                    envelope = Math.Min(1, t / rise) * MathF.Exp(-t / s.Decay);
                    // High-pass at `NoiseTone`, then low-pass at twice that, leaves about one
                    // octave of noise.
                    x = low.Process(band.Process(n, FilterMode.HighPass), FilterMode.LowPass);
                    break;
                case DrumKind.Rim:
                    envelope = MathF.Exp(-t / s.Decay);
                    phase += s.Tone / sampleRate;
                    x = 0.7f * SineTable.Sin(phase) + 0.5f * band.Process(n, FilterMode.BandPass);
                    break;
                default:
                    // Snare: two drum-head modes that die fast, and the wires' noise that lasts.
                    phase += s.Tone * (1 + 0.3f * MathF.Exp(-t / 0.01f)) / sampleRate;
                    phase2 += s.Tone * 1.62f / sampleRate;
                    var head = (SineTable.Sin(phase) + 0.5f * SineTable.Sin(phase2)) * MathF.Exp(-t / (s.Decay * 0.35f));
                    var wires = low.Process(band.Process(n, FilterMode.HighPass), FilterMode.LowPass) * MathF.Exp(-t / s.Decay);
                    // Only the attack, since head, wires and click already carry their own decays.
                    envelope = Math.Min(1, t / 0.0008f);
                    x = (1 - s.Noise) * head + s.Noise * wires * 1.3f + s.Click * n * MathF.Exp(-t / 0.002f);
                    break;
            }
            output[i] = x * envelope;
        }
    }

    private static void FadeTail(float[] output, int sampleRate)
    {
        // Fades the last 10 ms, or the whole buffer if shorter; the final sample is multiplied by
        // 0, so the one-shot ends without a step.
        var n = Math.Min(output.Length, sampleRate / 100);
        for (var i = 0; i < n; i++) output[output.Length - 1 - i] *= (float)i / n;
    }
}
