using Assets.Common.Scripts.Contracts;

namespace Assets.Common.Scripts.Messaging;

/// <summary>
/// Synchronous publish/subscribe channel. <see cref="Send"/> delivers to every subscriber of the
/// message's class name in subscription order before it returns; a message sent from a handler is
/// delivered completely first (depth first).
/// </summary>
public sealed class MessagingHub
{
    private readonly Dictionary<string, List<IMessagingSubscriber>> subcribers = new();
    private readonly Dictionary<Type, string> names = new();
    private readonly Dictionary<string, int> delivering = new();

    public void Subscribe(IMessagingSubscriber newSubscriber)
    {
        foreach (var name in newSubscriber.SubscribedMessages)
        {
            if (!subcribers.TryGetValue(name, out var list))
            {
                subcribers[name] = new List<IMessagingSubscriber> { newSubscriber };
                continue;
            }

            if (list.Contains(newSubscriber)) continue;
            GuardNotDelivering(name);
            list.Add(newSubscriber);
        }
    }

    public void UnSubscribe(IMessagingSubscriber toRemoveSubscriber)
    {
        foreach (var name in toRemoveSubscriber.SubscribedMessages)
        {
            if (!subcribers.TryGetValue(name, out var list) || !list.Contains(toRemoveSubscriber)) continue;
            GuardNotDelivering(name);
            list.Remove(toRemoveSubscriber);
        }
    }

    public void Send(IHubMessage message)
    {
        var name = NameOf(message.GetType());
        if (!subcribers.TryGetValue(name, out var list)) return;

        // The live list is walked without a copy, so it must not change under the walk.
        delivering[name] = delivering.GetValueOrDefault(name) + 1;
        try
        {
            for (var i = 0; i < list.Count; i++) list[i].Notify(message);
        }
        finally
        {
            delivering[name]--;
        }
    }

    private void GuardNotDelivering(string name)
    {
        if (delivering.GetValueOrDefault(name) > 0)
        {
            throw new InvalidOperationException($"The subscribers of '{name}' cannot change while it is being delivered.");
        }
    }

    private string NameOf(Type type)
    {
        if (!names.TryGetValue(type, out var name))
        {
            name = type.Name;
            names[type] = name;
        }

        return name;
    }
}
