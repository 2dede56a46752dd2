/*
 * Plays one plucked note by circulating a burst of noise through a delay line about one pitch
 * period long. The constructor tunes the loop, sets its losses and lifetime, and has Excite fill
 * the line. Render reads the oldest sample, filters it, writes it back for the next pass and adds
 * the unfiltered reading, shaped by body filter and fades, to the output. Loop state persists
 * between calls, so blocks must follow one another without gaps.
 */
using System.Runtime.CompilerServices;

namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>A note of a <see cref="PluckPatch"/>: a noise-excited delay line with a damped loop.</summary>
internal sealed class PluckVoice : Voice
{
    private const float ExcitationLevel = 0.5f;
    private readonly float[] line;
    private readonly int gate;
    private readonly int end;
    private readonly float loopGain;
    private readonly float muteGain;
    private readonly float damping;
    private readonly float allpass;
    private readonly float gain;
    private readonly float panLeft;
    private readonly float panRight;
    private OnePoleFilter body;
    private int position;
    private float previous;
    private float allpassIn;
    private float allpassOut;
    private float fade = 1;
    private readonly float fadeStep;
    private readonly float attackStep;
    private float attack;
    private int time;

    public PluckVoice(PluckPatch patch, in NoteEvent note, int sampleRate)
        : base(note.Start)
    {
        // The upper limit keeps the period at four samples or more, so the line length computed
        // below cannot drop under 3.
        var frequency = Math.Clamp(note.Frequency, 20, sampleRate / 4f);
        damping = Math.Clamp(patch.Damping, 0, 0.5f);
        var period = sampleRate / frequency;
        // The loop's delay is split three ways: whole samples in the line, about damping samples
        // in the low-pass, and the rest in the all-pass. A period of 100 with damping 0.3 gives
        // length 99 and fraction 0.7. Taking off 0.1 keeps the fraction at about 0.1 or more,
        // because at 0 the all-pass coefficient would reach 1 and its feedback would not die away.
        var length = (int)Math.Floor(period - damping - 0.1f);
        var fraction = period - damping - length;
        allpass = (1 - fraction) / (1 + fraction);
        line = new float[Math.Max(2, length)];
        // Applied once per trip round the loop, so Sustain × frequency trips multiply up to 0.001,
        // which is -60 dB: 2 s at 100 Hz is 200 trips at about 0.966 each.
        loopGain = MathF.Pow(0.001f, 1 / (patch.Sustain * frequency));
        muteGain = MathF.Pow(0.001f, 1 / (patch.Mute * frequency));
        gate = Math.Max(1, note.Length);
        // Ends at whichever comes first: the muted tail after the gate, or slightly past the
        // string's natural decay.
        end = Math.Min(gate + (int)(patch.Mute * sampleRate), (int)(patch.Sustain * 1.1f * sampleRate));
        end = Math.Max(end, 64);
        fadeStep = 1f / Math.Min(256, end / 4);
        attackStep = 1f / Math.Max(1, patch.Attack * sampleRate);
        gain = patch.Level * note.Velocity;
        (panLeft, panRight) = PanGains(note.Pan);
        body = new OnePoleFilter(patch.BodyCutoff, sampleRate);
        Excite(patch, note, sampleRate);
    }

    private void Excite(PluckPatch patch, in NoteEvent note, int sampleRate)
    {
        var noise = new NoiseGenerator(note.Seed);
        // A softer pluck is also a darker one.
        var cutoff = 400 + patch.Brightness * patch.Brightness * 12000 * (0.5f + 0.5f * note.Velocity);
        var tone = new OnePoleFilter(cutoff, sampleRate);
        for (var i = 0; i < line.Length; i++) line[i] = tone.LowPass(noise.Next());
        // At least 1, because an offset of 0 would subtract the burst from itself and leave
        // silence.
        var pick = Math.Clamp((int)(patch.PickPosition * line.Length), 1, line.Length - 1);
        // The loop below overwrites line while still needing its earlier values, hence the copy.
        var source = (float[])line.Clone();
        var mean = 0f;
        for (var i = 0; i < line.Length; i++)
        {
            line[i] = source[i] - source[(i + line.Length - pick) % line.Length];
            mean += line[i];
        }
        // Both loop filters pass a constant offset unchanged, so one left in the burst would
        // circulate for as long as the note rings.
        mean /= line.Length;
        var power = 0f;
        for (var i = 0; i < line.Length; i++)
        {
            line[i] -= mean;
            power += line[i] * line[i];
        }
        // Every pluck starts at the same energy, with the random spikes of the burst rounded off:
        // otherwise a low string's first period can peak at many times its level.
        var scale = ExcitationLevel / MathF.Sqrt(MathF.Max(power / line.Length, 1e-12f));
        for (var i = 0; i < line.Length; i++) line[i] = Saturation.Soft(line[i] * scale * 1.5f) / 1.5f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override bool Render(float[] left, float[] right, int offset, int count)
    {
        var stop = offset + count;
        for (var i = offset; i < stop; i++)
        {
            var read = line[position];
            var filtered = (1 - damping) * read + damping * previous;
            previous = read;
            // First-order all-pass: it delays by a fraction of a sample without changing the
            // loudness of any overtone. The two stored values must be updated after this line.
            var shifted = allpass * filtered + allpassIn - allpass * allpassOut;
            allpassIn = filtered;
            allpassOut = shifted;
            // From the gate on, the stronger mute loss applies to what is written back, so the
            // string dies down over its next trips instead of being cut.
            line[position] = shifted * (time < gate ? loopGain : muteGain);
            if (++position == line.Length) position = 0;
            // For an end of 1024 or more the step is 1/256, and the last sample plays at 1/256 of
            // its level.
            if (end - time < 256) fade = MathF.Max(0, fade - fadeStep);
            attack = MathF.Min(1, attack + attackStep);
            var s = body.LowPass(read) * gain * fade * attack;
            left[i] += s * panLeft;
            right[i] += s * panRight;
            if (++time >= end) return false;
        }
        return true;
    }
}
