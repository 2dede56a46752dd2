using Assets.Common.Scripts.Components.Localization;
using Assets.Scripts.Constants;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Ui;

namespace Assets.Scripts.Components.Ui;

/// <summary>
/// The line over the track list: what the player typed (or how to find a track), a spinning
/// indicator while the music folder is scanned, and how many tracks were found or are listed.
/// Texts change only when what they show does.
/// </summary>
public sealed class LibraryStatusComponent : Component
{
    private string? shownSearch;
    private bool? shownScanning;
    private int shownCount = -1;

    public required TextLabel SearchText { get; init; }

    /// <summary>Shows the hint while nothing is typed.</summary>
    public required TextLocalizedComponent SearchHint { get; init; }

    public required TextLocalizedComponent CountText { get; init; }

    /// <summary>Spins while the scan runs.</summary>
    public required GameObject ScanIndicator { get; init; }

    public void Show(string search, bool scanning, int found, int listed)
    {
        if (!ReferenceEquals(search, shownSearch))
        {
            shownSearch = search;
            SearchText.Text = search;
            SearchText.GameObject.SetActive(search.Length > 0);
            SearchHint.GameObject.SetActive(search.Length == 0);
        }

        var count = scanning ? found : listed;
        if (scanning == shownScanning && count == shownCount) return;
        shownScanning = scanning;
        shownCount = count;
        ScanIndicator.SetActive(scanning);
        CountText.SetLocalizationKey(scanning ? LocalizationKeys.LibraryScanning : LocalizationKeys.LibraryCount, count);
    }
}
