using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.Messaging;
using Assets.Common.Scripts.Models.Messaging;
using Assets.Scripts.Models.Messages;

namespace Quelvar.Fawnstep.Testing;

/// <summary>Records every message of the game in the order in which the hub delivers them to it.</summary>
public sealed class MessageLog : IMessagingSubscriber
{
    private static readonly string[] names =
    {
        nameof(SaveMessage), nameof(PlayTrackMessage), nameof(GoToMainMenuMessage), nameof(InitialPlayClickedMessage),
        nameof(ResumeLevelMessage), nameof(PauseLevelMessage), nameof(StopLevelMessage), nameof(TileHittedMessage),
        nameof(PlayerDieMessage), nameof(CrystalCollectedMessage), nameof(NextTileUpdatedMessage), nameof(ContinueIsUsedMessage),
        nameof(SubmitScoresMessage), nameof(ScoreChangedMessage), nameof(TileDestroyedMessage), nameof(CirclDestroyedMessage),
        nameof(PlayAudioMessage), nameof(ChangeCameraMessage), nameof(OpenUiLayerMessage), nameof(CloseUiLayerMessage),
        nameof(ToggleUiLayerMessage), nameof(CloseAllUiLayersMessage),
    };

    private readonly List<IHubMessage> messages = new();

    /// <param name="hub">The hub whose messages are recorded.</param>
    /// <param name="record">False leaves the log empty, for runs whose memory use is measured.</param>
    public MessageLog(MessagingHub hub, bool record = true)
    {
        if (record) hub.Subscribe(this);
    }

    public IReadOnlyList<string> SubscribedMessages => names;

    public IReadOnlyList<IHubMessage> All => messages;

    public void Notify(IHubMessage message) => messages.Add(message);

    public int Count<T>() => messages.Count(m => m is T);

    public List<T> Of<T>() => messages.OfType<T>().ToList();

    /// <summary>The messages from <paramref name="start"/> on, as short descriptions such as "OpenUiLayerMessage PauseMenu".</summary>
    public List<string> Describe(int start = 0, Func<IHubMessage, bool>? filter = null) =>
        messages.Skip(start).Where(m => filter is null || filter(m)).Select(Describe).ToList();

    public void Clear() => messages.Clear();

    private static string Describe(IHubMessage message) => message switch
    {
        OpenUiLayerMessage open => $"Open {open.UiLayerType}",
        CloseUiLayerMessage close => $"Close {close.UiLayerType}",
        CloseAllUiLayersMessage all => all.Forced ? "CloseAll forced" : "CloseAll",
        ScoreChangedMessage score => $"Score {score.Score}",
        _ => message.GetType().Name.Replace("Message", string.Empty),
    };
}
