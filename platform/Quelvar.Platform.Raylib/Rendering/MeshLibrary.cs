/*
 * Builds each mesh on the CPU through MeshBuilder, copies it into raylib's own buffers and uploads
 * it once, so draws only look it up. Construction needs raylib's window and graphics context to
 * exist already. The library owns the uploads until Dispose, so the mesh values it hands out must
 * not be used after that.
 */
using Quelvar.Platform.Rendering;
using RaylibMesh = Raylib_cs.Mesh;
using Rl = Raylib_cs.Raylib;

namespace Quelvar.Platform.Raylib.Rendering;

/// <summary>One uploaded mesh per <see cref="MeshKind"/>, and the ring shader's own annulus, built at start-up.</summary>
internal sealed class MeshLibrary : IDisposable
{
    private readonly RaylibMesh[] meshes;

    public MeshLibrary()
    {
        var kinds = Enum.GetValues<MeshKind>();
        meshes = new RaylibMesh[kinds.Length];
        // The enum's value is the array slot, so kinds must run from 0 without gaps; one that
        // Build doesn't know throws here.
        foreach (var kind in kinds) meshes[(int)kind] = Upload(MeshBuilder.Build(kind));
        RingBand = Upload(MeshBuilder.RingBand());
    }

    public RaylibMesh this[MeshKind kind] => meshes[(int)kind];

    /// <summary>The annulus the ring shader sizes per draw; see <see cref="MeshBuilder.RingBand"/>.</summary>
    public RaylibMesh RingBand { get; }

    public void Dispose()
    {
        foreach (var mesh in meshes) Rl.UnloadMesh(mesh);
        Rl.UnloadMesh(RingBand);
    }

    private static RaylibMesh Upload(MeshGeometry geometry)
    {
        var mesh = new RaylibMesh(geometry.VertexCount, geometry.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        // These spans view the buffers allocated above, so they can't be taken earlier.
        var vertices = mesh.VerticesAs<System.Numerics.Vector3>();
        var normals = mesh.NormalsAs<System.Numerics.Vector3>();
        var texCoords = mesh.TexCoordsAs<System.Numerics.Vector2>();
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < geometry.VertexCount; i++)
        {
            vertices[i] = geometry.Positions[i];
            normals[i] = geometry.Normals[i];
            texCoords[i] = geometry.TexCoords[i];
        }

        for (var i = 0; i < geometry.Indices.Count; i++) indices[i] = geometry.Indices[i];
        // Passed by ref because the upload writes the vertex array and buffer ids into the struct;
        // false asks for static buffers.
        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }
}
