using System.Numerics;
using Quelvar.Platform.Rendering;
using Quelvar.Platform.Scene;
using Raylib_cs;
using PlatformMaterial = Quelvar.Platform.Rendering.Material;
using RaylibMesh = Raylib_cs.Mesh;
using Rl = Raylib_cs.Raylib;

namespace Quelvar.Platform.Raylib.Rendering;

/// <summary>
/// Draws rings of the ring shader in instanced draws of up to <see cref="Capacity"/>: a level shows
/// dozens of them, and every separate draw costs a software renderer its state changes on the main
/// thread. Instances are drawn in the order they were added, so batching a run of rings that were
/// to be drawn one after another blends exactly as separate draws would.
/// </summary>
internal sealed class RingBatch
{
    /// <summary>Rings per draw; ring.vs holds arrays of this length.</summary>
    public const int Capacity = 16;

    private readonly ShaderProgram program;
    private readonly RaylibMesh mesh;
    private readonly int emissionIndex;
    private readonly int fillIndex;
    private readonly int opacityIndex;
    private readonly int[] glowIndexes;
    private readonly int mvpLocation;
    private readonly int emissionLocation;
    private readonly int shapeLocation;
    private readonly int glowLocation;
    private readonly int bandLocation;
    private readonly Matrix4x4[] mvp = new Matrix4x4[Capacity];
    private readonly Vector4[] emission = new Vector4[Capacity];
    private readonly Vector4[] shape = new Vector4[Capacity];
    private readonly Vector4[] glow = new Vector4[Capacity];
    private readonly Vector4[] band = new Vector4[Capacity];
    private int count;

    public RingBatch(ShaderProgram program, RaylibMesh mesh)
    {
        this.program = program;
        this.mesh = mesh;
        emissionIndex = program.IndexOf("_Emission");
        fillIndex = program.IndexOf("_Fill");
        opacityIndex = program.IndexOf("_InactiveOpacity");
        glowIndexes = [program.IndexOf("_Glow1"), program.IndexOf("_Glow2"), program.IndexOf("_Glow3")];
        var shader = program.Shader;
        mvpLocation = Rl.GetShaderLocation(shader, "ringMvp");
        emissionLocation = Rl.GetShaderLocation(shader, "ringEmission");
        shapeLocation = Rl.GetShaderLocation(shader, "ringShape");
        glowLocation = Rl.GetShaderLocation(shader, "ringGlow");
        bandLocation = Rl.GetShaderLocation(shader, "ringBand");
        Rl.SetShaderValue(shader, Rl.GetShaderLocation(shader, "segmentTurn"), 1f / RingExtent.Segments, ShaderUniformDataType.Float);
    }

    /// <summary>Whether this batch draws the renderer: the ring shader always draws on its own annulus.</summary>
    public static bool Draws(PlatformMaterial material) => material.Shader == ShaderKind.Ring;

    /// <summary>Adds a ring with the current camera's matrices; a full batch is drawn first.</summary>
    public void Add(MeshRenderer renderer, PlatformMaterial material)
    {
        if (count == Capacity) Flush();
        var block = renderer.Properties;
        var model = Raymath.MatrixMultiply(CoordinateSpace.ModelMatrix(renderer.Transform.LocalToWorldMatrix), Rlgl.GetMatrixTransform());
        mvp[count] = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        var colour = program.Resolve(emissionIndex, material, block);
        var fill = program.Resolve(fillIndex, material, block).X;
        var opacity = program.Resolve(opacityIndex, material, block).X;
        var glow1 = program.Resolve(glowIndexes[0], material, block).X;
        var glow2 = program.Resolve(glowIndexes[1], material, block).X;
        var glow3 = program.Resolve(glowIndexes[2], material, block).X;
        var end = FillEnd(fill);
        emission[count] = colour;
        shape[count] = new Vector4(fill, opacity, end.X, end.Y);
        glow[count] = new Vector4(glow1, glow2, glow3, 0f);
        band[count] = RingExtent.Radii(colour, opacity, glow1, glow2, glow3);
        count++;
    }

    /// <summary>Draws the rings added since the last flush, in one instanced draw.</summary>
    public unsafe void Flush()
    {
        if (count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(program.Shader.Id);
        fixed (Matrix4x4* matrices = mvp) Rlgl.SetUniformMatrices(mvpLocation, matrices, count);
        SetVectors(emissionLocation, emission);
        SetVectors(shapeLocation, shape);
        SetVectors(glowLocation, glow);
        SetVectors(bandLocation, band);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        count = 0;
    }

    /// <summary>The unit vector at <paramref name="fill"/> of a turn clockwise from the top, in the mesh's own axes.</summary>
    public static Vector2 FillEnd(float fill)
    {
        // Worked out once per ring: per pixel it would be an arc tangent.
        var angle = fill * 2f * MathF.PI;
        return new Vector2(MathF.Sin(angle), MathF.Cos(angle));
    }

    private unsafe void SetVectors(int location, Vector4[] values)
    {
        fixed (Vector4* data = values) Rlgl.SetUniform(location, data, (int)ShaderUniformDataType.Vec4, count);
    }
}
