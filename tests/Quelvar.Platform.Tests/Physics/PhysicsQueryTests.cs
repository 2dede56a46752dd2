/*
 * Checks ray and overlap queries against boxes and spheres placed by the Box and Sphere helpers.
 * Results depend on geometry, on whether a collider is live and on registration order, so the
 * order in which a test creates its shapes is part of its setup. The driver is never stepped here:
 * moves, scaling and activation must show in the next query without a frame in between.
 */
using System.Numerics;
using Quelvar.Platform.Core;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Physics;
using Quelvar.Platform.Scene;
using PhysicsQueries = Quelvar.Platform.Physics.Physics;

namespace Quelvar.Platform.Tests.Physics;

public class PhysicsQueryTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    private static readonly Vector3 Down = -Vector3.UnitY;
    private readonly HeadlessDriver driver = new();

    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.49f, true)]
    [InlineData(0.6f, false)]
    public void LandingRayFindsATileTopWithinHalfAUnitBelow(float depthBelow, bool found)
    {
        // A flat tile whose top face lies depthBelow under the character at y = 0.
        var tile = Box("tile", new Vector3(0f, -depthBelow - 0.05f, 0f), new Vector3(1f, 0.1f, 1f));

        // The ray runs from y = 0.3 to y = -0.5, so a top at -0.49 is found and one at -0.6 is out
        // of reach.
        var hits = PhysicsQueries.RaycastAll(new Vector3(0f, 0.3f, 0f), Down, 0.8f);

        Assert.Equal(found, hits.Length == 1);
        if (found)
        {
            Assert.Same(tile, hits[0].Collider);
            Assert.Equal(0.3f + depthBelow, hits[0].Distance, 4);
            Assert.Equal(-depthBelow, hits[0].Point.Y, 4);
            Assert.Equal(1f, hits[0].Normal.Y, 4);
        }
    }

    [Fact]
    public void RayHitsComeNearestFirstThenInRegistrationOrderAndSkipWhatIsNotLive()
    {
        var far = Box("far", new Vector3(0f, -3f, 0f), Vector3.One);
        // The box and the sphere that follows both have their top at y = -0.5, a tie that
        // registration order must settle.
        var tieA = Box("tieA", new Vector3(0f, -1f, 0f), Vector3.One);
        var sphere = Sphere("sphere", new Vector3(0f, -1f, 0f), 0.5f);
        var hidden = Box("hidden", new Vector3(0f, -2f, 0f), Vector3.One);
        hidden.GameObject.SetActive(false);
        var disabled = Box("disabled", new Vector3(0f, -2f, 0f), Vector3.One);
        disabled.Enabled = false;
        var parent = new GameObject("parent", active: false);
        Box("child of inactive", new Vector3(0f, -2f, 0f), Vector3.One).Transform.SetParent(parent.Transform);
        var beside = Box("beside", new Vector3(5f, -1f, 0f), Vector3.One);

        // The direction has length 7, yet the distances expected below are in world units, so the
        // length of the direction must not scale them.
        var hits = PhysicsQueries.RaycastAll(Vector3.Zero, Down * 7f);

        Assert.Equal(new Collider[] { tieA, sphere, far }, hits.Select(h => h.Collider));
        Assert.Equal(new[] { 0.5f, 0.5f, 2.5f }, hits.Select(h => h.Distance));
        Assert.DoesNotContain(beside, hits.Select(h => h.Collider));

        var buffer = new RaycastHit[2];
        // Three shapes lie on the ray but the buffer holds two, so the count stops at 2 and the
        // nearest hits are kept.
        Assert.Equal(2, PhysicsQueries.RaycastNonAlloc(Vector3.Zero, Down, buffer));
        Assert.Equal(new Collider[] { tieA, sphere }, buffer.Select(h => h.Collider));
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Down, out var nearest, 1f));
        Assert.Same(tieA, nearest.Collider);
    }

    [Fact]
    public void BoxesTurnAndScaleWithTheirTransformAndSpheresScaleByTheLargestAxis()
    {
        var turned = Box("turned", new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 2f));
        // Turned by 45 degrees, the box points an edge at the ray. That edge is half a diagonal,
        // sqrt(2), from the centre, so it is hit at about 8.586 instead of 9.
        turned.Transform.LocalRotation = MathUtil.Euler(0f, 45f, 0f);
        var stretched = Box("stretched", new Vector3(10f, 0f, 0f), Vector3.One);
        stretched.Center = new Vector3(0.5f, 0f, 0f);
        stretched.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        var ball = Sphere("ball", new Vector3(0f, 0f, -10f), 0.5f);
        ball.Transform.LocalScale = new Vector3(1f, 3f, 1f);

        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var hitTurned));
        Assert.Same(turned, hitTurned.Collider);
        Assert.Equal(10f - MathF.Sqrt(2f), hitTurned.Distance, 3);

        // The local centre 0.5 is scaled by 4: the box spans x 10 to 14.
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, out var hitStretched));
        Assert.Equal(10f, hitStretched.Distance, 4);

        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hitBall));
        // The largest scale, 3, makes the radius 1.5 in every direction, so the hit is at 10 - 1.5
        // even though the scale along the ray is 1.
        Assert.Equal(8.5f, hitBall.Distance, 4);
    }

    [Fact]
    public void RaysThatStartInsideAShapeHitItAtDistanceZero()
    {
        var box = Box("box", Vector3.Zero, Vector3.One);
        var sphere = Sphere("sphere", new Vector3(0.2f, 0f, 0f), 0.5f);

        var hits = PhysicsQueries.RaycastAll(Vector3.Zero, Vector3.UnitY, 0.1f);

        // Both shapes contain the origin and tie at distance 0, so they come in the order they
        // were created.
        Assert.Equal(new Collider[] { box, sphere }, hits.Select(h => h.Collider));
        Assert.All(hits, h => Assert.Equal(0f, h.Distance));
    }

    [Fact]
    public void OverlapsComeInRegistrationOrderAndCountTouching()
    {
        var crystal = Sphere("crystal", new Vector3(0.3f, 0f, 0f), 0.1f);
        var tile = Box("tile", new Vector3(0f, -0.9f, 0f), Vector3.One);
        // The centres are 1 apart and the radii add up to exactly 1, so this sphere just touches
        // the query and must count.
        var touching = Sphere("touching", new Vector3(0f, 0f, 1f), 0.5f);
        var outside = Sphere("outside", new Vector3(0f, 0f, -1.2f), 0.5f);
        var inactive = Sphere("inactive", Vector3.Zero, 1f);
        inactive.GameObject.SetActive(false);
        var turned = Box("turned corner", new Vector3(1.1f, 0f, 0f), new Vector3(1f, 1f, 1f));
        // The turn brings a corner to about 1.1 - 0.707 = 0.393, inside the radius of 0.5;
        // unturned, the nearest face would be at 0.6 and miss.
        turned.Transform.LocalRotation = MathUtil.Euler(0f, 0f, 45f);

        var found = PhysicsQueries.OverlapSphere(Vector3.Zero, 0.5f);

        Assert.Equal(new Collider[] { crystal, tile, touching, turned }, found);
        Assert.DoesNotContain(outside, found);

        var buffer = new Collider[1];
        Assert.Equal(1, PhysicsQueries.OverlapSphereNonAlloc(Vector3.Zero, 0.5f, buffer));
        Assert.Same(crystal, buffer[0]);

        tile.GameObject.SetActive(false);
        tile.GameObject.SetActive(true);
        // Switching an object off and on registers its collider again, which moves the tile from
        // second place to last.
        Assert.Equal(new Collider[] { crystal, touching, turned, tile }, PhysicsQueries.OverlapSphere(Vector3.Zero, 0.5f));
    }

    [Fact]
    public void BadQueriesAreRefusedWithAClearMessage()
    {
        Box("box", Vector3.Zero, Vector3.One);

        var ray = Assert.Throws<ArgumentException>(() => PhysicsQueries.RaycastAll(Vector3.Zero, Vector3.Zero, 1f));
        Assert.Contains("non-zero direction", ray.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => PhysicsQueries.OverlapSphere(Vector3.Zero, -1f));
        // A negative length is not an error but finds nothing, even though the ray starts inside
        // the box.
        Assert.Empty(PhysicsQueries.RaycastAll(Vector3.Zero, Vector3.UnitX, -1f));
    }

    /// <summary>
    /// Colliders register in the order of these calls. The size is set after the collider is added,
    /// so queries must use its current value.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// Spheres share one registration order with boxes, so mixed results follow the order of
    /// creation across both kinds.
    /// </summary>
    private static SphereCollider Sphere(string name, Vector3 position, float radius)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }
}
