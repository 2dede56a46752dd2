using Assets.Scripts.Content.Music;
using Assets.Scripts.Contexts;
using Assets.Scripts.So;
using Quelvar.Platform.Input;

namespace Assets.Scripts.Scene;

/// <summary>
/// Keeps the scene's track list equal to the catalogue's, on the main thread at the start of each
/// frame: the catalogue's scan replaces its list on a worker, the screens read the scene's. A track
/// that stays keeps its asset, so a row or a level holding it is never left with a stale copy.
/// Files dropped onto the window are handed to the catalogue from here.
/// </summary>
internal sealed class TrackListSync(TrackCatalogue catalogue, TrackSubContext context)
{
    private Dictionary<string, (TrackEntry Entry, TrackSo Asset)> made = new(StringComparer.Ordinal);
    private int shown = -1;

    public void Update()
    {
        // Files dropped onto the window join the library whichever screen is shown.
        if (DeviceInput.DroppedFiles.Count > 0) _ = catalogue.Import([.. DeviceInput.DroppedFiles]);
        context.IsScanning = catalogue.IsScanning;
        context.FoundCount = catalogue.FoundCount;
        var version = catalogue.Version;
        if (version == shown) return;
        shown = version;
        var tracks = catalogue.Tracks;
        var kept = new Dictionary<string, (TrackEntry, TrackSo)>(tracks.Count, StringComparer.Ordinal);
        var assets = new List<TrackSo>(tracks.Count);
        foreach (var entry in tracks)
        {
            var asset = made.TryGetValue(entry.Id, out var old) && ReferenceEquals(old.Entry, entry) ? old.Asset : TrackSoFactory.Create(entry);
            kept[entry.Id] = (entry, asset);
            assets.Add(asset);
        }

        made = kept;
        context.Tracks = assets;
    }
}
