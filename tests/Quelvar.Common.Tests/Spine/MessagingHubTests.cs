/*
 * Tests message delivery by type name: who is called, in what order, and what happens when
 * handlers send, throw or subscribe. Recorders write their name and the message type to a shared
 * log, so the order of the log is the order of the calls. The last test puts a real component on a
 * pooled object to follow its subscription through activation and destruction.
 */
using Assets.Common.Scripts.Components;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Messaging;
using Quelvar.Platform.Core;
using Quelvar.Platform.Scene;

namespace Quelvar.Common.Tests.Spine;

public class MessagingHubTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    private readonly MessagingHub hub = new();
    private readonly List<string> log = new();

    [Fact]
    public void SubscribersAreCalledInSubscriptionOrderAndOnlyForTheirNames()
    {
        var a = new Recorder("a", log, nameof(Ping), nameof(Pong), nameof(Other));
        var b = new Recorder("b", log, nameof(Ping));
        hub.Subscribe(a);
        hub.Subscribe(b);
        // A repeated subscription must change nothing: a is still called once per message and
        // keeps its place before b.
        hub.Subscribe(a);

        hub.Send(new Ping());
        hub.Send(new Pong());
        // No recorder names this message, and sending it must pass without an error or a log
        // entry.
        hub.Send(new Unheard());

        Assert.Equal(new[] { "a:Ping", "b:Ping", "a:Pong" }, log);
    }

    [Fact]
    public void UnsubscribedSubscriberIsSkippedAndReturnsAtTheEnd()
    {
        var a = new Recorder("a", log, nameof(Ping));
        var b = new Recorder("b", log, nameof(Ping));
        hub.Subscribe(a);
        hub.Subscribe(b);
        hub.UnSubscribe(a);
        hub.Send(new Ping());
        // The old place is not remembered, so a now stands behind b. The log holds one entry from
        // the first send and two from the second.
        hub.Subscribe(a);
        hub.Send(new Ping());

        Assert.Equal(new[] { "b:Ping", "b:Ping", "a:Ping" }, log);
    }

    [Fact]
    public void AMessageSentFromAHandlerIsDeliveredDepthFirst()
    {
        // The relay logs Ping and then sends Pong from inside its handler. That inner send runs to
        // its end before the outer one goes on, so the listener sees Pong before Ping.
        var relay = new Recorder("relay", log, nameof(Ping)) { OnNotify = _ => hub.Send(new Pong()) };
        var listener = new Recorder("l", log, nameof(Ping), nameof(Pong));
        hub.Subscribe(relay);
        hub.Subscribe(listener);

        hub.Send(new Ping());

        Assert.Equal(new[] { "relay:Ping", "l:Pong", "l:Ping" }, log);
    }

    [Fact]
    public void AFailingHandlerStopsTheDeliveryAndReachesTheSender()
    {
        hub.Subscribe(new Recorder("bad", log, nameof(Ping)) { OnNotify = _ => throw new InvalidOperationException("boom") });
        hub.Subscribe(new Recorder("next", log, nameof(Ping)));
        Assert.Throws<InvalidOperationException>(() => hub.Send(new Ping()));
        // The recorder logs before it runs its action, so the failing one appears here and the
        // next one was not reached.
        Assert.Equal(new[] { "bad:Ping" }, log);

        // Changing the subscribers of a name while it is delivered is refused.
        var late = new Recorder("late", log, nameof(Pong));
        // The late recorder listens for the very name being delivered, so subscribing it alters
        // the list in use.
        hub.Subscribe(new Recorder("adder", log, nameof(Pong)) { OnNotify = _ => hub.Subscribe(late) });
        hub.Subscribe(new Recorder("second", log, nameof(Pong)));
        Assert.Throws<InvalidOperationException>(() => hub.Send(new Pong()));
    }

    [Fact]
    public void APooledComponentSubscribesOnceAcrossActivations()
    {
        DiContainer.Reset();
        // The driver is not kept: it is built for its effect on the engine, whose frames are run
        // through Engine.Current below.
        new HeadlessDriver(0.1f);
        DiContainer.RegisterInstance(hub);
        var pooled = new GameObject("tile", active: false).AddComponent(new SubscriberComponent(log));

        // Each round is one use of the pooled object. A subscription made per activation would
        // show up as a second log entry.
        for (var i = 0; i < 2; i++)
        {
            pooled.GameObject.SetActive(true);
            Quelvar.Platform.Core.Engine.Current.RunFrame(0.1f);
            pooled.GameObject.SetActive(false);
        }

        // The object is inactive at this point and still gets the message, so switching it off
        // does not unsubscribe it.
        hub.Send(new Ping());
        Assert.Equal(new[] { "component:Ping" }, log);

        GameObject.Destroy(pooled.GameObject);
        // A frame runs so that the destruction takes effect before the next send. The log must
        // then stay at one entry.
        Quelvar.Platform.Core.Engine.Current.RunFrame(0.1f);
        hub.Send(new Ping());
        Assert.Single(log);
        DiContainer.Reset();
    }

    private sealed class Ping : IHubMessage
    {
    }

    private sealed class Pong : IHubMessage
    {
    }

    private sealed class Other : IHubMessage
    {
    }

    private sealed class Unheard : IHubMessage
    {
    }

    private sealed class Recorder(string name, List<string> log, params string[] names) : IMessagingSubscriber
    {
        public Action<IHubMessage>? OnNotify { get; init; }

        public IReadOnlyList<string> SubscribedMessages { get; } = names;

        public void Notify(IHubMessage message)
        {
            log.Add($"{name}:{message.GetType().Name}");
            // Runs after the log entry, so an action that throws or sends again still leaves its
            // own call on record first.
            OnNotify?.Invoke(message);
        }
    }

    private sealed class SubscriberComponent(List<string> log) : MessagingSubscriberComponent
    {
        public override IReadOnlyList<string> SubscribedMessages { get; } = new[] { nameof(Ping) };

        public override void Notify(IHubMessage message) => log.Add($"component:{message.GetType().Name}");
    }
}
