/*
 * Joins the one-per-type survival rule of the inherited Awake to a hub subscription that begins
 * when the Initialize routine takes its first step and lasts until the object is destroyed.
 */
using System.Collections;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Messaging;

namespace Assets.Common.Scripts.Components;

/// <summary>A surviving subscriber that subscribes in its start-up initialisation routine.</summary>
public abstract class UnDestroyableMessagingSubscriberComponent : UndDestroyableComponent, IMessagingSubscriber, IInitializable
{
    protected MessagingHub? messagingHub;

    public abstract IReadOnlyList<string> SubscribedMessages { get; }

    public virtual IEnumerator Initialize()
    {
        messagingHub = DiContainer.Resolve<MessagingHub>();
        messagingHub.Subscribe(this);
        yield return null;
    }

    public abstract void Notify(IHubMessage message);

    protected override void OnDestroy()
    {
        // The hub is still null if the object is destroyed before Initialize has run.
        messagingHub?.UnSubscribe(this);
    }
}
