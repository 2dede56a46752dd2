using System.Globalization;
using Assets.Common.Scripts.Components.Buttons;
using Assets.Common.Scripts.Components.Localization;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Messaging;
using Assets.Scripts.Managers;
using Assets.Scripts.Models.Messages;
using Assets.Scripts.So;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Ui;

namespace Assets.Scripts.Components.Ui;

/// <summary>One row of the main menu's track list: author, title, the player's best and the play button of one track.</summary>
public sealed class TrackMenuItem : Component
{
    public const string BestKey = "Track.Best";

    private MessagingHub? messagingHub;
    private TrackSo? track;
    private RectTransform? rectTransform;

    public required SimpleButton PlayButtonComponent { get; init; }

    public required TextLabel AuthorText { get; init; }

    public required TextLabel TrackNameText { get; init; }

    /// <summary>The player's best on the track; hidden while there is none.</summary>
    public required TextLocalizedComponent BestText { get; init; }

    /// <summary>The row's own rectangle, through which the list places it.</summary>
    public RectTransform RectTransform => rectTransform ??= GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"Track row '{Name}' has no rectangle.");

    /// <summary>The track shown; null until <see cref="Initialize"/>.</summary>
    public TrackSo? Track => track;

    public void Initialize(TrackSo track)
    {
        messagingHub = DiContainer.Resolve<MessagingHub>();
        this.track = track;
        AuthorText.Text = TrackTexts.Author(track);
        TrackNameText.Text = track.TrackName;
        var hub = messagingHub;
        var id = track.Id;
        PlayButtonComponent.Initialize(_ => hub.Send(new PlayTrackMessage(id)));
        ShowBest();
    }

    /// <summary>Rows are kept while a run is played, so each showing of the list brings the best up to date.</summary>
    protected override void OnEnable() => ShowBest();

    private void ShowBest()
    {
        int? best = track is not null && DiContainer.IsRegistered<PersonalBestsManager>() ? DiContainer.Resolve<PersonalBestsManager>().GetBest(track.Id) : null;
        BestText.GameObject.SetActive(best is not null);
        if (best is { } score) BestText.SetLocalizationKey(BestKey, score.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Awake() => rectTransform = GetComponent<RectTransform>();

    protected override void Update()
    {
        if (track is not null && PlayButtonComponent is { } play) play.GameObject.SetActive(true);
    }
}
