using Assets.Scripts.Content.Music;
using Assets.Scripts.Content.Music.BuiltIn;
using Assets.Scripts.Content.Music.Composition;
using Quelvar.Platform.Audio;

namespace Quelvar.Fawnstep.Tests.Music;

/// <summary>Every built-in track rendered once, a few at a time, and held for the tests that listen to them.</summary>
public sealed class RenderedTracks
{
    public RenderedTracks()
    {
        var renderer = new TrackRenderer(BuiltInTracks.All);
        Tracks = BuiltInTracks.All.AsParallel().AsOrdered().WithDegreeOfParallelism(3).Select(s => (s, renderer.GetClip(s.Id)!)).ToList();
    }

    internal IReadOnlyList<(TrackScore Score, AudioClip Clip)> Tracks { get; }
}

[CollectionDefinition(Name)]
public sealed class RenderedTracksCollection : ICollectionFixture<RenderedTracks>
{
    public const string Name = "rendered tracks";
}
