using Assets.Common.Scripts.Components.Buttons;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Messaging;
using Assets.Scripts.Models.Messages;
using Assets.Scripts.So;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Ui;

namespace Assets.Scripts.Components.Ui;

/// <summary>One row of the main menu's track list: author, title and the play button of one track.</summary>
public sealed class TrackMenuItem : Component
{
    private MessagingHub? messagingHub;
    private TrackSo? track;
    private RectTransform? rectTransform;

    public required SimpleButton PlayButtonComponent { get; init; }

    public required TextLabel AuthorText { get; init; }

    public required TextLabel TrackNameText { get; init; }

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
    }

    protected override void Awake() => rectTransform = GetComponent<RectTransform>();

    protected override void Update()
    {
        if (track is not null && PlayButtonComponent is { } play) play.GameObject.SetActive(true);
    }
}
