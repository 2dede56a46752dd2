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
/// thread. Rings whose sub-lines are hidden, most of them, draw with a build of the shader that
/// leaves the sub-lines out: a software renderer runs both sides of a branch for every pixel.
/// Rings drawn with alpha blending are drawn in the order they were added; additive rings may be
/// drawn in any order, as their sum is the same.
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
    private readonly Pass resting;
    private readonly Pass revealed;

    // The camera's matrices (transform, view, projection) in one, worked out when a run of rings begins: they hold for the run.
    private Matrix4x4 camera;

    /// <param name="program">The ring shader with its sub-lines, whose properties the rings resolve.</param>
    /// <param name="withoutSubLines">The same shader built without its sub-lines.</param>
    /// <param name="mesh">The annulus ring.vs fits to each ring (see <see cref="MeshBuilder.RingBand"/>).</param>
    public RingBatch(ShaderProgram program, Shader withoutSubLines, RaylibMesh mesh)
    {
        this.program = program;
        this.mesh = mesh;
        emissionIndex = program.IndexOf("_Emission");
        fillIndex = program.IndexOf("_Fill");
        opacityIndex = program.IndexOf("_InactiveOpacity");
        glowIndexes = [program.IndexOf("_Glow1"), program.IndexOf("_Glow2"), program.IndexOf("_Glow3")];
        resting = new Pass(withoutSubLines);
        revealed = new Pass(program.Shader);
    }

    /// <summary>Whether this batch draws the renderer: the ring shader always draws on its own annulus.</summary>
    public static bool Draws(PlatformMaterial material) => material.Shader == ShaderKind.Ring;

    /// <summary>Adds a ring with the current camera's matrices; a full draw of its kind is drawn first.</summary>
    public void Add(MeshRenderer renderer, PlatformMaterial material)
    {
        var block = renderer.Properties;
        var opacity = program.Resolve(opacityIndex, material, block).X;
        var pass = RingExtent.ShowsSubLines(opacity) ? revealed : resting;
        // Blended over what is below it, a ring must follow the rings added before it.
        if (material.RenderMode != RenderMode.Additive) (pass == resting ? revealed : resting).Draw(mesh);
        if (pass.Count == Capacity) pass.Draw(mesh);
        if (resting.Count == 0 && revealed.Count == 0)
        {
            camera = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        }

        var colour = program.Resolve(emissionIndex, material, block);
        var fill = program.Resolve(fillIndex, material, block).X;
        var glow1 = program.Resolve(glowIndexes[0], material, block).X;
        var glow2 = program.Resolve(glowIndexes[1], material, block).X;
        var glow3 = program.Resolve(glowIndexes[2], material, block).X;
        // The fill's end, worked out once per ring: per pixel it would be an arc tangent.
        var end = MeshBuilder.OnCircle(fill, 1f);
        pass.Add(
            Raymath.MatrixMultiply(CoordinateSpace.ModelMatrix(renderer.Transform.LocalToWorldMatrix), camera),
            colour,
            new Vector4(fill, opacity, end.X, end.Y),
            new Vector4(glow1, glow2, glow3, 0f),
            RingExtent.Radii(colour, opacity, glow1, glow2, glow3));
    }

    /// <summary>Draws the rings added since the last flush.</summary>
    public void Flush()
    {
        resting.Draw(mesh);
        revealed.Draw(mesh);
    }

    // The rings waiting for one build of the shader, with its uniform locations.
    private sealed class Pass
    {
        private readonly Shader shader;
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

        public Pass(Shader shader)
        {
            this.shader = shader;
            mvpLocation = Rl.GetShaderLocation(shader, "ringMvp");
            emissionLocation = Rl.GetShaderLocation(shader, "ringEmission");
            shapeLocation = Rl.GetShaderLocation(shader, "ringShape");
            glowLocation = Rl.GetShaderLocation(shader, "ringGlow");
            bandLocation = Rl.GetShaderLocation(shader, "ringBand");
            Rl.SetShaderValue(shader, Rl.GetShaderLocation(shader, "segmentTurn"), 1f / RingExtent.Segments, ShaderUniformDataType.Float);
        }

        public int Count { get; private set; }

        public void Add(Matrix4x4 ringMvp, Vector4 ringEmission, Vector4 ringShape, Vector4 ringGlow, Vector4 ringBand)
        {
            mvp[Count] = ringMvp;
            emission[Count] = ringEmission;
            shape[Count] = ringShape;
            glow[Count] = ringGlow;
            band[Count] = ringBand;
            Count++;
        }

        // One instanced draw of the rings waiting, in the order they were added.
        public unsafe void Draw(RaylibMesh mesh)
        {
            if (Count == 0) return;
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableShader(shader.Id);
            fixed (Matrix4x4* matrices = mvp) Rlgl.SetUniformMatrices(mvpLocation, matrices, Count);
            SetVectors(emissionLocation, emission);
            SetVectors(shapeLocation, shape);
            SetVectors(glowLocation, glow);
            SetVectors(bandLocation, band);
            Rlgl.EnableVertexArray(mesh.VaoId);
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, Count);
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Count = 0;
        }

        private unsafe void SetVectors(int location, Vector4[] values)
        {
            fixed (Vector4* data = values) Rlgl.SetUniform(location, data, (int)ShaderUniformDataType.Vec4, Count);
        }
    }
}
