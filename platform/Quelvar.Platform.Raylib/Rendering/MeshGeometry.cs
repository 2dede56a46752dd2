/*
 * Gathers a mesh as parallel vertex lists plus 16-bit triangle indices into them, which
 * MeshLibrary later copies into raylib's buffers.
 */
using System.Numerics;

namespace Quelvar.Platform.Raylib.Rendering;

/// <summary>Vertex data of one built-in mesh, in the platform's local space, before upload.</summary>
internal sealed class MeshGeometry
{
    public List<Vector3> Positions { get; } = new();

    public List<Vector3> Normals { get; } = new();

    public List<Vector2> TexCoords { get; } = new();

    public List<ushort> Indices { get; } = new();

    public int VertexCount => Positions.Count;

    public int TriangleCount => Indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 texCoord)
    {
        // The last number handed out is therefore 65534, so it survives the cast to ushort in
        // AddTriangle.
        if (Positions.Count == ushort.MaxValue) throw new InvalidOperationException("A mesh holds at most 65535 vertices.");
        Positions.Add(position);
        Normals.Add(normal);
        TexCoords.Add(texCoord);
        return Positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    /// <summary>
    /// Corners go round the outline, as the split runs from a to c: 0, 1, 2, 3 gives triangles 0 1
    /// 2 and 0 2 3.
    /// </summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }
}
