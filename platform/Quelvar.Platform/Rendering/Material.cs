using Quelvar.Platform.Mathematics;

namespace Quelvar.Platform.Rendering;

/// <summary>
/// A shared description of how surfaces look: a shader, a blend mode, a main colour and default
/// property values. Many renderers share one material; each varies it through its own
/// <see cref="MaterialPropertyBlock"/>, which never changes the material.
/// </summary>
public sealed class Material
{
    private readonly MaterialPropertyBlock defaults = new();

    public Material(string name, ShaderKind shader, RenderMode renderMode = RenderMode.Opaque)
    {
        Name = name ?? string.Empty;
        Shader = shader;
        RenderMode = renderMode;
    }

    public string Name { get; }

    public ShaderKind Shader { get; }

    public RenderMode RenderMode { get; set; }

    /// <summary>Default of the shader's main colour property (see <see cref="ShaderKind"/>).</summary>
    public Color BaseColor { get; set; } = Color.White;

    /// <summary>Sets a default colour property of every renderer that uses this material.</summary>
    public void SetColor(string name, Color value) => defaults.SetColor(name, value);

    /// <summary>Sets a default float property of every renderer that uses this material.</summary>
    public void SetFloat(string name, float value) => defaults.SetFloat(name, value);

    public bool TryGetColor(string name, out Color value) => defaults.TryGetColor(name, out value);

    public bool TryGetFloat(string name, out float value) => defaults.TryGetFloat(name, out value);

    public override string ToString() => $"{Name} ({Shader}, {RenderMode})";
}
