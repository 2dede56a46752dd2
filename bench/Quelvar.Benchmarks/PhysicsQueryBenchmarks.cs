/*
 * Times two physics queries against a fixed scene that SetUp builds once. Both write their results
 * into arrays made in advance and return the count, so the benchmarks themselves allocate no
 * result storage.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quelvar.Platform.Core;
using Quelvar.Platform.Physics;
using Quelvar.Platform.Scene;

namespace Quelvar.Benchmarks;

/// <summary>The landing checks on a level's worth of live colliders: 8 tiles with a crystal each and 45 other objects.</summary>
[MemoryDiagnoser]
public class PhysicsQueryBenchmarks
{
    private readonly RaycastHit[] hits = new RaycastHit[16];
    private readonly Collider[] overlaps = new Collider[16];

    [GlobalSetup]
    public void SetUp()
    {
        _ = new HeadlessDriver();
        for (var i = 0; i < 8; i++)
        {
            var tile = new GameObject("tile");
            // The remainder makes x cycle through -2.6, -1.3, 0, 1.3 and 2.6, while z grows by
            // 3.2: tile 7 sits at x 0, z 22.4.
            tile.Transform.LocalPosition = new Vector3((i % 5 - 2) * 1.3f, -0.6f, i * 3.2f);
            tile.AddComponent<BoxCollider>().Size = new Vector3(1.1f, 0.18f, 1.1f);
            var crystal = new GameObject("crystal", tile.Transform);
            // Relative to the tile: 0.6 above its -0.6 puts the crystal's centre at height 0.
            crystal.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
            crystal.AddComponent<SphereCollider>().Radius = 0.2f;
        }

        for (var i = 0; i < 45; i++) new GameObject("ring").AddComponent<SphereCollider>().Transform.LocalPosition = new Vector3(0f, 2f, 10f + i);
    }

    [Benchmark]
    public int LandingRay() => Physics.RaycastNonAlloc(new Vector3(0f, 0.3f, 0f), -Vector3.UnitY, hits, 0.8f);

    [Benchmark]
    public int CrystalOverlap() => Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.4f, overlaps);
}
