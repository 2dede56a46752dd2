using System.Numerics;
using Quelvar.Platform.Core;
using Quelvar.Platform.Raylib.Text;
using Quelvar.Platform.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quelvar.Platform.Raylib.Rendering;

/// <summary>
/// Draws the current scene through its camera (see <see cref="SceneCameras"/>): opaque meshes,
/// then transparent and additive meshes by sorting order and far to near, then particles, then
/// 3D text. Faces are drawn from both sides; depth sorts what overlaps. Reuses its lists, so a
/// steady scene is drawn without allocating.
/// </summary>
internal sealed class SceneDrawPass : IDrawPass, IDisposable
{
    private readonly MeshLibrary meshes = new();
    private readonly ShaderLibrary shaders;
    private readonly ParticleDrawer particles = new();
    private readonly TextDrawer3D texts;
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<ParticleEffect> effects = new();
    private readonly List<Text3D> textItems = new();
    private TransparentItem[] blended = new TransparentItem[64];

    public SceneDrawPass(string shaderFolder, FontLibrary fonts)
    {
        shaders = new ShaderLibrary(shaderFolder);
        texts = new TextDrawer3D(fonts);
    }

    /// <summary>Renderers drawn in the last frame, for diagnostics and tests.</summary>
    public int DrawnRenderers { get; private set; }

    public void Draw(in FrameInfo frame)
    {
        var scene = Engine.Current.Scene;
        if (!SceneCameras.TryGetView(scene, out var view))
        {
            Rl.ClearBackground(Raylib_cs.Color.Black);
            DrawnRenderers = 0;
            return;
        }

        Rl.ClearBackground(ColorConvert.ToRaylib(view.ClearColor));
        var camera = new Camera3D(
            CoordinateSpace.ToRaylib(view.Position),
            CoordinateSpace.ToRaylib(view.Position + view.Forward),
            CoordinateSpace.ToRaylib(view.Up),
            view.FieldOfView,
            CameraProjection.Perspective);
        Rlgl.SetClipPlanes(Math.Max(view.NearClip, 0.001f), Math.Max(view.FarClip, view.NearClip + 0.01f));
        for (var i = 0; i < shaders.All.Count; i++) shaders.All[i].SetViewPosition(camera.Position);

        Rl.BeginMode3D(camera);
        Rlgl.DisableBackfaceCulling();
        DrawMeshes(scene, view.Position);
        DrawParticles(scene, camera);
        DrawTexts(scene);
        Rlgl.EnableBackfaceCulling();
        Rl.EndMode3D();
    }

    public void Dispose()
    {
        particles.Dispose();
        shaders.Dispose();
        meshes.Dispose();
    }

    private void DrawMeshes(Scene.Scene scene, Vector3 eye)
    {
        renderers.Clear();
        scene.FindLive(renderers);
        var count = 0;
        var drawn = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var material = renderer.SharedMaterial;
            if (!renderer.Visible || material is null) continue;
            drawn++;
            if (material.RenderMode == RenderMode.Opaque)
            {
                DrawMesh(renderer, material);
                continue;
            }

            if (count == blended.Length) Array.Resize(ref blended, count * 2);
            blended[count++] = new TransparentItem { Renderer = renderer, Distance = Vector3.DistanceSquared(renderer.Transform.Position, eye), Sequence = i };
        }

        renderers.Clear();
        DrawnRenderers = drawn;
        if (count == 0) return;

        blended.AsSpan(0, count).Sort(TransparentItem.DrawOrder);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (var i = 0; i < count; i++)
        {
            var renderer = blended[i].Renderer;
            var material = renderer.SharedMaterial!;
            Rl.BeginBlendMode(material.RenderMode == RenderMode.Additive ? BlendMode.Additive : BlendMode.Alpha);
            DrawMesh(renderer, material);
            blended[i].Renderer = null!;
        }

        Rl.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    private void DrawMesh(MeshRenderer renderer, Quelvar.Platform.Rendering.Material material)
    {
        var program = shaders[material.Shader];
        program.Bind(material, renderer.Properties);
        var world = renderer.Transform.LocalToWorldMatrix;
        var mesh = renderer.Mesh == MeshKind.Ring && material.Shader == ShaderKind.Ring && !ShowsSubLines(material, renderer.Properties)
            ? meshes.RingBand
            : meshes[renderer.Mesh];
        Rl.DrawMesh(mesh, program.RaylibMaterial, CoordinateSpace.ModelMatrix(world));
    }

    // The ring shader reveals its inner sub-lines as _InactiveOpacity drops below 1.
    private static bool ShowsSubLines(Quelvar.Platform.Rendering.Material material, MaterialPropertyBlock block) =>
        (block.TryGetFloat("_InactiveOpacity", out var opacity) || material.TryGetFloat("_InactiveOpacity", out opacity)) && opacity < 1f;

    private void DrawParticles(Scene.Scene scene, Camera3D camera)
    {
        effects.Clear();
        scene.FindLive(effects);
        if (effects.Count == 0) return;
        Rlgl.DisableDepthMask();
        Rl.BeginBlendMode(BlendMode.Additive);
        foreach (var effect in effects) particles.Draw(effect, camera);
        Rl.EndBlendMode();
        Rlgl.EnableDepthMask();
        effects.Clear();
    }

    private void DrawTexts(Scene.Scene scene)
    {
        textItems.Clear();
        scene.FindLive(textItems);
        if (textItems.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var text in textItems)
        {
            if (text.Visible) texts.Draw(text);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        textItems.Clear();
    }
}
