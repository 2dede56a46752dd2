/*
 * Times turning one built-in score into audio: the runner takes each title from Tracks, Setup
 * looks up the score with that title, and RenderTrack plans and renders it anew on each call.
 */
using Assets.Scripts.Content.Music.BuiltIn;
using Assets.Scripts.Content.Music.Composition;
using Assets.Scripts.Content.Music.Synthesis;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Quelvar.Benchmarks;

/// <summary>Rendering each built-in track from its score to the finished, normalised, seamlessly looping clip.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 5)]
public class MusicBenchmarks
{
    private TrackScore score = null!;

    [ParamsSource(nameof(Tracks))]
    public string Track { get; set; } = "";

    public static IEnumerable<string> Tracks() => BuiltInTracks.All.Select(s => s.Title);

    /// <summary>
    /// Single throws when two scores share a title, so titles must stay unique.
    /// </summary>
    [GlobalSetup]
    public void Setup() => score = BuiltInTracks.All.Single(s => s.Title == Track);

    [Benchmark]
    public int RenderTrack() => TrackSynthesizer.Render(Arranger.Plan(score, 44100)).FrameCount;
}
