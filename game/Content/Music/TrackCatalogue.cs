using System.Globalization;
using Assets.Scripts.Content.Music.BuiltIn;
using Assets.Scripts.Content.Music.Composition;
using Assets.Scripts.Content.Music.UserLibrary;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Diagnostics;

namespace Assets.Scripts.Content.Music;

/// <summary>
/// The tracks the player can choose from: the built-in tracks first, then the player's own music,
/// each group ordered by genre and then by title. Creating the catalogue scans the music folder;
/// no music is rendered or decoded until a track's clip is asked for.
/// </summary>
public sealed class TrackCatalogue
{
    private static readonly StringComparer titleOrder = StringComparer.Create(CultureInfo.InvariantCulture, CompareOptions.IgnoreCase);
    private readonly Dictionary<string, TrackEntry> byId;

    private TrackCatalogue(IReadOnlyList<TrackEntry> tracks)
    {
        Tracks = tracks;
        byId = tracks.ToDictionary(t => t.Id, StringComparer.Ordinal);
    }

    /// <summary>In catalogue order.</summary>
    public IReadOnlyList<TrackEntry> Tracks { get; }

    public static TrackCatalogue Create(TrackCatalogueOptions? options = null) => Create(BuiltInTracks.All, options ?? new TrackCatalogueOptions());

    internal static TrackCatalogue Create(IReadOnlyList<TrackScore> builtIn, TrackCatalogueOptions options)
    {
        var scores = builtIn.OrderBy(s => s.Genre).ThenBy(s => s.Title, titleOrder).ThenBy(s => s.Author, titleOrder).ThenBy(s => s.Id, StringComparer.Ordinal).ToList();
        var renderer = new TrackRenderer(scores);
        var own = scores.Select(s => new TrackEntry(s.Id, s.Author, s.Title, s.Genre, null, renderer.Source(s.Id)));
        var library = options.MusicFolder is null ? [] : Library(options);
        return new TrackCatalogue([.. own, .. Ordered(library)]);
    }

    /// <summary>The track with this identifier, or null.</summary>
    public TrackEntry? Find(string id) => byId.GetValueOrDefault(id);

    private static List<TrackEntry> Library(TrackCatalogueOptions options)
    {
        var decoder = options.Decoder ?? new WavDecoder();
        var extensions = options.Decoder is null ? new HashSet<string>(StringComparer.OrdinalIgnoreCase) { ".wav" } : AudioFileProbe.Extensions;
        var tracks = new MusicLibraryScanner(options.MusicFolder!, options.CacheFolder, extensions).Scan();
        var entries = new List<TrackEntry>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var track in tracks)
        {
            if (!seen.Add(track.Id))
            {
                Log.Warning($"Music library: skipped '{track.RelativePath}': another file has the same identifier.");
                continue;
            }
            entries.Add(new TrackEntry(track.Id, track.Author, track.Title, track.Genre, track.Path, new FileClipSource(track.Path, decoder)));
        }
        Log.Info($"Music library: {entries.Count} track(s) of your own from '{options.MusicFolder}'.");
        return entries;
    }

    private static IEnumerable<TrackEntry> Ordered(IEnumerable<TrackEntry> entries) => entries
        .OrderBy(e => e.Genre)
        .ThenBy(e => e.Title, titleOrder)
        .ThenBy(e => e.Author, titleOrder)
        .ThenBy(e => e.Id, StringComparer.Ordinal);
}
