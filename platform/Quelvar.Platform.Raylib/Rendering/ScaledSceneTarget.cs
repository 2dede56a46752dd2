using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quelvar.Platform.Raylib.Rendering;

/// <summary>
/// An off-screen colour and depth target smaller than the window, which the 3D scene is drawn
/// into and then stretched over the whole window with bilinear filtering (stretch.fs). A software renderer
/// pays for every pixel it fills, so drawing the scene at a fraction of the window's pixels is the
/// largest saving there; the UI passes after it still draw at the window's own resolution.
/// </summary>
internal sealed class ScaledSceneTarget : IDisposable
{
    private readonly Shader stretch;
    private RenderTexture2D target;
    private bool loaded;

    /// <param name="scale">The target's size as a fraction of the window's, below 1.</param>
    /// <param name="stretch">The shader that copies the target over the window (stretch.fs), owned by the caller.</param>
    public ScaledSceneTarget(float scale, Shader stretch)
    {
        if (!(scale > 0f && scale < 1f)) throw new ArgumentOutOfRangeException(nameof(scale), scale, "A scaled scene target is smaller than the window: the scale lies between 0 and 1.");
        Scale = scale;
        this.stretch = stretch;
    }

    public float Scale { get; }

    /// <summary>The target's size for a framebuffer of the given size: at least one pixel each way.</summary>
    public static (int Width, int Height) SizeFor(int width, int height, float scale) =>
        (Math.Max((int)MathF.Round(width * scale), 1), Math.Max((int)MathF.Round(height * scale), 1));

    /// <summary>Makes the target the drawing surface, sized for the frame (made again after a resize).</summary>
    public void Begin(in FrameInfo frame)
    {
        var (width, height) = SizeFor(frame.RenderWidth, frame.RenderHeight, Scale);
        if (!loaded || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (loaded) Rl.UnloadRenderTexture(target);
            target = Rl.LoadRenderTexture(width, height);
            Rl.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            loaded = true;
        }

        // Not BeginTextureMode: ending it drops the window's HiDPI scale from the 2D matrix the UI passes draw with.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>Goes back to the window and stretches the drawn scene over all of it.</summary>
    public void End(in FrameInfo frame)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, frame.RenderWidth, frame.RenderHeight);

        // Copied, not blended: the target's alpha is whatever the scene's blending left in it.
        Rlgl.DisableColorBlend();
        Rl.BeginShaderMode(stretch);
        var texture = target.Texture;
        Rl.DrawTexturePro(
            texture,
            new Rectangle(0f, 0f, texture.Width, -texture.Height),
            new Rectangle(0f, 0f, frame.RenderWidth, frame.RenderHeight),
            System.Numerics.Vector2.Zero,
            0f,
            Raylib_cs.Color.White);
        Rl.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (!loaded) return;
        Rl.UnloadRenderTexture(target);
        loaded = false;
    }
}
