using Assets.Scripts.Components.Ui;
using Assets.Scripts.Content.Music;
using Assets.Scripts.Contexts;
using Assets.Scripts.So;
using Quelvar.Platform.Input;

namespace Assets.Scripts.Scene;

/// <summary>
/// Keeps the scene's track list equal to the catalogue's. The catalogue's scan replaces its list on
/// a worker; the scene's list (one asset per track) is made from it on a worker too, a long library
/// being tens of thousands of assets, and put in place on the main thread at the start of a frame.
/// A track that stays keeps its asset, so a row or a level holding it is never left with a stale
/// copy. Files dropped onto the window are handed to the catalogue from here.
/// </summary>
internal sealed class TrackListSync(TrackCatalogue catalogue, TrackSubContext context)
{
    private Dictionary<string, (TrackEntry Entry, TrackSo Asset)> made = new(StringComparer.Ordinal);
    private int shown = -1;
    private Task<(int Version, List<TrackSo> Assets)>? making;

    /// <summary>Makes the list at once, on this thread: for the first frame, so the built-in tracks are there from the start.</summary>
    public void UpdateNow()
    {
        var (version, assets) = Make(catalogue.Version, catalogue.Tracks);
        Show(version, assets);
    }

    public void Update()
    {
        // Files dropped onto the window join the library whichever screen is shown.
        if (DeviceInput.DroppedFiles.Count > 0) _ = catalogue.Import([.. DeviceInput.DroppedFiles]);
        context.IsScanning = catalogue.IsScanning;
        context.FoundCount = catalogue.FoundCount;
        if (making is { IsCompleted: true } done)
        {
            making = null;
            var (version, assets) = done.GetAwaiter().GetResult();
            Show(version, assets);
        }

        var latest = catalogue.Version;
        if (latest == shown || making is not null) return;
        making = MakeInBackground(latest, catalogue.Tracks);
    }

    // A method of its own: a lambda in Update would have its captures allocated on every frame, change or not.
    private Task<(int Version, List<TrackSo> Assets)> MakeInBackground(int version, IReadOnlyList<TrackEntry> tracks) =>
        Task.Run(() => Make(version, tracks));

    private void Show(int version, List<TrackSo> assets)
    {
        shown = version;
        context.Tracks = assets;
    }

    // One list is made at a time, so the assets kept from the last one are only ever touched here.
    private (int, List<TrackSo>) Make(int version, IReadOnlyList<TrackEntry> tracks)
    {
        var kept = new Dictionary<string, (TrackEntry, TrackSo)>(tracks.Count, StringComparer.Ordinal);
        var assets = new List<TrackSo>(tracks.Count);
        foreach (var entry in tracks)
        {
            var asset = made.TryGetValue(entry.Id, out var old) && ReferenceEquals(old.Entry, entry) ? old.Asset : New(entry);
            kept[entry.Id] = (entry, asset);
            assets.Add(asset);
        }

        made = kept;
        return (version, assets);
    }

    // Its search key is made with it, off the main thread, so the first letter typed over a long list costs no frame.
    private static TrackSo New(TrackEntry entry)
    {
        var asset = TrackSoFactory.Create(entry);
        _ = TrackSearch.Key(asset);
        return asset;
    }
}
