using Assets.Common.Scripts.Contracts;

namespace Assets.Common.Scripts.Messaging;

/// <summary>A plain-object subscriber: subscribes in its constructor, unsubscribes in <see cref="Dispose"/>.</summary>
public abstract class MessagingSubscriber : IMessagingSubscriber, IDisposable
{
    protected readonly MessagingHub messagingHub;

    /// <param name="messagingHub">The hub it subscribes to at once and leaves when disposed.</param>
    /// <param name="subscribedMessages">The names, given here so they exist when the base subscribes.</param>
    protected MessagingSubscriber(MessagingHub messagingHub, IReadOnlyList<string> subscribedMessages)
    {
        SubscribedMessages = subscribedMessages;
        this.messagingHub = messagingHub;
        messagingHub.Subscribe(this);
    }

    public IReadOnlyList<string> SubscribedMessages { get; }

    public virtual void Dispose()
    {
        messagingHub.UnSubscribe(this);
        GC.SuppressFinalize(this);
    }

    public abstract void Notify(IHubMessage message);
}
