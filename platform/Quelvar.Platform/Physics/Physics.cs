using System.Numerics;
using Quelvar.Platform.Scene;

namespace Quelvar.Platform.Physics;

/// <summary>
/// Queries over the live colliders of the current scene. Ray hits come nearest first, and hits at
/// the same distance in the order the colliders became live; overlaps come in the order the
/// colliders became live. The NonAlloc forms fill the caller's buffer and allocate nothing: when
/// it is too small they keep the first results in that order. Main thread only.
/// </summary>
public static class Physics
{
    // Scratch space of each thread: hosts on different threads query at the same time.
    [ThreadStatic]
    private static List<Collider>? live;
    [ThreadStatic]
    private static RaycastHit[]? scratchHits;

    private static List<Collider> Live => live ??= new List<Collider>();

    private static RaycastHit[] scratch => scratchHits ??= new RaycastHit[16];

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity)
    {
        var count = CollectHits(origin, direction, maxDistance);
        var hits = scratch.AsSpan(0, count).ToArray();
        Array.Clear(scratch, 0, count);
        return hits;
    }

    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(results);
        var count = CollectHits(origin, direction, maxDistance);
        var kept = Math.Min(count, results.Length);
        Array.Copy(scratch, results, kept);
        Array.Clear(scratch, 0, count);
        return kept;
    }

    /// <summary>The nearest hit, if any.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        var count = CollectHits(origin, direction, maxDistance);
        hit = count > 0 ? scratch[0] : default;
        Array.Clear(scratch, 0, count);
        return count > 0;
    }

    public static Collider[] OverlapSphere(Vector3 centre, float radius)
    {
        CheckRadius(radius);
        var found = new List<Collider>();
        CollectLive();
        foreach (var collider in Live)
        {
            if (collider.OverlapsSphere(centre, radius)) found.Add(collider);
        }

        Live.Clear();
        return found.ToArray();
    }

    public static int OverlapSphereNonAlloc(Vector3 centre, float radius, Collider[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckRadius(radius);
        CollectLive();
        var count = 0;
        for (var i = 0; i < Live.Count && count < results.Length; i++)
        {
            if (Live[i].OverlapsSphere(centre, radius)) results[count++] = Live[i];
        }

        Live.Clear();
        return count;
    }

    /// <summary>Fills <see cref="scratch"/> with the sorted hits and returns their number.</summary>
    private static int CollectHits(Vector3 origin, Vector3 direction, float maxDistance)
    {
        var length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            throw new ArgumentException($"A ray needs a finite origin and a non-zero direction, not {origin} towards {direction}.", nameof(direction));
        }

        if (float.IsNaN(maxDistance) || maxDistance < 0f) return 0;
        var unit = direction / length;
        CollectLive();
        var count = 0;
        foreach (var collider in Live)
        {
            if (!collider.Raycast(origin, unit, maxDistance, out var distance, out var normal)) continue;
            if (count == scratch.Length) Array.Resize(ref scratchHits, count * 2);

            // Insertion keeps colliders at equal distance in the order they became live.
            var at = count;
            while (at > 0 && scratch[at - 1].Distance > distance)
            {
                scratch[at] = scratch[at - 1];
                at--;
            }

            scratch[at] = new RaycastHit(collider, origin + unit * distance, distance, normal);
            count++;
        }

        Live.Clear();
        return count;
    }

    private static void CollectLive()
    {
        Live.Clear();
        SceneRegistry.CurrentOrThrow().FindLive(Live);
    }

    private static void CheckRadius(float radius)
    {
        if (float.IsNaN(radius) || radius < 0f) throw new ArgumentOutOfRangeException(nameof(radius), $"A sphere needs a radius of zero or more, not {radius}.");
    }
}
