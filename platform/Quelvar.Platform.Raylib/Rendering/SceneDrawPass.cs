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
/// steady scene is drawn without allocating. With a scene scale below 1 the scene is drawn into a
/// smaller target and stretched over the window (see <see cref="ScaledSceneTarget"/>); a scene with
/// nothing to draw is only a clear of the window either way.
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
    private readonly ScaledSceneTarget? scaled;
    private readonly RingBatch rings;
    private TransparentItem[] blended = new TransparentItem[64];

    // Cached, so filtering the lists allocates no delegate per frame.
    private static readonly Predicate<MeshRenderer> HasNothingToDraw = r => !r.Visible || r.SharedMaterial is null;
    private static readonly Predicate<Text3D> IsHidden = t => !t.Visible;

    public SceneDrawPass(string shaderFolder, FontLibrary fonts, float scale = 1f)
    {
        shaders = new ShaderLibrary(shaderFolder);
        texts = new TextDrawer3D(fonts);
        rings = new RingBatch(shaders[ShaderKind.Ring], shaders.Variant(ShaderKind.Ring, "SUB_LINES_HIDDEN"), meshes.RingBand);
        if (scale < 1f) scaled = new ScaledSceneTarget(scale, shaders.Fragment("stretch.fs"));
    }

    /// <summary>The scene's resolution as a fraction of the window's: 1, or less on a software renderer.</summary>
    public float Scale => scaled?.Scale ?? 1f;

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

        Gather(scene);
        if (renderers.Count == 0 && effects.Count == 0 && textItems.Count == 0)
        {
            Rl.ClearBackground(ColorConvert.ToRaylib(view.ClearColor));
            return;
        }

        scaled?.Begin(frame);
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
        DrawMeshes(view.Position);
        DrawParticles(camera);
        DrawTexts();
        Rlgl.EnableBackfaceCulling();
        Rl.EndMode3D();
        scaled?.End(frame);
    }

    public void Dispose()
    {
        scaled?.Dispose();
        particles.Dispose();
        shaders.Dispose();
        meshes.Dispose();
    }

    // Collects what the frame draws: live visible renderers with a material, live effects, live texts.
    private void Gather(Scene.Scene scene)
    {
        renderers.Clear();
        scene.FindLive(renderers);
        renderers.RemoveAll(HasNothingToDraw);
        DrawnRenderers = renderers.Count;
        effects.Clear();
        scene.FindLive(effects);
        textItems.Clear();
        scene.FindLive(textItems);
        textItems.RemoveAll(IsHidden);
    }

    private void DrawMeshes(Vector3 eye)
    {
        var count = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var material = renderer.SharedMaterial!;
            if (material.RenderMode == RenderMode.Opaque)
            {
                DrawMesh(renderer, material, null);
                continue;
            }

            if (count == blended.Length) Array.Resize(ref blended, count * 2);
            blended[count++] = new TransparentItem { Renderer = renderer, Distance = Vector3.DistanceSquared(renderer.Transform.Position, eye), Sequence = i };
        }

        renderers.Clear();
        if (count == 0) return;

        blended.AsSpan(0, count).Sort(TransparentItem.DrawOrder);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (var i = 0; i < count; i++)
        {
            var renderer = blended[i].Renderer;
            var material = renderer.SharedMaterial!;
            Rl.BeginBlendMode(BlendOf(material));
            DrawMesh(renderer, material, i + 1 < count ? blended[i + 1].Renderer : null);
            blended[i].Renderer = null!;
        }

        Rl.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    // Draws one renderer; next is the one drawn after it in the same state, if any.
    private void DrawMesh(MeshRenderer renderer, Quelvar.Platform.Rendering.Material material, MeshRenderer? next)
    {
        if (RingBatch.Draws(material))
        {
            // A ring joins the batch, which is drawn once the next item is not a ring drawn alike.
            rings.Add(renderer, material);
            if (next?.SharedMaterial is not { } nextMaterial || !RingBatch.Draws(nextMaterial) || BlendOf(nextMaterial) != BlendOf(material)) rings.Flush();
            return;
        }

        var program = shaders[material.Shader];
        program.Bind(material, renderer.Properties);
        Rl.DrawMesh(meshes[renderer.Mesh], program.RaylibMaterial, CoordinateSpace.ModelMatrix(renderer.Transform.LocalToWorldMatrix));
    }

    private static BlendMode BlendOf(Quelvar.Platform.Rendering.Material material) => material.RenderMode == RenderMode.Additive ? BlendMode.Additive : BlendMode.Alpha;

    private void DrawParticles(Camera3D camera)
    {
        if (effects.Count == 0) return;
        Rlgl.DisableDepthMask();
        Rl.BeginBlendMode(BlendMode.Additive);
        foreach (var effect in effects) particles.Draw(effect, camera);
        Rl.EndBlendMode();
        Rlgl.EnableDepthMask();
        effects.Clear();
    }

    private void DrawTexts()
    {
        if (textItems.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var text in textItems) texts.Draw(text);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        textItems.Clear();
    }
}
