/*
 * Checks the sound of the built-in tracks and the catalogue that lists them. The audio tests read
 * clips from the shared fixture, whose rendered tracks pair each score with its clip, while the
 * catalogue test looks only at the scores. Determinism is tested by planning and rendering one
 * score again and comparing it with the fixture's clip.
 */
using Assets.Scripts.Content.Music.BuiltIn;
using Assets.Scripts.Content.Music.Composition;
using Assets.Scripts.Content.Music.Synthesis;
using Assets.Scripts.Content.Music;
using Quelvar.Testing;
using Xunit.Abstractions;

namespace Quelvar.Fawnstep.Tests.Music;

[Collection(RenderedTracksCollection.Name)]
public sealed class BuiltInTrackTests(RenderedTracks rendered, ITestOutputHelper output)
{
    [Fact]
    public void Every_track_renders_to_90_to_150_seconds_of_normalised_stereo()
    {
        output.WriteLine($"{"track",-18} {"genre",-8} {"tempo",5} {"key",-14} {"length",7} {"peak",6} {"rms",6}");
        foreach (var (score, clip) in rendered.Tracks)
        {
            var samples = clip.AllSamples();
            var peak = samples.Max(MathF.Abs);
            // Squares are summed as doubles, since a float total over millions of samples would
            // lose precision. Both channels go into the one level.
            var rms = Math.Sqrt(samples.Average(x => (double)x * x));
            output.WriteLine($"{score.Title,-18} {score.Genre,-8} {score.Tempo,5} {score.Key.Name,-14} {clip.Length,6:F1}s {peak,6:F3} {rms,6:F3}");
            Assert.Equal(2, clip.Channels);
            Assert.Equal(44100, clip.SampleRate);
            Assert.InRange(clip.Length, 90f, 150f);
            Assert.Equal(score.Seconds, clip.Length, 0.01);
            Assert.All(samples, s => Assert.True(float.IsFinite(s)));
            Assert.True(peak < 1f, $"{score.Title} peaks at {peak}");
            // The limiter takes a little off the peaks, so the level lands just under the target.
            Assert.InRange(rms, TrackSynthesizer.TargetRms * 0.9, TrackSynthesizer.TargetRms * 1.01);
        }
    }

    [Fact]
    public void Every_track_loops_without_a_jump_at_the_seam()
    {
        foreach (var (score, clip) in rendered.Tracks)
        {
            for (var channel = 0; channel < 2; channel++)
            {
                var s = clip.AllSamples();
                var n = clip.FrameCount;
                // Wraps any frame into the loop, then picks the channel from the interleaved
                // stereo. C# keeps the sign of a remainder, so n is added before the second one:
                // frame -1 becomes n - 1, the last frame.
                float At(int frame) => s[((frame % n + n) % n) * 2 + channel];
                var seam = MathF.Abs(At(0) - At(-1));
                var around = 0f;
                for (var f = -2048; f < 2048; f++)
                {
                    // Step -1 is the seam itself, from the last frame to the first. Counting it
                    // would make the assertion below true for any track.
                    if (f != -1) around = MathF.Max(around, MathF.Abs(At(f + 1) - At(f)));
                }
                output.WriteLine($"{score.Title,-18} ch{channel} seam step {seam:F4}, largest step nearby {around:F4}");
                Assert.True(seam <= around, $"{score.Title} jumps by {seam} at the seam, more than any step around it ({around})");
            }
        }
    }

    [Fact]
    public void The_catalogue_has_two_or_more_tracks_per_genre_each_with_its_own_tempo_and_key()
    {
        var scores = BuiltInTracks.All;
        Assert.All(Enum.GetValues<MusicGenre>(), g => Assert.True(scores.Count(s => s.Genre == g) >= 2, $"{g} has fewer than two tracks"));
        // Within a genre the tempo alone must be unique; across the catalogue two tracks may share
        // a tempo if their keys differ.
        Assert.All(scores.GroupBy(s => s.Genre), g => Assert.Equal(g.Count(), g.Select(s => s.Tempo).Distinct().Count()));
        Assert.Equal(scores.Count, scores.Select(s => (s.Tempo, s.Key)).Distinct().Count());
        Assert.Equal(scores.Count, scores.Select(s => s.Title).Distinct().Count());
        Assert.All(scores, s => Assert.Matches("^[0-9a-f]{32}$", s.Id));
        Assert.Equal(scores.Count, scores.Select(s => s.Id).Distinct().Count());
        // A second read of the catalogue must give the same ids in the same order, so they cannot
        // be generated afresh on each read.
        Assert.Equal(scores.Select(s => s.Id), BuiltInTracks.All.Select(s => s.Id));
    }

    [Fact]
    public void Rendering_is_deterministic()
    {
        // The shortest track keeps the second render cheap. It must use the clips' rate of 44100,
        // as samples are compared one by one without tolerance.
        var (score, clip) = rendered.Tracks.MinBy(t => t.Clip.Length);
        var again = TrackSynthesizer.Render(Arranger.Plan(score, 44100));
        Assert.True(clip.AllSamples().AsSpan().SequenceEqual(again.AllSamples()), $"{score.Title} renders differently the second time");
    }
}
