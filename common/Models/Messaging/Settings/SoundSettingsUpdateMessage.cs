using Assets.Common.Scripts.Contracts;
using Quelvar.Platform.Audio;

namespace Assets.Common.Scripts.Models.Messaging.Settings;

/// <summary>The sound switch has changed; optionally carries a new menu music list.</summary>
public sealed class SoundSettingsUpdateMessage : IHubMessage
{
    public List<AudioClip>? AudioClips { get; set; }

    public bool Enabled { get; set; }
}
