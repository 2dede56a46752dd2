using Quelvar.Platform.Mathematics;

namespace Quelvar.Platform.Raylib.Rendering;

/// <summary>A uniform a shader offers as a material property, with the value it takes when nothing sets it.</summary>
internal readonly record struct ShaderProperty(string Name, bool IsColor, Color DefaultColor, float DefaultFloat, bool IsMainColor)
{
    public static ShaderProperty MainColor(string name) => new(name, true, Color.White, 0f, true);

    public static ShaderProperty Float(string name, float defaultValue) => new(name, false, default, defaultValue, false);
}
