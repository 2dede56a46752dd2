/*
 * Checks the geometry MeshBuilder generates for the mesh kinds. One test applies the general rules
 * to every kind: valid indices, unit normals and a box of side 1 around the origin. The others pin
 * down the tube's inward faces and the ring's direction of turn.
 */
using System.Numerics;
using Quelvar.Platform.Raylib.Rendering;
using Quelvar.Platform.Rendering;

namespace Quelvar.Platform.Raylib.Tests.Rendering;

public class MeshBuilderTests
{
    [Fact]
    public void EveryKindBuildsIndexedTrianglesWithUnitNormalsWithinItsUnitBox()
    {
        foreach (var kind in Enum.GetValues<MeshKind>())
        {
            var mesh = MeshBuilder.Build(kind);
            Assert.True(mesh.TriangleCount > 0, $"{kind} has no triangles.");
            Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
            Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
            // The extra 0.0001 allows for float rounding at the box's faces.
            Assert.All(mesh.Positions, p => Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f, $"{kind} reaches {p}."));
        }
    }

    [Fact]
    public void TheTubeRunsAlongZAndIsSeenFromInside()
    {
        var tube = MeshBuilder.Build(MeshKind.Tube);

        Assert.Equal(-0.5f, tube.Positions.Min(p => p.Z), 4);
        Assert.Equal(0.5f, tube.Positions.Max(p => p.Z), 4);
        for (var i = 0; i < tube.VertexCount; i++)
        {
            var radial = new Vector3(tube.Positions[i].X, tube.Positions[i].Y, 0f);
            Assert.Equal(0.5f, radial.Length(), 4);
            // A dot product of -1 means the normal points straight at the axis, so the wall is lit
            // and seen from within.
            Assert.Equal(-1f, Vector3.Dot(Vector3.Normalize(radial), tube.Normals[i]), 4);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0.5f)]
    [InlineData(0.25f, 0.5f, 0f)]
    [InlineData(0.5f, 0f, -0.5f)]
    public void TurnsRunClockwiseFromTheTopAsSeenAlongZ(float turn, float x, float y)
    {
        // Follows x = r·sin and y = r·cos of the turn, so a quarter turn at radius 0.5 gives (0.5,
        // 0).
        var p = MeshBuilder.OnCircle(turn, 0.5f);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);

        var ring = MeshBuilder.Build(MeshKind.Ring);
        // The ring's texture X holds the turn and Y = 1 marks its outer edge. First throws if no
        // vertex lies at this turn, so the segments must meet the quarter turns.
        var outer = Enumerable.Range(0, ring.VertexCount).First(i => MathF.Abs(ring.TexCoords[i].X - turn) < 1e-4f && ring.TexCoords[i].Y == 1f);
        Assert.Equal(x, ring.Positions[outer].X, 4);
        Assert.Equal(y, ring.Positions[outer].Y, 4);
    }
}
