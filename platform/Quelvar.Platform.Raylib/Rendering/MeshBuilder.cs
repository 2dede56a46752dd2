using System.Numerics;
using Quelvar.Platform.Rendering;

namespace Quelvar.Platform.Raylib.Rendering;

/// <summary>
/// Builds the unit meshes of <see cref="MeshKind"/>. Angles around Z start at +Y and run towards
/// +X, so that for a camera looking along +Z they go clockwise from the top; texture u follows
/// that angle (0 to 1) on discs, rings and the tube. Faces are drawn from both sides.
/// </summary>
internal static class MeshBuilder
{
    // Few segments suffice, and every triangle costs a software renderer its setup: the shaders light
    // discs and rings at rest by radius per pixel and have faded them out before the mesh's edges,
    // so a 32-gon, whose outer edge comes no nearer the centre than 0.4976, cuts off nothing visible.
    private const int CircleSegments = 32;

    // The ring shader draws on its own annulus (RingBand); any other shader shows this mesh's hard
    // edges, so they stay fine.
    private const int RingSegments = 96;

    // The tube's lines along its length fall on these segments' edges: fewer would move them. Along
    // its length one segment is exact (the shader works from interpolated position and v, both
    // linear along a flat face), and every triangle a software renderer bins costs it time.
    private const int TubeSegments = 96;

    // The ball is lit per pixel from interpolated normals, so only its outline shows the polygon:
    // 11.25-degree steps keep it within a quarter pixel of the circle up to 100 pixels across.
    private const int SphereRings = 16;

    public static MeshGeometry Build(MeshKind kind) => kind switch
    {
        MeshKind.Box => Box(),
        MeshKind.Disc => Annulus(0f, 0.5f, CircleSegments),
        MeshKind.Ring => Annulus(0.3f, 0.5f, RingSegments),
        MeshKind.Tube => Tube(),
        MeshKind.Sphere => Sphere(SphereRings, SphereRings * 2),
        MeshKind.Crystal => Crystal(),
        MeshKind.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "There is no built-in mesh of this kind."),
    };

    /// <summary>
    /// The ring shader's annulus: ring.vs places its vertices at the radii each draw's light needs
    /// (see <see cref="RingExtent"/>), so only their turn (u) and side (v: 0 inner, 1 outer) count.
    /// </summary>
    public static MeshGeometry RingBand() => Annulus(0.3f, 0.5f, RingExtent.Segments);

    /// <summary>The point at <paramref name="turn"/> (0 to 1, clockwise from the top) on a circle of <paramref name="radius"/>.</summary>
    public static Vector2 OnCircle(float turn, float radius)
    {
        var angle = turn * 2f * MathF.PI;
        return new Vector2(MathF.Sin(angle) * radius, MathF.Cos(angle) * radius);
    }

    private static MeshGeometry Box()
    {
        var mesh = new MeshGeometry();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in axes)
        {
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(normal, u);
            var centre = normal * 0.5f;
            var a = mesh.AddVertex(centre - u * 0.5f - v * 0.5f, normal, new Vector2(0f, 0f));
            var b = mesh.AddVertex(centre + u * 0.5f - v * 0.5f, normal, new Vector2(1f, 0f));
            var c = mesh.AddVertex(centre + u * 0.5f + v * 0.5f, normal, new Vector2(1f, 1f));
            var d = mesh.AddVertex(centre - u * 0.5f + v * 0.5f, normal, new Vector2(0f, 1f));
            mesh.AddQuad(a, b, c, d);
        }

        return mesh;
    }

    private static MeshGeometry Annulus(float inner, float outer, int segments)
    {
        var mesh = new MeshGeometry();
        var normal = -Vector3.UnitZ;
        for (var i = 0; i <= segments; i++)
        {
            var turn = (float)i / segments;
            var p = OnCircle(turn, outer);
            var q = OnCircle(turn, inner);
            mesh.AddVertex(new Vector3(q, 0f), normal, new Vector2(turn, 0f));
            mesh.AddVertex(new Vector3(p, 0f), normal, new Vector2(turn, 1f));
            if (i > 0) mesh.AddQuad(2 * i - 2, 2 * i - 1, 2 * i + 1, 2 * i);
        }

        return mesh;
    }

    private static MeshGeometry Tube()
    {
        var mesh = new MeshGeometry();
        for (var j = 0; j <= 1; j++)
        {
            var v = j;
            for (var i = 0; i <= TubeSegments; i++)
            {
                var turn = (float)i / TubeSegments;
                var p = OnCircle(turn, 0.5f);
                var inward = -Vector3.Normalize(new Vector3(p, 0f));
                mesh.AddVertex(new Vector3(p, v - 0.5f), inward, new Vector2(turn, v));
                if (i > 0 && j > 0)
                {
                    var row = (TubeSegments + 1) * j + i;
                    var below = row - (TubeSegments + 1);
                    mesh.AddQuad(below - 1, below, row, row - 1);
                }
            }
        }

        return mesh;
    }

    private static MeshGeometry Sphere(int rings, int segments)
    {
        var mesh = new MeshGeometry();
        for (var j = 0; j <= rings; j++)
        {
            var polar = MathF.PI * j / rings;
            for (var i = 0; i <= segments; i++)
            {
                var azimuth = 2f * MathF.PI * i / segments;
                var normal = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                mesh.AddVertex(normal * 0.5f, normal, new Vector2((float)i / segments, (float)j / rings));
                if (i > 0 && j > 0)
                {
                    var row = (segments + 1) * j + i;
                    var above = row - (segments + 1);
                    mesh.AddQuad(above - 1, above, row, row - 1);
                }
            }
        }

        return mesh;
    }

    private static MeshGeometry Crystal()
    {
        const int sides = 6;
        var mesh = new MeshGeometry();
        var top = new Vector3(0f, 0.5f, 0f);
        var bottom = new Vector3(0f, -0.5f, 0f);
        for (var i = 0; i < sides; i++)
        {
            var a2 = OnCircle((float)i / sides, 0.3f);
            var b2 = OnCircle((float)(i + 1) / sides, 0.3f);
            var a = new Vector3(a2.X, 0f, a2.Y);
            var b = new Vector3(b2.X, 0f, b2.Y);
            Facet(mesh, top, a, b);
            Facet(mesh, bottom, b, a);
        }

        return mesh;
    }

    private static void Facet(MeshGeometry mesh, Vector3 tip, Vector3 a, Vector3 b)
    {
        // Flat facets, each with its own vertices, so the gem catches light face by face.
        var normal = Vector3.Normalize(Vector3.Cross(a - tip, b - tip));
        if (Vector3.Dot(normal, (tip + a + b) / 3f) < 0f) normal = -normal;
        var i = mesh.AddVertex(tip, normal, new Vector2(0.5f, tip.Y > 0f ? 1f : 0f));
        var j = mesh.AddVertex(a, normal, new Vector2(0f, 0.5f));
        var k = mesh.AddVertex(b, normal, new Vector2(1f, 0.5f));
        mesh.AddTriangle(i, j, k);
    }

    private static MeshGeometry Quad()
    {
        var mesh = new MeshGeometry();
        var normal = -Vector3.UnitZ;
        var a = mesh.AddVertex(new Vector3(-0.5f, -0.5f, 0f), normal, new Vector2(0f, 0f));
        var b = mesh.AddVertex(new Vector3(0.5f, -0.5f, 0f), normal, new Vector2(1f, 0f));
        var c = mesh.AddVertex(new Vector3(0.5f, 0.5f, 0f), normal, new Vector2(1f, 1f));
        var d = mesh.AddVertex(new Vector3(-0.5f, 0.5f, 0f), normal, new Vector2(0f, 1f));
        mesh.AddQuad(a, b, c, d);
        return mesh;
    }
}
