using System.Globalization;
using Assets.Common.Scripts.Components;
using Assets.Common.Scripts.Components.Buttons;
using Assets.Common.Scripts.Components.Localization;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.Messaging;
using Assets.Common.Scripts.Models.Messaging.Settings;
using Assets.Scripts.Managers;
using Assets.Scripts.Models.Messages;
using Assets.Scripts.So;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Ui;

namespace Assets.Scripts.Components.Ui;

/// <summary>
/// One row of the main menu's track list: author, title, the player's best and the play button of
/// one track. A language switch relabels the author of a track that names none.
/// </summary>
public sealed class TrackMenuItem : MessagingSubscriberComponent
{
    public const string BestKey = "Track.Best";

    private static readonly string[] Messages = { nameof(LanguageChangedMessage) };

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

    /// <summary>The track shown; null until <see cref="Initialize(TrackSo)"/>.</summary>
    public TrackSo? Track => track;

    public override IReadOnlyList<string> SubscribedMessages => Messages;

    public void Initialize(TrackSo track)
    {
        this.track = track;
        AuthorText.Text = TrackTexts.Author(track);
        TrackNameText.Text = track.TrackName;
        var hub = DiContainer.Resolve<MessagingHub>();
        var id = track.Id;
        PlayButtonComponent.Initialize(_ => hub.Send(new PlayTrackMessage(id)));
        ShowBest();
    }

    public override void Notify(IHubMessage message)
    {
        if (message is LanguageChangedMessage && track is not null) AuthorText.Text = TrackTexts.Author(track);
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
