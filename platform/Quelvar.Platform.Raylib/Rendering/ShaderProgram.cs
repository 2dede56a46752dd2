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

    public ShaderProgram(ShaderKind kind, Shader shader, ShaderProperty[] properties)
    {
        Kind = kind;
        Shader = shader;
        this.properties = properties;
        locations = new int[properties.Length];
        for (var i = 0; i < properties.Length; i++) locations[i] = Rl.GetShaderLocation(shader, properties[i].Name);
        viewPosLocation = Rl.GetShaderLocation(shader, "viewPos");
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
            var value = Resolve(i, material, block);
            if (properties[i].IsColor) Rl.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec4);
            else Rl.SetShaderValue(Shader, location, value.X, ShaderUniformDataType.Float);
        }
    }

    /// <summary>The index of the named property in this shader's list; -1 when it offers none of that name.</summary>
    public int IndexOf(string name) => Array.FindIndex(properties, p => p.Name == name);

    /// <summary>
    /// The value a draw gives the property at <paramref name="index"/>: the renderer's block, else
    /// the material, else the shader's default; a colour as RGBA, a number in X.
    /// </summary>
    public Vector4 Resolve(int index, PlatformMaterial material, MaterialPropertyBlock block)
    {
        var property = properties[index];
        if (property.IsColor)
        {
            if (!block.TryGetColor(property.Name, out var color) && !material.TryGetColor(property.Name, out color))
            {
                color = property.IsMainColor ? material.BaseColor : property.DefaultColor;
            }

            return new Vector4(color.R, color.G, color.B, color.A);
        }

        if (!block.TryGetFloat(property.Name, out var value) && !material.TryGetFloat(property.Name, out value)) value = property.DefaultFloat;
        return new Vector4(value, 0f, 0f, 0f);
    }

    public void Dispose() => Rl.UnloadShader(Shader);
}
