namespace Quelvar.Platform.Rendering;

/// <summary>
/// The shaders the backend offers. Each has one main colour property whose default is the
/// material's <see cref="Material.BaseColor"/>; a property block overrides any property by name.
/// </summary>
public enum ShaderKind
{
    /// <summary>Diffuse lighting with a rim; main colour "_BaseColor".</summary>
    Lit,

    /// <summary>A flat colour; main colour "_BaseColor".</summary>
    Unlit,

    /// <summary>The inside of the backdrop tube; main colour "_TubeColor".</summary>
    Tube,

    /// <summary>A glowing disc with a soft edge; main colour "_Emission".</summary>
    Emissive,

    /// <summary>
    /// A neon ring whose lit arc follows "_Fill" (0 to 1 of the full turn); main colour
    /// "_Emission". "_InactiveOpacity" below 1 reveals three inner sub-lines (fully at 0.985),
    /// whose brightness "_Glow1", "_Glow2" and "_Glow3" scale (1 is the resting value).
    /// </summary>
    Ring,
}
