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

    public SimpleButton? PreviousGenreButton { get; set; }

    public SimpleButton? NextGenreButton { get; set; }

    public TextLocalizedComponent? GenreText { get; set; }

    protected override void Start()
    {
        messagingHub = DiContainer.Resolve<MessagingHub>();
        allEnumsValues = Enum.GetValues<TrackFilters>();
        Array.Sort(allEnumsValues);
        foreach (var filter in allEnumsValues) filterNames[filter] = filter.GetName();
        currentFilter = TrackFilters.All;
        var hub = messagingHub;
        Require(PreviousGenreButton).Initialize(_ =>
        {
            currentFilter--;
            hub.Send(new ApplyFilterMessage(currentFilter));
        });
        Require(NextGenreButton).Initialize(_ =>
        {
            currentFilter++;
            hub.Send(new ApplyFilterMessage(currentFilter));
        });
    }

    protected override void Update()
    {
        if (allEnumsValues.Length == 0) return;
        var key = filterNames.TryGetValue(currentFilter, out var name) ? name : currentFilter.GetName();
        var label = Require(GenreText);
        if (label.LocalizationKey != key) label.SetLocalizationKey(key, NoArguments);
        Require(PreviousGenreButton).GameObject.SetActive(currentFilter != allEnumsValues[0]);
        Require(NextGenreButton).GameObject.SetActive(currentFilter != allEnumsValues[^1]);
    }

    private T Require<T>(T? part) where T : class =>
        part ?? throw new InvalidOperationException($"Genre bar '{Name}' is missing its {typeof(T).Name}.");
}
