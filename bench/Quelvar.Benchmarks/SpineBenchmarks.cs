/*
 * Times one tick over six listeners and one message sent to three subscribers. Setup registers the
 * listeners in the shared container, lets the tick system pick them up and subscribes the
 * receivers to the hub. The benchmarks then only call Tick and Send, and the handlers do no more
 * than count.
 */
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Messaging;
using Assets.Common.Scripts.Systems;
using BenchmarkDotNet.Attributes;

namespace Quelvar.Benchmarks;

/// <summary>The framework's per-frame spine: ticking the listeners and delivering a hub message.</summary>
[MemoryDiagnoser]
public class SpineBenchmarks
{
    private readonly TickSystem tickSystem = new();
    private readonly MessagingHub hub = new();
    private readonly PingMessage message = new();

    [GlobalSetup]
    public void Setup()
    {
        // The container is static, so it is cleared of earlier registrations before the listeners
        // go in.
        DiContainer.Reset();
        DiContainer.RegisterInstance(new Listener(0f));
        DiContainer.RegisterInstance(new Listener2(0f));
        DiContainer.RegisterInstance(new Listener3(0f));
        DiContainer.RegisterInstance(new Listener4(1f));
        DiContainer.RegisterInstance(new Listener5(0f));
        DiContainer.RegisterInstance(new Listener6(15f));
        // Has to follow the registrations, since it is what makes the tick system take up the
        // listeners.
        tickSystem.UpdateRegistrations();
        for (var i = 0; i < 3; i++) hub.Subscribe(new Subscriber());
    }

    [Benchmark]
    public void TickSixListeners() => tickSystem.Tick();

    [Benchmark]
    public void SendToThreeSubscribers() => hub.Send(message);

    public sealed class PingMessage : IHubMessage
    {
    }

    /// <summary>
    /// Five empty subclasses derive from this one, so each of the six registrations has a type of
    /// its own while the work per tick stays the same.
    /// </summary>
    private class Listener(float interval) : TickSystemListener
    {
        public int Count { get; private set; }

        public override float? Interval { get; set; } = interval;

        public override void TickWithInterval() => Count++;
    }

    private sealed class Listener2(float i) : Listener(i);

    private sealed class Listener3(float i) : Listener(i);

    private sealed class Listener4(float i) : Listener(i);

    private sealed class Listener5(float i) : Listener(i);

    private sealed class Listener6(float i) : Listener(i);

    private sealed class Subscriber : IMessagingSubscriber
    {
        private int received;

        /// <summary>
        /// Messages are matched by type name, so this entry must equal the name of the message
        /// class that is sent.
        /// </summary>
        public IReadOnlyList<string> SubscribedMessages { get; } = new[] { nameof(PingMessage) };

        public void Notify(IHubMessage message) => received++;
    }
}
