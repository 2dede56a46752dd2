/*
 * Pins how the static container stores instances: by the type named at registration, in order of
 * registration, with duplicates refused unless replacement is asked for. Since the container is
 * shared state, the engine context is created and disposed around each test. The nested service
 * counts its disposals, which shows who was disposed and how often.
 */
using Assets.Common.Scripts.DependencyInjection;
using Quelvar.Platform.Core;

namespace Quelvar.Common.Tests.Spine;

public class DiContainerTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    [Fact]
    public void KeysAreTheNamedTypeAndDuplicatesFailWithTheTypeName()
    {
        var service = new Service();
        DiContainer.RegisterInstance<IService>(service);
        Assert.Same(service, DiContainer.Resolve<IService>());

        // The service was stored under its interface, and a lookup by its class does not search
        // the stored instances for a match.
        var missing = Assert.Throws<InvalidOperationException>(() => DiContainer.Resolve<Service>());
        Assert.Equal($"{typeof(Service).FullName} is not registered", missing.Message);
        var twice = Assert.Throws<InvalidOperationException>(() => DiContainer.RegisterInstance<IService>(new Service()));
        Assert.Equal($"{typeof(IService).FullName} is already registered", twice.Message);
    }

    [Fact]
    public void ReplaceDisposesTheOldInstanceOnceAndKeepsItsPosition()
    {
        var first = new Service();
        var other = new object();
        var second = new Service();
        DiContainer.RegisterInstance(first);
        DiContainer.RegisterInstance(other);

        Assert.Same(second, DiContainer.RegisterInstance(second, replace: true));

        Assert.Equal(1, first.Disposals);
        Assert.Equal(0, second.Disposals);
        // The second instance takes over the slot of the first. A removal followed by an add would
        // give other, second instead.
        Assert.Equal(new object[] { second, other }, DiContainer.GetRegistrations());
    }

    [Fact]
    public void AnInstanceUnderTwoKeysIsListedOncePerKey()
    {
        var service = new Service();
        DiContainer.RegisterInstance(service);
        DiContainer.RegisterInstance<IService>(service);
        // The listing goes by key, so code that walks it must expect the same instance more than
        // once.
        Assert.Equal(new object[] { service, service }, DiContainer.GetRegistrations());
    }

    internal interface IService
    {
    }

    internal sealed class Service : IService, IDisposable
    {
        public int Disposals { get; private set; }

        public void Dispose() => Disposals++;
    }
}
