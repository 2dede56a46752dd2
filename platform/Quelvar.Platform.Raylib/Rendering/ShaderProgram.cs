using System.Numerics;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Rendering;
using Raylib_cs;
using PlatformMaterial = Quelvar.Platform.Rendering.Material;
using Rl = Raylib_cs.Raylib;

namespace Quelvar.Platform.Raylib.Rendering;

/// <summary>
/// One loaded shader and the raylib material that draws with it. Before each draw it writes
/// every property the shader offers, taken from the renderer's block, else the material's
/// defaults, else the shader's own default, so no value leaks from one renderer to the next.
/// </summary>
internal sealed class ShaderProgram : IDisposable
{
    private readonly ShaderProperty[] properties;
    private readonly int[] locations;
    private readonly int viewPosLocation;
    private readonly int fillEndLocation;
    private readonly RingBandUniforms? ringBand;

    public ShaderProgram(ShaderKind kind, Shader shader, ShaderProperty[] properties)
    {
        Kind = kind;
        Shader = shader;
        this.properties = properties;
        locations = new int[properties.Length];
        for (var i = 0; i < properties.Length; i++) locations[i] = Rl.GetShaderLocation(shader, properties[i].Name);
        viewPosLocation = Rl.GetShaderLocation(shader, "viewPos");
        fillEndLocation = Rl.GetShaderLocation(shader, "fillEnd");
        if (Rl.GetShaderLocation(shader, "bandLit") >= 0) ringBand = new RingBandUniforms(shader, properties);
        var material = Rl.LoadMaterialDefault();
        material.Shader = shader;
        RaylibMaterial = material;
    }

    public ShaderKind Kind { get; }

    public Shader Shader { get; }

    public Raylib_cs.Material RaylibMaterial { get; }

    public void SetViewPosition(Vector3 raylibPosition)
    {
        if (viewPosLocation >= 0) Rl.SetShaderValue(Shader, viewPosLocation, raylibPosition, ShaderUniformDataType.Vec3);
    }

    public void Bind(PlatformMaterial material, MaterialPropertyBlock block)
    {
        for (var i = 0; i < properties.Length; i++)
        {
            var location = locations[i];
            if (location < 0) continue;
            var property = properties[i];
            if (property.IsColor)
            {
                if (!block.TryGetColor(property.Name, out var color) && !material.TryGetColor(property.Name, out color))
                {
                    color = property.IsMainColor ? material.BaseColor : property.DefaultColor;
                }

                var value = new Vector4(color.R, color.G, color.B, color.A);
                Rl.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec4);
                ringBand?.Take(i, value);
            }
            else
            {
                if (!block.TryGetFloat(property.Name, out var value) && !material.TryGetFloat(property.Name, out value)) value = property.DefaultFloat;
                Rl.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);
                ringBand?.Take(i, new Vector4(value));
                // Where the lit arc ends, worked out once per draw: per pixel it would be an arc tangent.
                if (fillEndLocation >= 0 && property.Name == "_Fill") Rl.SetShaderValue(Shader, fillEndLocation, FillEnd(value), ShaderUniformDataType.Vec2);
            }
        }

        ringBand?.Set(Shader);
    }

    /// <summary>The unit vector at <paramref name="fill"/> of a turn clockwise from the top, in the mesh's own axes.</summary>
    public static Vector2 FillEnd(float fill)
    {
        var angle = fill * 2f * MathF.PI;
        return new Vector2(MathF.Sin(angle), MathF.Cos(angle));
    }

    public void Dispose() => Rl.UnloadShader(Shader);
}
