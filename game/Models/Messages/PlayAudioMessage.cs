/*
 * Carries one clip, set at construction and read-only afterwards, through the messaging hub.
 */
using Assets.Common.Scripts.Contracts;
using Quelvar.Platform.Audio;

namespace Assets.Scripts.Models.Messages;

/// <summary>Play a clip once.</summary>
public sealed class PlayAudioMessage(AudioClip audioClip) : IHubMessage
{
    public AudioClip AudioClip { get; } = audioClip;
}
