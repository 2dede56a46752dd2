using Assets.Scripts.Content.Music;
using Assets.Scripts.Content.Music.BuiltIn;
using Assets.Scripts.Content.Music.Composition;
using Assets.Scripts.Content.Music.Synthesis;
using Quelvar.Platform.Audio;

namespace Quelvar.Fawnstep.Tests.Music;

/// <summary>Every built-in track rendered once, a few at a time, and held for the tests that listen to them.</summary>
public sealed class RenderedTracks
{
    // Rendered here rather than through a catalogue: a catalogue's clip of a built-in track is shared with
    // the game hosts of other tests, whose players take its samples over and free them when they let go.
    public RenderedTracks() =>
        Tracks = BuiltInTracks.All.AsParallel().AsOrdered().WithDegreeOfParallelism(3)
            .Select(s => (s, TrackSynthesizer.Render(Arranger.Plan(s, TrackRenderer.SampleRate)))).ToList();

    internal IReadOnlyList<(TrackScore Score, AudioClip Clip)> Tracks { get; }
}

[CollectionDefinition(Name)]
public sealed class RenderedTracksCollection : ICollectionFixture<RenderedTracks>
{
    public const string Name = "rendered tracks";
}
