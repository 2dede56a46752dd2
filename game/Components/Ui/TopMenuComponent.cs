using Assets.Common.Scripts.Components.Buttons;
using Assets.Common.Scripts.Components.Localization;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Extensions;
using Assets.Common.Scripts.Messaging;
using Assets.Scripts.Constants;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Scene;

namespace Assets.Scripts.Components.Ui;

/// <summary>
/// The genre bar of the main menu: two arrows step through the genres in their order without
/// wrapping (an arrow hides at its end), and the label names the current genre.
/// </summary>
public sealed class TopMenuComponent : Component
{
    private static readonly object[] NoArguments = [];

    private MessagingHub? messagingHub;
    private TrackFilters currentFilter;
    private TrackFilters[] allEnumsValues = [];

    // The display names, looked up once: naming an enumeration value boxes it.
    private readonly Dictionary<TrackFilters, string> filterNames = new();

    public required SimpleButton PreviousGenreButton { get; init; }

    public required SimpleButton NextGenreButton { get; init; }

    public required TextLocalizedComponent GenreText { get; init; }

    protected override void Start()
    {
        messagingHub = DiContainer.Resolve<MessagingHub>();
        allEnumsValues = Enum.GetValues<TrackFilters>();
        Array.Sort(allEnumsValues);
        foreach (var filter in allEnumsValues) filterNames[filter] = filter.GetName();
        currentFilter = TrackFilters.All;
        var hub = messagingHub;
        PreviousGenreButton.Initialize(_ =>
        {
            currentFilter--;
            hub.Send(new ApplyFilterMessage(currentFilter));
        });
        NextGenreButton.Initialize(_ =>
        {
            currentFilter++;
            hub.Send(new ApplyFilterMessage(currentFilter));
        });
    }

    protected override void Update()
    {
        if (allEnumsValues.Length == 0) return;
        var key = filterNames.TryGetValue(currentFilter, out var name) ? name : currentFilter.GetName();
        var label = GenreText;
        if (label.LocalizationKey != key) label.SetLocalizationKey(key, NoArguments);
        PreviousGenreButton.GameObject.SetActive(currentFilter != allEnumsValues[0]);
        NextGenreButton.GameObject.SetActive(currentFilter != allEnumsValues[^1]);
    }
}
