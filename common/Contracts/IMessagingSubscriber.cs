namespace Assets.Common.Scripts.Contracts;

/// <summary>Receives the hub messages whose names it lists.</summary>
public interface IMessagingSubscriber
{
    /// <summary>Message type names; fixed from construction until unsubscribing.</summary>
    IReadOnlyList<string> SubscribedMessages { get; }

    void Notify(IHubMessage message);
}
