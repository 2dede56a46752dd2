/*
 * Tests the object pool on a headless engine with two kinds of item: numbered tiles, which reveal
 * the order of reuse, and rings, which hold state to reset. A kind is registered with its limit
 * first, and can then be filled, taken and released. Idle copies wait inactive under the container
 * object and move to the caller's parent when taken. Release puts an item back or destroys it,
 * depending on the limit.
 */
using System.Numerics;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.Models.Pooling;
using Assets.Common.Scripts.Systems;
using Quelvar.Platform.Core;
using Quelvar.Platform.Scene;

namespace Quelvar.Common.Tests.Spine;

public class ObjectPoolingSystemTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    private readonly HeadlessDriver driver = new(0.1f);
    private readonly ObjectPoolingSystem pool;
    private readonly GameObjectTemplate tiles;
    private readonly GameObjectTemplate rings;
    private readonly Transform container;
    private int built;

    public ObjectPoolingSystemTests()
    {
        container = new GameObject("pool").Transform;
        pool = new ObjectPoolingSystem(container);
        // The counter goes up with each copy built, so a tile's number tells whether it was reused
        // or newly made.
        tiles = new GameObjectTemplate("tile", go => go.AddComponent(new Tile { Number = ++built })) { LocalPosition = new Vector3(0, 1, 0), LocalScale = new Vector3(2, 2, 2) };
        rings = new GameObjectTemplate("ring", go => go.AddComponent<Ring>());
    }

    [Fact]
    public void IdleCopiesComeOutOldestFirstAndReleasedOnesGoToTheBack()
    {
        pool.Register<Tile>(new ObjectPoolingSettings { MaxItemsCount = 3 });
        pool.Fill<Tile>(tiles);
        Assert.All(container.Children, c => Assert.False(c.GameObject.ActiveSelf));

        var parent = new GameObject("lane").Transform;
        var first = pool.Get<Tile>(tiles, parent);
        Assert.Equal(1, first.Number);
        Assert.True(first.GameObject.ActiveInHierarchy);
        Assert.False(first.Released);
        Assert.Same(parent, first.Transform.Parent);
        // The template's local position must hold under the new parent too, so moving the copy
        // from the container may not shift it.
        Assert.Equal(new Vector3(0, 1, 0), first.Transform.LocalPosition);

        pool.Release(first);
        Assert.True(first.Released);
        // After 1 was taken, 2 and 3 were idle, and the release put 1 behind them. These three
        // calls empty the pool again.
        Assert.Equal(new[] { 2, 3, 1 }, new[] { pool.Get<Tile>(tiles, parent), pool.Get<Tile>(tiles, parent), pool.Get<Tile>(tiles, parent) }.Select(t => t.Number));

        // Nothing is idle now, so the pool builds a fourth copy instead of failing. The limit of 3
        // does not cap how many are in use.
        var fresh = pool.Get<Tile>(tiles, parent);
        Assert.Equal(4, fresh.Number);
        Assert.Equal(new Vector3(2, 2, 2), fresh.Transform.LocalScale);
    }

    [Fact]
    public void ReleasingAboveTheLimitDestroysAndStatefulItemsResetAfterwards()
    {
        pool.Register<Ring>(new ObjectPoolingSettings { MaxItemsCount = 1 });
        // ToList takes all three rings at once. A lazy sequence would mix taking with releasing
        // and could hand out the same ring again.
        var taken = Enumerable.Range(0, 3).Select(_ => pool.Get<Ring>(rings, null)).ToList();
        foreach (var ring in taken) pool.Release(ring);
        driver.Step();

        // The limit is compared with the idle count before each release: 0 and 1 are not above 1,
        // so two rings are kept, and at 2 the third is destroyed.
        Assert.Equal(2, pool.IdleCount<Ring>());
        Assert.True(taken[0].ResetCalled && taken[1].ResetCalled);
        Assert.False(taken[2].GameObject.Exists);
    }

    [Fact]
    public void RegistrationErrorsNameTheType()
    {
        var missing = Assert.Throws<InvalidOperationException>(() => pool.Fill<Tile>(tiles));
        Assert.Equal($"Type '{typeof(Tile).FullName}' has no settings", missing.Message);
        pool.Register<Tile>(new ObjectPoolingSettings());
        var twice = Assert.Throws<InvalidOperationException>(() => pool.Register<Tile>(new ObjectPoolingSettings()));
        Assert.Equal($"'{typeof(Tile).FullName}' is already registered", twice.Message);
    }

    private sealed class Tile : Component, IObjectPoolingItem
    {
        public int Number { get; init; }

        public bool Released { get; set; }
    }

    private sealed class Ring : Component, IObjectPoolingWithStateItem
    {
        public bool Released { get; set; }

        public bool ResetCalled { get; private set; }

        /// <summary>
        /// Stores the flag as it stands at the time of the call, so the test also proves that
        /// Released was set before the reset ran.
        /// </summary>
        public void Release() => ResetCalled = Released;
    }
}
