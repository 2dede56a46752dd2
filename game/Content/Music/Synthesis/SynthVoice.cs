/*
 * Generates one subtractive-synthesis note and adds it to the stereo buffers. The constructor
 * fixes what holds for the whole note, such as detune, gains and start phases. Render then works
 * in runs of at most 16 samples: UpdateControls refreshes the pitch steps and filter cutoff
 * whenever time reaches a multiple of 16, and the inner loop uses them until the next refresh.
 * Time, envelopes, oscillators and filters carry over between calls, so calls must cover
 * successive stretches of the note.
 */
using System.Runtime.CompilerServices;

namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>A note of a <see cref="SynthPatch"/>.</summary>
internal sealed class SynthVoice : Voice
{
    /// <summary>
    /// Must stay a power of two, because Render masks time with ControlBlock - 1 to find the
    /// control boundaries.
    /// </summary>
    private const int ControlBlock = 16;
    private readonly SynthPatch patch;
    private readonly int sampleRate;
    private readonly int gate;
    private readonly double increment;
    private readonly Oscillator[] oscillators;
    private readonly Oscillator[] second;
    private readonly double[] detune;
    private readonly uint[] steps;
    private readonly uint[] secondSteps;
    private readonly float[] leftGain;
    private readonly float[] rightGain;
    private readonly bool stereo;
    private readonly float monoLeft;
    private readonly float monoRight;
    private readonly float velocity;
    private readonly float baseCutoff;
    private readonly float driveNorm;
    private readonly double secondRatio;
    private Oscillator sub;
    private NoiseGenerator noise;
    private Envelope amp;
    private Envelope filterEnv;
    private StateVariableFilter filterLeft;
    private StateVariableFilter filterRight;
    private double vibratoPhase;
    private double pitchFactor = 1;
    private int time;

    public SynthVoice(SynthPatch patch, in NoteEvent note, int sampleRate)
        : base(note.Start)
    {
        this.patch = patch;
        this.sampleRate = sampleRate;
        // At least 1, so even a zero-length note sounds for one sample before its release.
        gate = Math.Max(1, note.Length);
        velocity = note.Velocity;
        increment = note.Frequency / sampleRate;
        var count = Math.Max(1, patch.Unison);
        oscillators = new Oscillator[count];
        second = new Oscillator[count];
        detune = new double[count];
        steps = new uint[count];
        secondSteps = new uint[count];
        leftGain = new float[count];
        rightGain = new float[count];
        noise = new NoiseGenerator(note.Seed);
        stereo = count > 1 && patch.StereoSpread > 0;
        for (var i = 0; i < count; i++)
        {
            // Spaces the copies evenly from -1 to 1: three copies get -1, 0 and 1. A single copy
            // is handled apart, as count - 1 would be zero.
            var spread = count == 1 ? 0 : (2f * i / (count - 1)) - 1;
            detune[i] = Math.Pow(2, spread * patch.UnisonCents / 1200.0);
            // Start phases come from the note's seeded generator, which also supplies the noise
            // later, so changing the number or order of these draws changes how the note sounds.
            oscillators[i] = new Oscillator(noise.NextUnit());
            second[i] = new Oscillator(noise.NextUnit());
            // Without stereo the whole sum goes to the left path, and the note's pan is applied
            // after the filter through monoLeft and monoRight.
            var (l, r) = stereo ? PanGains(note.Pan + spread * patch.StereoSpread) : (1f, 0f);
            // Keeps the power of detuned copies roughly level as their number grows: four copies
            // play at half gain each.
            leftGain[i] = l / MathF.Sqrt(count);
            rightGain[i] = r / MathF.Sqrt(count);
        }
        (monoLeft, monoRight) = PanGains(note.Pan);
        secondRatio = Math.Pow(2, (patch.Wave2Semitones + patch.Wave2Cents / 100.0) / 12.0);
        amp = new Envelope(patch.AmpEnv, sampleRate);
        filterEnv = new Envelope(patch.FilterEnv, sampleRate);
        // Pitch 60 leaves the cutoff alone; with KeyTrack 1, pitch 72 doubles it.
        baseCutoff = patch.Cutoff * MathF.Pow(2, patch.KeyTrack * (note.Pitch - 60) / 12f);
        // Scales the drive curve so that an input of 1 still comes out as 1.
        driveNorm = patch.Drive > 0 ? 1 / Saturation.Soft(1 + patch.Drive) : 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override bool Render(float[] left, float[] right, int offset, int count)
    {
        var gain = patch.Level * velocity;
        var end = offset + count;
        var wave = patch.Wave;
        var wave2 = patch.Wave2;
        var level2 = patch.Wave2Level;
        var subLevel = patch.SubLevel;
        var noiseLevel = patch.NoiseLevel;
        var drive = patch.Drive > 0 ? 1 + patch.Drive : 0;
        var mode = patch.Filter;
        var oscs = oscillators.AsSpan();
        var seconds = second.AsSpan();
        var lg = leftGain.AsSpan();
        var rg = rightGain.AsSpan();
        var i = offset;
        while (i < end)
        {
            // An equality test is enough because runs are cut to end exactly at the gate.
            if (time == gate)
            {
                amp.Release();
                filterEnv.Release();
            }
            if ((time & (ControlBlock - 1)) == 0) UpdateControls();
            // Run to the next control update or the key release, whichever comes first.
            var run = Math.Min(end - i, ControlBlock - (time & (ControlBlock - 1)));
            // With a gate of 100, the run from 96 is cut to 4 samples; the next takes 12, back
            // onto the control grid at 112.
            if (time < gate) run = Math.Min(run, gate - time);
            // Copied after UpdateControls has set the coefficients; these are structs, so the
            // state must be written back after the run or the filter would lose its memory.
            var filterL = filterLeft;
            var filterR = filterRight;
            for (var k = 0; k < run; k++, i++)
            {
                var level = amp.Next() * gain;
                // Advanced at each sample to keep the envelope's timing, though its level is read
                // only in UpdateControls.
                filterEnv.Next();
                float sl = 0, sr = 0;
                for (var u = 0; u < oscs.Length; u++)
                {
                    var x = oscs[u].Next(wave, steps[u]);
                    if (level2 > 0) x += level2 * seconds[u].Next(wave2, secondSteps[u]);
                    sl += x * lg[u];
                    sr += x * rg[u];
                }
                var extra = 0f;
                // Half the first copy's step puts the sub an octave below it, following the same
                // vibrato and pitch drop.
                if (subLevel > 0) extra += subLevel * sub.Next(Waveform.Sine, steps[0] / 2);
                if (noiseLevel > 0) extra += noiseLevel * noise.Next();
                if (stereo)
                {
                    left[i] += filterL.Process(Drive(sl + extra * 0.7f, drive), mode) * level;
                    right[i] += filterR.Process(Drive(sr + extra * 0.7f, drive), mode) * level;
                }
                else
                {
                    var y = filterL.Process(Drive(sl + extra, drive), mode) * level;
                    left[i] += y * monoLeft;
                    right[i] += y * monoRight;
                }
                time++;
            }
            filterLeft = filterL;
            filterRight = filterR;
            // Checked once per run, so a finished note may still pass through the rest of its run.
            if (amp.IsDone) return false;
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float Drive(float x, float drive) => drive > 0 ? Saturation.Soft(x * drive) * driveNorm : x;

    private void UpdateControls()
    {
        var seconds = (float)time / sampleRate;
        var cents = 0.0;
        if (patch.VibratoCents > 0 && seconds > patch.VibratoDelay)
        {
            // Vibrato fades in over 0.3 s after the delay: with a delay of 0.2 s, it has half its
            // depth at 0.35 s.
            var depth = Math.Min(1, (seconds - patch.VibratoDelay) / 0.3f) * patch.VibratoCents;
            cents = depth * SineTable.Sin(vibratoPhase);
        }
        // Advances by a whole control block, also during the delay, so this method must run
        // exactly once per 16 samples.
        vibratoPhase += patch.VibratoHz * ControlBlock / (double)sampleRate;
        // Decays towards the note's own pitch: a drop of 12 starts an octave up and is about 4.4
        // semitones up after PitchDropTime.
        var semis = patch.PitchDrop != 0 ? patch.PitchDrop * MathF.Exp(-seconds / patch.PitchDropTime) : 0;
        pitchFactor = Math.Pow(2, (cents / 100.0 + semis) / 12.0);
        for (var u = 0; u < steps.Length; u++)
        {
            var cycles = increment * pitchFactor * detune[u];
            steps[u] = SineTable.Step(cycles);
            secondSteps[u] = SineTable.Step(cycles * secondRatio);
        }
        // The envelope moves the cutoff in octaves: at level 1, FilterEnvOctaves of 2 multiplies
        // it by four.
        var cutoff = baseCutoff * MathF.Pow(2, patch.FilterEnvOctaves * filterEnv.Level);
        filterLeft.Set(cutoff, patch.Resonance, sampleRate);
        if (stereo) filterRight.Set(cutoff, patch.Resonance, sampleRate);
    }
}
