using System.Buffers;
using Quelvar.Platform.Audio;

namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>
/// Renders a <see cref="RenderPlan"/> to a stereo clip that loops without a seam. The render starts a
/// few seconds before the loop point with the notes of the track's end, so the start of the clip
/// already holds the ringing tails, reverb and echoes that the end leaves behind; the wrap from the
/// last sample to the first is then as smooth as any other pair of samples.
/// Every distinct note is synthesised first, spread over a few cores (<see cref="RenderWorkers"/>); then the parts replay them
/// block by block, and the room and echo of one block run while the parts fill the next. The mix
/// runs in a fixed order, so the result is the same on every machine and run.
/// </summary>
internal static class TrackSynthesizer
{
    /// <summary>Goes up whenever a change here or in the voices makes any track sound different, so stored renders are made again.</summary>
    public const int Version = 1;

    /// <summary>
    /// Samples mixed at a time; the parts' and buses' buffers are this long. The track comes out the same at any
    /// size: a render on several threads mixes large blocks, so they seldom wait for one another; the two-pass
    /// render, on one core, small ones, which take an eighth of the memory.
    /// </summary>
    private const int BlockSize = 131072;

    private const int TwoPassBlockSize = 16384;

    /// <summary>Loudness every track is brought to (RMS of both channels, about −15.5 dBFS).</summary>
    public const float TargetRms = 0.168f;

    /// <summary>Above this level the master limiter starts to round the peaks.</summary>
    public const float LimiterThreshold = 0.8f;

    private const float PreRollSeconds = 6;

    public static AudioClip Render(RenderPlan plan) => new(plan.Name, RenderSamples(plan, RenderWorkers.Options), plan.SampleRate);

    /// <summary>
    /// The 16-bit stereo samples of the track, rendered on at most <paramref name="workers"/>' degree of threads (one: on the calling thread alone).
    /// The loudness needs the whole mix before the first sample can be written, so the mix is kept in floats meanwhile: twice the size of the clip.
    /// </summary>
    public static PcmBuffer RenderSamples(RenderPlan plan, ParallelOptions workers)
    {
        using var buffers = RenderBuffers.Open();
        var mixer = Mixer.Prepared(plan, workers, buffers, BlockSize);
        var output = new BlockedSamples(plan.LoopLength * 2);
        mixer.Run((bus, start, count) => bus.WriteTo(output, start, count, plan.ReverbLevel));
        return Normalize(output, plan.LoopLength);
    }

    /// <summary>
    /// The samples of <see cref="RenderSamples"/>, handed to <paramref name="sink"/> a block at a time as they are made,
    /// with neither the mix nor the clip in memory: the track is mixed once to measure its loudness and again to
    /// write it, which takes about 1.7 times as long as one pass.
    /// </summary>
    public static void RenderInTwoPasses(RenderPlan plan, ParallelOptions workers, SampleSink sink)
    {
        using var buffers = RenderBuffers.OpenKept();
        var mixer = Mixer.Prepared(plan, workers, buffers, TwoPassBlockSize);
        // Summed in the order the one-pass normalisation sums the kept mix, so the gain, and every sample, are the same.
        double sum = 0;
        mixer.Run((bus, start, count) => sum = bus.AddSquares(sum, start, count, plan.ReverbLevel));
        mixer.Rewind();
        var gain = Loudness(sum, plan.LoopLength * 2);
        var block = ArrayPool<short>.Shared.Rent(TwoPassBlockSize * 2);
        try
        {
            mixer.Run((bus, start, count) =>
            {
                var written = bus.WriteTo(block, start, count, plan.ReverbLevel, gain);
                if (written > 0) sink(block.AsSpan(0, written));
            });
        }
        finally
        {
            ArrayPool<short>.Shared.Return(block);
        }
    }

    /// <summary>The mix, block by block in time order: parts, buses, and the room and echo of one block while the parts fill the next.</summary>
    private sealed class Mixer(RenderPlan plan, PartRenderer[] renderers, int[] duckTriggers, int begin, int blockSize, ParallelOptions workers, RenderBuffers buffers)
    {
        private readonly MixBus[] buses = [new MixBus(blockSize, buffers), new MixBus(blockSize, buffers)];
        private readonly float[]? duck = duckTriggers.Length > 0 ? buffers.Rent(blockSize) : null;

        /// <summary>The parts of the plan with every distinct note synthesised, ready to mix.</summary>
        public static Mixer Prepared(RenderPlan plan, ParallelOptions workers, RenderBuffers buffers, int blockSize)
        {
            var loop = plan.LoopLength;
            var preRoll = (int)(PreRollSeconds * plan.SampleRate);
            var begin = -preRoll;
            var renderers = new PartRenderer[plan.Parts.Length];
            for (var p = 0; p < plan.Parts.Length; p++)
            {
                var notes = WithPreRoll(plan.Parts[p].Notes, loop, preRoll);
                if (notes.Length > 0) begin = Math.Min(begin, notes[0].Start);
                renderers[p] = new PartRenderer(plan.Parts[p], notes, plan.SampleRate, blockSize, buffers);
            }
            var duckTriggers = renderers.Where(r => r.Plan.TriggersDucking)
                .SelectMany(r => r.Notes).Select(n => n.Start).Order().ToArray();
            Prepare(renderers, workers);
            return new Mixer(plan, renderers, duckTriggers, begin, blockSize, workers, buffers);
        }

        /// <summary>Back to the start of the track, for the mix to run again on the notes synthesised already.</summary>
        public void Rewind()
        {
            foreach (var renderer in renderers) renderer.Rewind();
        }

        /// <summary>Mixes the whole track from its start, handing each finished block to <paramref name="finished"/> (bus, first track sample, count).</summary>
        public void Run(Action<MixBus, int, int> finished)
        {
            var loop = plan.LoopLength;
            var sampleRate = plan.SampleRate;
            var room = new Reverb(sampleRate, blockSize, plan.RoomSize, plan.RoomDamping);
            var echo = new PingPongDelay(plan.DelaySamples, plan.DelayFeedback, sampleRate);
            var trigger = 0;
            Task? effects = null;
            var pending = (Bus: buses[1], Start: 0, Count: 0);
            var index = 0;
            for (var blockStart = begin; blockStart < loop; blockStart += blockSize, index++)
            {
                var count = Math.Min(blockSize, loop - blockStart);
                if (duck is not null) trigger = FillDuck(duck, duckTriggers, trigger, blockStart, count, plan.DuckRelease * sampleRate);
                Parallel.For(0, renderers.Length, workers, p => renderers[p].Render(blockStart, count, duck));
                var bus = buses[index % 2];
                bus.Mix(renderers, count);
                if (effects is not null)
                {
                    effects.Wait();
                    finished(pending.Bus, pending.Start, pending.Count);
                }
                if (workers.MaxDegreeOfParallelism == 1)
                {
                    bus.ApplyEffects(room, echo, count, workers);
                    effects = Task.CompletedTask;
                }
                else
                {
                    effects = Task.Run(() => bus.ApplyEffects(room, echo, count, workers));
                }

                pending = (bus, blockStart, count);
            }
            effects?.Wait();
            finished(pending.Bus, pending.Start, pending.Count);
        }
    }

    /// <summary>Synthesises every distinct note of every part up front.</summary>
    private static void Prepare(PartRenderer[] renderers, ParallelOptions workers)
    {
        var jobs = renderers.SelectMany(r => r.Notes.DistinctBy(n => VoiceContext.KeyOf(n)).Select(n => (r, n))).ToArray();
        Parallel.For(0, jobs.Length, workers, i => jobs[i].r.Context.Prepare(jobs[i].r.Plan.Instrument, jobs[i].n));
    }

    /// <summary>The part's notes, preceded by copies (one loop earlier) of those still sounding in the last seconds.</summary>
    private static NoteEvent[] WithPreRoll(NoteEvent[] notes, int loop, int preRoll)
    {
        var tail = notes.Where(n => n.Start + n.Length > loop - preRoll || n.Start >= loop - preRoll)
            .Select(n => n with { Start = n.Start - loop });
        return tail.Concat(notes).OrderBy(n => n.Start).ToArray();
    }

    // Gain 1 − (dip that snaps in over 3 ms at a trigger and recovers exponentially).
    private static int FillDuck(float[] duck, int[] triggers, int index, int blockStart, int count, float release)
    {
        const int attack = 132;
        for (var i = 0; i < count; i++)
        {
            var t = blockStart + i;
            while (index + 1 < triggers.Length && triggers[index + 1] <= t) index++;
            if (triggers[index] > t)
            {
                duck[i] = 1;
                continue;
            }
            var dip = Dip(t - triggers[index], attack, release);
            // A trigger that comes before the last dip has recovered takes over from it smoothly.
            if (index > 0) dip = MathF.Max(dip, Dip(t - triggers[index - 1], attack, release));
            duck[i] = 1 - dip;
        }
        return index;
    }

    private static float Dip(int since, int attack, float release) =>
        since < attack ? (float)since / attack : MathF.Exp(-(since - attack) / release);

    /// <summary>The gain that brings a mix of this sum of squares to the target loudness, its peaks then limited; null for silence, which is left as it is.</summary>
    private static float? Loudness(double sumOfSquares, int samples)
    {
        var rms = Math.Sqrt(sumOfSquares / Math.Max(1, samples));
        return rms < 1e-9 ? null : (float)(TargetRms / rms);
    }

    /// <summary>The mix brought to the target loudness, its peaks limited, as the clip's 16-bit stereo samples.</summary>
    private static PcmBuffer Normalize(BlockedSamples mix, int frames)
    {
        double sum = 0;
        for (var b = 0; b < mix.Blocks.Length; b++)
        {
            var block = mix.Block(b);
            for (var i = 0; i < block.Length; i++) sum += block[i] * (double)block[i];
        }

        var gain = Loudness(sum, mix.Length);
        var pcm = new PcmBuffer(frames, 2);
        var done = 0;
        for (var b = 0; b < mix.Blocks.Length; b++)
        {
            var block = mix.Block(b);
            var target = pcm.GetSpan(done / 2, block.Length / 2);
            for (var i = 0; i < block.Length; i++) target[i] = Quantize(block[i], gain);
            done += block.Length;
        }

        return pcm;
    }

    /// <summary>A sample of the mix as stored: brought up by <paramref name="gain"/> with its peaks limited, or as it is (silence).</summary>
    public static short Quantize(float sample, float? gain) =>
        PcmBuffer.Quantize(gain is { } g ? Saturation.Limit(sample * g, LimiterThreshold) : sample);
}
