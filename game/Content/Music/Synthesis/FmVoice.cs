/*
 * Renders one FM note, adding its samples to buffers the caller has already cleared or partly
 * filled. The constructor turns the note's pitch into fixed-point phase steps and the patch's
 * times into per-sample factors; Render then only adds and multiplies. Phases, decays and the
 * sample clock live in fields and carry over between calls, so blocks must be rendered
 * consecutively. Render returns false once the envelope is done, and PartRenderer then drops the
 * voice.
 */
using System.Runtime.CompilerServices;

namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>A note of an <see cref="FmPatch"/>; with chorus, two detuned carriers spread left and right.</summary>
internal sealed class FmVoice : Voice
{
    private readonly FmPatch patch;
    private readonly int gate;
    private readonly uint carrierStep;
    private readonly uint carrier2Step;
    private readonly uint modulatorStep;
    private readonly uint modulator2Step;
    private readonly uint tineStep;
    /// <summary>
    /// Peak modulation depth in radians. The pitch factor runs from 1.4 at pitch 48 and below to
    /// 0.6 at 96 and above; Index 2, velocity 1 and pitch 60 give 2 × 1.1 × 1.2 = 2.64.
    /// </summary>
    private readonly float indexScale;
    private readonly float indexCoefficient;
    private readonly float tineCoefficient;
    private readonly float gain;
    private readonly float panLeft;
    private readonly float panRight;
    private Envelope amp;
    private uint carrier;
    private uint carrier2;
    private uint modulator;
    private uint modulator2;
    private uint tine;
    private float indexDecay = 1;
    private float tineLevel;
    private int time;

    public FmVoice(FmPatch patch, in NoteEvent note, int sampleRate)
        : base(note.Start)
    {
        this.patch = patch;
        // A zero-length note still sounds for one sample before its release.
        gate = Math.Max(1, note.Length);
        var cycles = (double)note.Frequency / sampleRate;
        carrierStep = SineTable.Step(cycles);
        carrier2Step = SineTable.Step(cycles * Math.Pow(2, patch.ChorusCents / 1200.0));
        modulatorStep = SineTable.Step(cycles * patch.Ratio);
        // Detuned by the same factor as the second carrier, which keeps their frequency ratio at
        // patch.Ratio.
        modulator2Step = SineTable.Step(cycles * Math.Pow(2, patch.ChorusCents / 1200.0) * patch.Ratio);
        tineStep = SineTable.Step(cycles * patch.TineRatio);
        // Low notes take a little less modulation so the bass of a piano does not buzz.
        indexScale = patch.Index * (0.5f + 0.6f * note.Velocity) * Math.Clamp(1.2f - (note.Pitch - 60) / 60f, 0.6f, 1.4f);
        // Falls to 1/e, about 37%, in IndexDecay seconds: 0.4 s at 44100 Hz is 17640 samples.
        indexCoefficient = MathF.Exp(-1 / (patch.IndexDecay * sampleRate));
        tineCoefficient = MathF.Exp(-1 / (Math.Max(0.001f, patch.TineDecay) * sampleRate));
        tineLevel = patch.TineLevel;
        gain = patch.Level * note.Velocity;
        (panLeft, panRight) = PanGains(note.Pan);
        amp = new Envelope(patch.AmpEnv, sampleRate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override bool Render(float[] left, float[] right, int offset, int count)
    {
        var stop = offset + count;
        var sustain = patch.IndexSustain;
        var chorus = patch.ChorusCents > 0;
        for (var i = offset; i < stop; i++)
        {
            // Released before the envelope steps, so the sample at the gate is already falling.
            if (time == gate) amp.Release();
            var level = amp.Next() * gain;
            // Glides from the full indexScale down to its sustain share: with sustain 0.1 and
            // indexDecay at 0.5, the factor is 0.1 + 0.9 × 0.5 = 0.55.
            var index = indexScale * (sustain + (1 - sustain) * indexDecay);
            indexDecay *= indexCoefficient;
            // The modulator moves the carrier's phase by index radians at most, in fixed point.
            var modulation = (uint)(long)(index * SineTable.Sin(modulator) * 683565275.6f);
            modulator += modulatorStep;
            var a = SineTable.Sin(carrier + modulation);
            carrier += carrierStep;
            // A patch without a tine skips this from the first sample, and a faded one stops
            // costing a table lookup.
            if (tineLevel > 1e-4f)
            {
                a += tineLevel * SineTable.Sin(tine);
                tine += tineStep;
                tineLevel *= tineCoefficient;
            }
            if (chorus)
            {
                // The detuned pair needs its own modulator: one that drifted against it would add a wandering offset.
                var b = SineTable.Sin(carrier2 + (uint)(long)(index * SineTable.Sin(modulator2) * 683565275.6f));
                carrier2 += carrier2Step;
                modulator2 += modulator2Step;
                left[i] += (a * 0.8f + b * 0.4f) * level * panLeft;
                right[i] += (a * 0.4f + b * 0.8f) * level * panRight;
            }
            else
            {
                left[i] += a * level * panLeft;
                right[i] += a * level * panRight;
            }
            time++;
            // Checked after the sample is mixed in; the rest of the block is left untouched. A
            // patch with zero sustain can end here before its gate.
            if (amp.IsDone) return false;
        }
        return true;
    }
}
