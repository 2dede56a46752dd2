using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Messaging;
using Quelvar.Platform.Scene;

namespace Assets.Common.Scripts.Components;

/// <summary>
/// A scene component that subscribes to the hub once, before its first active frame, and
/// unsubscribes only when its object is destroyed.
/// </summary>
public abstract class MessagingSubscriberComponent : Component, IMessagingSubscriber
{
    protected MessagingHub? messagingHub;

    public abstract IReadOnlyList<string> SubscribedMessages { get; }

    public abstract void Notify(IHubMessage message);

    protected override void Start() => Initialize();

    protected virtual void Initialize()
    {
        messagingHub = DiContainer.Resolve<MessagingHub>();
        messagingHub.Subscribe(this);
    }

    protected override void OnDestroy()
    {
        messagingHub?.UnSubscribe(this);
    }
}
