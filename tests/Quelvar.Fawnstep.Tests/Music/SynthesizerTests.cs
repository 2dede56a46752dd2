/*
 * Renders short scores to samples and compares them numerically. Three of the tests turn a score
 * into a plan with Arranger.Plan and hand it to TrackSynthesizer, checking the loop seam,
 * repeatability, loudness and the agreement of its one-pass and two-pass renders. The last skips
 * the arranger and drives voices from one VoiceContext through the private Render helper.
 */
using Assets.Scripts.Content.Music.BuiltIn;
using Assets.Scripts.Content.Music.Composition;
using Assets.Scripts.Content.Music.Synthesis;
using Quelvar.Testing;

namespace Quelvar.Fawnstep.Tests.Music;

public sealed class SynthesizerTests
{
    [Fact]
    public void What_rings_past_the_end_is_heard_at_the_start_so_the_wrap_is_smooth()
    {
        var clip = TrackSynthesizer.Render(Arranger.Plan(ShortScores.Sustained(), 44100));
        var s = clip.AllSamples();

        // The pad is held across the loop point, so the clip opens mid-chord rather than in silence.
        Assert.True(Math.Abs(s[0]) + Math.Abs(s[1]) > 1e-3, "the start of the clip is silent");
        for (var c = 0; c < 2; c++)
        {
            // Samples are interleaved left and right, so s[c] is the first frame of channel c and
            // s[Length - 2 + c] its last.
            var seam = Math.Abs(s[c] - s[s.Length - 2 + c]);
            // The largest of the first 2000 frame-to-frame steps is the yardstick: the wrap may
            // jump no further than the music itself does.
            var steps = Enumerable.Range(0, 2000).Select(i => Math.Abs(s[2 * (i + 1) + c] - s[2 * i + c])).Max();
            Assert.True(seam <= steps, $"channel {c} jumps by {seam} at the seam; the largest step after it is {steps}");
        }
    }

    [Fact]
    public void The_same_plan_renders_the_same_samples_and_reaches_the_loudness_target()
    {
        var plan = Arranger.Plan(ShortScores.Sustained(), 44100);
        var first = TrackSynthesizer.Render(plan);
        var second = TrackSynthesizer.Render(Arranger.Plan(ShortScores.Sustained(), 44100));

        Assert.True(first.AllSamples().AsSpan().SequenceEqual(second.AllSamples()));
        var rms = Math.Sqrt(first.AllSamples().Average(x => (double)x * x));
        Assert.InRange(rms, TrackSynthesizer.TargetRms * 0.9, TrackSynthesizer.TargetRms * 1.01);
        Assert.True(first.AllSamples().Max(MathF.Abs) < 1);
    }

    [Theory]
    [InlineData("fixture")]
    [InlineData("built-in, with ducking")]
    public void Mixing_in_two_passes_writes_the_samples_of_one(string score)
    {
        var plan = Arranger.Plan(score == "fixture" ? ShortScores.Sustained() : Assets.Scripts.Content.Music.BuiltIn.HoneyStatic.Create(), 44100);

        using var once = TrackSynthesizer.RenderSamples(plan, RenderWorkers.Options);
        var twice = new List<short>();
        TrackSynthesizer.RenderInTwoPasses(plan, RenderWorkers.Options, block => twice.AddRange(block));

        // FrameCount counts stereo frames while the list holds single samples, hence the factor of
        // two.
        Assert.Equal(once.FrameCount * 2, twice.Count);
        Assert.True(once.GetSpan(0, once.FrameCount).SequenceEqual(twice.ToArray()), "the two renders differ");
    }

    [Fact]
    public void A_repeated_note_is_synthesised_once_and_replayed_at_its_own_loudness()
    {
        var context = new VoiceContext(44100);
        var loud = new NoteEvent(0, 2000, 60, 1f, 0, 1);
        var soft = loud with { Start = 500, Velocity = 0.9f, Seed = 99 };
        var left = new float[40000];
        var right = new float[40000];
        var reference = new float[40000];
        Render(context.Replay(Sounds.Lead, loud), left, right);
        Render(context.Replay(Sounds.Lead, soft), reference, new float[40000]);

        // Both fall in the same velocity band, so the second is the first, shifted and scaled.
        for (var i = 0; i < 30000; i++) Assert.Equal(left[i] * 0.9f, reference[i + 500], 5);
    }

    /// <summary>
    /// Feeds the voice blocks of at most 1024 frames until it reports its end or the buffer is
    /// full. From offset 500 in 40000 frames that is 38 full blocks and one of 588.
    /// </summary>
    private static void Render(Voice voice, float[] left, float[] right)
    {
        var offset = Math.Max(0, voice.Start);
        while (offset < left.Length && voice.Render(left, right, offset, Math.Min(1024, left.Length - offset))) offset += 1024;
    }
}
