using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Assets.Common.Scripts.Components.Buttons;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.Contracts.Systems;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Helpers;
using Assets.Scripts.Components.System;
using Assets.Scripts.Constants;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Ui;

namespace Assets.Scripts.Components.Ui;

/// <summary>
/// The main menu: the track list of the current genre, the crystal count and the header buttons
/// of the settings and leaderboard panels. The back key asks whether to quit.
/// </summary>
public sealed class MainMenuLayerUi : BaseFawnstepLayerUi, IMessagingSubscriber, IBackButtonListener
{
    /// <summary>The crystal label's text: the crystal icon, then the count.</summary>
    public const string GemsFormat = "<sprite index=0>{0}";

    private static readonly CompositeFormat GemsComposite = CompositeFormat.Parse(GemsFormat);
    private static readonly string[] Messages = { nameof(ApplyFilterMessage) };

    private GameState? gameState;
    private float? rowHeight;
    private int shownGems = int.MinValue;
    private string? shownGemsText;

    public required GameObjectTemplate TrackmenuItemPf { get; init; }

    public required RectTransform TrackItemContainer { get; init; }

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

    /// <summary>The first track's play button, so Enter or A plays it at once; the settings button while the list is empty.</summary>
    public override Component DefaultFocus =>
        TrackItemContainer.Transform.ChildCount > 0 && TrackItemContainer.Transform.GetChild(0).GameObject.GetComponent<TrackMenuItem>() is { } first
            ? first.PlayButtonComponent
            : MenuButton;

    public bool ProcessBackButton()
    {
        messagingHub?.Send(new OpenUiLayerMessage(UiLayerTypes.ExitUiLayer));
        return true;
    }

    /// <summary>Rebuilds the list with the tracks of <paramref name="filter"/> (all tracks for <see cref="TrackFilters.All"/>), in catalogue order.</summary>
    public void ApplyFilter(TrackFilters filter)
    {
        var container = TrackItemContainer;
        var template = TrackmenuItemPf;
        var tracks = ResourcesContext.TrackSubContext.Tracks;
        RectTransformerHelper.DestroyAllChilds(container);
        var h = RowHeight(template);
        var n = 0;
        foreach (var track in tracks)
        {
            if (filter != TrackFilters.All && track.Filter != filter) continue;
            var row = template.Instantiate<TrackMenuItem>(container.Transform);
            row.RectTransform.AnchoredPosition = new Vector2(0f, -(h / 2f + n * h));
            row.Initialize(track);
            n++;
        }

        container.SizeDelta = new Vector2(0f, h / 2f + n * h);
        EmptyListNotice?.SetActive(n == 0);
    }

    protected override void Start()
    {
        ApplyFilter(TrackFilters.All);
        GemsCountText.Text = string.Empty;
    }

    protected override void Update()
    {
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

    /// <summary>
    /// The height of the row template's rectangle, measured once on a copy kept under an inactive
    /// holder without a rectangle, so it never comes to life and measures in its own units.
    /// </summary>
    private float RowHeight(GameObjectTemplate template)
    {
        if (rowHeight is { } known) return known;
        var holder = new GameObject("RowMeasure", active: false);
        var probe = template.Instantiate(holder.Transform);
        var rect = probe.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"Row template '{template.Name}' has no rectangle.");
        var height = RectTransformerHelper.GetHeight(rect);
        GameObject.Destroy(holder);
        rowHeight = height;
        return height;
    }
}
