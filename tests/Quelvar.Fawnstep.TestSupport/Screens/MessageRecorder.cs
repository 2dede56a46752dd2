/*
 * Turns the hub's messages into text that a test can compare with an expected list. The
 * constructor gives the base class the hub and the message names to subscribe to, Notify adds one
 * line for each message delivered, and Take hands the lines over.
 */
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.Messaging;
using Assets.Common.Scripts.Models.Messaging;
using Assets.Common.Scripts.Models.Messaging.Settings;
using Assets.Scripts.Models.Messages;

namespace Quelvar.Fawnstep.Testing;

/// <summary>Writes down every message the screens send, in order, as short readable lines.</summary>
public sealed class MessageRecorder : MessagingSubscriber
{
    private static readonly string[] Names =
    [
        nameof(PlayTrackMessage), nameof(GoToMainMenuMessage), nameof(InitialPlayClickedMessage), nameof(PauseLevelMessage),
        nameof(ContinueIsUsedMessage), nameof(SubmitScoresMessage), nameof(ApplyFilterMessage), nameof(OpenUiLayerMessage),
        nameof(CloseUiLayerMessage), nameof(ToggleUiLayerMessage), nameof(CloseAllUiLayersMessage), nameof(LanguageChangedMessage),
        nameof(SoundSettingsUpdateMessage), nameof(SaveMessage),
    ];

    private readonly List<string> lines = new();

    public MessageRecorder(MessagingHub hub)
        : base(hub, Names)
    {
    }

    /// <summary>The lines since the last call, which forgets them.</summary>
    public string[] Take()
    {
        // Copied first, because Clear empties the list itself; the caller's array stays as it was.
        var taken = lines.ToArray();
        lines.Clear();
        return taken;
    }

    /// <summary>
    /// Types with a payload worth checking get their own arm, so closing all layers by force gives
    /// "CloseAll True". The rest fall to the last arm, where PauseLevelMessage becomes
    /// "PauseLevel".
    /// </summary>
    public override void Notify(IHubMessage message) => lines.Add(message switch
    {
        PlayTrackMessage play => $"PlayTrack {play.Id}",
        ApplyFilterMessage filter => $"ApplyFilter {filter.TrackFilter}",
        OpenUiLayerMessage open => $"Open {open.UiLayerType}",
        CloseUiLayerMessage close => $"Close {close.UiLayerType}",
        ToggleUiLayerMessage toggle => $"Toggle {toggle.UiLayerType}",
        CloseAllUiLayersMessage all => $"CloseAll {all.Forced}",
        LanguageChangedMessage language => $"LanguageChanged {language.Language}",
        SoundSettingsUpdateMessage sound => $"SoundSettingsUpdate {sound.Enabled}",
        _ => message.GetType().Name.Replace("Message", string.Empty, StringComparison.Ordinal),
    });
}
