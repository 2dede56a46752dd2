/*
 * Draws each particle as one shared, generated gradient texture, setting no blend or depth state
 * itself: SceneDrawPass turns on additive blending and stops depth writes around Draw.
 */
using Quelvar.Platform.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quelvar.Platform.Raylib.Rendering;

/// <summary>Draws the simulated particles as soft additive billboards facing the camera.</summary>
internal sealed class ParticleDrawer : IDisposable
{
    private readonly Texture2D spot;

    public ParticleDrawer()
    {
        // White fading to transparent, so the tint passed in Draw alone gives a particle its
        // colour.
        var image = Rl.GenImageGradientRadial(64, 64, 0f, Raylib_cs.Color.White, Raylib_cs.Color.Blank);
        spot = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        Rl.SetTextureFilter(spot, TextureFilter.Bilinear);
    }

    public void Draw(ParticleEffect effect, Camera3D camera)
    {
        foreach (ref readonly var particle in effect.Particles)
        {
            Rl.DrawBillboard(camera, spot, CoordinateSpace.ToRaylib(particle.Position), particle.Size, ColorConvert.ToRaylib(particle.Color));
        }
    }

    public void Dispose() => Rl.UnloadTexture(spot);
}
