using Assets.Scripts.Content.Music.BuiltIn;
using Assets.Scripts.Content.Music.Composition;

namespace Assets.Scripts.Content.Music;

/// <summary>
/// The tracks the player can choose from: the built-in tracks first, then the player's own music,
/// each group ordered by genre and then by title. Creating the catalogue starts scanning the music
/// folder in the background: the built-in tracks are listed at once, the player's join the list as
/// the scan finds them; no music is rendered or decoded until a track's clip is asked for. The
/// list is replaced, never changed in place, so a reader on any thread always sees a whole list.
/// </summary>
public sealed class TrackCatalogue
{
    private readonly IReadOnlyList<TrackEntry> builtIn;
    private readonly TrackRenderer renderer;
    private readonly PlayerLibrary? library;
    private volatile Snapshot current;

    private TrackCatalogue(IReadOnlyList<TrackEntry> builtIn, TrackRenderer renderer, TrackCatalogueOptions options)
    {
        this.builtIn = builtIn;
        this.renderer = renderer;
        current = new Snapshot(builtIn, builtIn.ToDictionary(t => t.Id, StringComparer.Ordinal), 0);
        if (options.MusicFolder is null) return;
        library = new PlayerLibrary(options, Publish);
        library.Rescan();
    }

    /// <summary>In catalogue order.</summary>
    public IReadOnlyList<TrackEntry> Tracks => current.Tracks;

    /// <summary>Goes up by one whenever <see cref="Tracks"/> is replaced.</summary>
    public int Version => current.Version;

    /// <summary>True while the music folder is being scanned.</summary>
    public bool IsScanning => library?.IsScanning ?? false;

    /// <summary>The player's tracks found so far (all of them once the scan is done).</summary>
    public int FoundCount => library?.Found ?? 0;

    /// <summary>Completes when the music folder has been scanned (at once without one).</summary>
    public Task WhenScanned => library?.WhenScanned ?? Task.CompletedTask;

    public static TrackCatalogue Create(TrackCatalogueOptions? options = null) => Create(BuiltInTracks.All, options ?? new TrackCatalogueOptions());

    internal static TrackCatalogue Create(IReadOnlyList<TrackScore> builtIn, TrackCatalogueOptions options)
    {
        var scores = builtIn.OrderBy(s => s.Genre).ThenBy(s => s.Title, TrackOrder.Text).ThenBy(s => s.Author, TrackOrder.Text).ThenBy(s => s.Id, StringComparer.Ordinal).ToList();
        var renderer = new TrackRenderer(scores, options.CacheFolder);
        var own = scores.Select(s => new TrackEntry(s.Id, s.Author, s.Title, s.Genre, null, renderer.Source(s.Id))).ToList();
        return new TrackCatalogue(own, renderer, options);
    }

    /// <summary>Renders the built-in tracks the cache folder does not hold yet (see <see cref="TrackRenderer.FillCache"/>); completes at once without a cache folder.</summary>
    public Task FillRenderCache(CancellationToken cancel = default) => renderer.FillCache(cancel);

    /// <summary>The track with this identifier, or null.</summary>
    public TrackEntry? Find(string id) => current.ById.GetValueOrDefault(id);

    /// <summary>Scans the music folder again for files added, changed or removed; the list keeps showing the last scan meanwhile.</summary>
    public void Rescan() => library?.Rescan();

    /// <summary>Copies files or folders into the music folder and lists them (nothing without a music folder); completes when the scan that lists them has started.</summary>
    public Task Import(IReadOnlyList<string> paths) => library?.Import(paths) ?? Task.CompletedTask;

    private void Publish(IReadOnlyList<TrackEntry> player)
    {
        var tracks = new List<TrackEntry>(builtIn.Count + player.Count);
        tracks.AddRange(builtIn);
        tracks.AddRange(player);
        var byId = new Dictionary<string, TrackEntry>(tracks.Count, StringComparer.Ordinal);
        foreach (var track in tracks) byId.TryAdd(track.Id, track);
        current = new Snapshot(tracks, byId, current.Version + 1);
    }

    private sealed record Snapshot(IReadOnlyList<TrackEntry> Tracks, Dictionary<string, TrackEntry> ById, int Version);
}
