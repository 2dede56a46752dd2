using Assets.Common.Scripts.Components;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Scripts.Components.System;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Audio;

namespace Assets.Scripts.Components.Go;

/// <summary>Plays single sounds on request, once each, when sound is on; a new request cuts the previous one off.</summary>
public sealed class BackgroundPlayer : MessagingSubscriberComponent
{
    private static readonly string[] subscribedMessages = { nameof(PlayAudioMessage) };

    private GameSettings? gameSettings;

    /// <summary>The source the sounds play on (scene value).</summary>
    public AudioSource? AudioSource { get; set; }

    /// <summary>The scene's resource context, resolved with the settings.</summary>
    public ResourcesContextComponent? ResourcesContext { get; private set; }

    public override IReadOnlyList<string> SubscribedMessages => subscribedMessages;

    public override void Notify(IHubMessage message)
    {
        if (message is not PlayAudioMessage play || gameSettings is null || !gameSettings.IsSoundEnabled || AudioSource is null) return;
        AudioSource.Clip = play.AudioClip;
        AudioSource.Loop = false;
        AudioSource.Play();
    }

    protected override void Start()
    {
        base.Start();
        gameSettings = DiContainer.Resolve<GameSettings>();
        ResourcesContext = DiContainer.Resolve<ResourcesContextComponent>();
    }
}
