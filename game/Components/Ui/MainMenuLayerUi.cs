using System.Collections;
using System.Globalization;
using System.Text;
using Assets.Common.Scripts.Components.Buttons;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.Contracts.Systems;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Scripts.Components.System;
using Assets.Scripts.Constants;
using Assets.Scripts.Managers;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;
using Assets.Scripts.So;
using Quelvar.Platform.Input;
using Quelvar.Platform.Timing;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Ui;

namespace Assets.Scripts.Components.Ui;

/// <summary>
/// The main menu: the track list of the current genre, the crystal count and the header buttons
/// of the settings and leaderboard panels. The back key asks whether to quit. Typing while the menu
/// is on top narrows the list to the tracks whose title or author holds the typed text; the list
/// follows the catalogue as the player's music is found or rescanned.
/// </summary>
public sealed class MainMenuLayerUi : BaseFawnstepLayerUi, IMessagingSubscriber, IBackButtonListener
{
    /// <summary>The crystal label's text: the crystal icon, then the count.</summary>
    public const string GemsFormat = "<sprite index=0>{0}";

    private static readonly CompositeFormat GemsComposite = CompositeFormat.Parse(GemsFormat);
    private static readonly string[] Messages = { nameof(ApplyFilterMessage) };

    private readonly List<TrackSo> visible = new();
    private readonly TrackSearch search = new();
    private GameState? gameState;
    private UiLayersManager? layers;
    private TrackFilters genre = TrackFilters.All;
    private int listedVersion = -1;
    private bool started;

    private int shownGems = int.MinValue;
    private string? shownGemsText;

    public required GameObjectTemplate TrackmenuItemPf { get; init; }

    public required RectTransform TrackItemContainer { get; init; }

    /// <summary>Shows the list through a few reused rows.</summary>
    public required TrackListView TrackList { get; init; }

    /// <summary>The library line over the list: the typed filter, the scan's progress and the number of tracks.</summary>
    public required LibraryStatusComponent LibraryStatus { get; init; }

    /// <summary>Scans the player's music folder again.</summary>
    public required SimpleButton RescanButton { get; init; }

    public required SimpleButton MenuButton { get; init; }

    public required SimpleButton RatingButton { get; init; }

    public required TextLabel GemsCountText { get; init; }

    public required ResourcesContextComponent ResourcesContext { get; init; }

    /// <summary>Shown instead of the list while the genre has no tracks; optional.</summary>
    public GameObject? EmptyListNotice { get; set; }

    public IReadOnlyList<string> SubscribedMessages => Messages;

    public override IEnumerator Initialize()
    {
        yield return base.Initialize();
        var hub = messagingHub!;
        hub.Subscribe(this);
        gameState = DiContainer.Resolve<GameState>();
        layers = DiContainer.Resolve<UiLayersManager>();
        RescanButton.Initialize(_ => ResourcesContext.TrackSubContext.Rescan?.Invoke());
        MenuButton.Initialize(_ =>
        {
            hub.Send(new CloseUiLayerMessage(UiLayerTypes.RatingUiLayer));
            hub.Send(new ToggleUiLayerMessage(UiLayerTypes.SettingsUiLayer));
        });
        RatingButton.Initialize(_ =>
        {
            hub.Send(new CloseUiLayerMessage(UiLayerTypes.SettingsUiLayer));
            hub.Send(new ToggleUiLayerMessage(UiLayerTypes.RatingUiLayer));
        });
    }

    public void Notify(IHubMessage message)
    {
        if (message is ApplyFilterMessage filter) ApplyFilter(filter.TrackFilter);
    }

    /// <summary>The text typed to narrow the list; empty shows every track of the genre.</summary>
    public string SearchText => search.Text;

    /// <summary>The first track's play button, so Enter or A plays it at once; the settings button while the list is empty.</summary>
    public override Component DefaultFocus =>
        TrackItemContainer.Transform.ChildCount > 0 && TrackItemContainer.Transform.GetChild(0).GameObject.GetComponent<TrackMenuItem>() is { } first
            ? first.PlayButtonComponent
            : MenuButton;

    public bool ProcessBackButton()
    {
        // Backspace erases the typed filter first (whichever of this and the typing is read first in the frame); Escape clears it; only an empty filter asks to quit.
        if (DeviceInput.Erases > 0 && (search.Text.Length > 0 || search.ErasedFrame == Time.FrameCount)) return true;
        if (search.Text.Length > 0)
        {
            search.Clear();
            ShowList(keepPosition: false);
            return true;
        }

        messagingHub?.Send(new OpenUiLayerMessage(UiLayerTypes.ExitUiLayer));
        return true;
    }

    /// <summary>Shows the tracks of <paramref name="filter"/> (all tracks for <see cref="TrackFilters.All"/>) that match the typed text, in catalogue order, from the top.</summary>
    public void ApplyFilter(TrackFilters filter)
    {
        genre = filter;
        ShowList(keepPosition: false);
    }

    private void ShowList(bool keepPosition)
    {
        var context = ResourcesContext.TrackSubContext;
        listedVersion = context.Version;
        visible.Clear();
        foreach (var track in context.Tracks)
        {
            if (genre != TrackFilters.All && track.Filter != genre) continue;
            if (!search.Matches(track)) continue;
            visible.Add(track);
        }

        TrackList.Show(visible, keepPosition);
        EmptyListNotice?.SetActive(visible.Count == 0);
    }

    protected override void Start()
    {
        started = true;
        ApplyFilter(TrackFilters.All);
        GemsCountText.Text = string.Empty;
    }

    protected override void Update()
    {
        var context = ResourcesContext.TrackSubContext;
        var typed = IsOnTop() && search.Read(DeviceInput.TypedText, DeviceInput.Erases);
        if (started && (typed || context.Version != listedVersion)) ShowList(keepPosition: !typed);
        LibraryStatus.Show(search.Text, context.IsScanning, context.FoundCount, visible.Count);
        if (gameState is null || GemsCountText is not { } label) return;
        // Formatting only when the count or the label changed keeps the frame free of allocations.
        var gems = gameState.GemsCount;
        if (gems == shownGems && ReferenceEquals(label.Text, shownGemsText)) return;
        var text = string.Format(CultureInfo.InvariantCulture, GemsComposite, gems);
        if (label.Text != text) label.Text = text;
        shownGems = gems;
        shownGemsText = label.Text;
    }

    protected override void OnDestroy() => messagingHub?.UnSubscribe(this);

    private bool IsOnTop() => layers is { OpenedLayers: { Count: > 0 } opened } && ReferenceEquals(opened[^1], this);
}
