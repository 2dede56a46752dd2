using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quelvar.Platform.Raylib.Rendering;

/// <summary>
/// The ring shader's mesh radii (see <see cref="RingExtent"/>), set on each draw from the property
/// values that draw was given.
/// </summary>
internal sealed class RingBandUniforms
{
    private readonly int litLocation;
    private readonly int dimLocation;
    private readonly int[] slots;
    private readonly Vector4[] values;

    public RingBandUniforms(Shader shader, ShaderProperty[] properties)
    {
        litLocation = Rl.GetShaderLocation(shader, "bandLit");
        dimLocation = Rl.GetShaderLocation(shader, "bandDim");
        var segmentLocation = Rl.GetShaderLocation(shader, "segmentTurn");
        if (segmentLocation >= 0) Rl.SetShaderValue(shader, segmentLocation, 1f / RingExtent.Segments, ShaderUniformDataType.Float);
        string[] names = ["_Emission", "_InactiveOpacity", "_Glow1", "_Glow2", "_Glow3"];
        slots = new int[properties.Length];
        Array.Fill(slots, -1);
        for (var i = 0; i < properties.Length; i++) slots[i] = Array.IndexOf(names, properties[i].Name);
        values = new Vector4[names.Length];
    }

    /// <summary>Notes the value the draw gives the property at <paramref name="index"/> of the shader's list.</summary>
    public void Take(int index, Vector4 value)
    {
        var slot = slots[index];
        if (slot >= 0) values[slot] = value;
    }

    public void Set(Shader shader)
    {
        var radii = RingExtent.Radii(values[0], values[1].X, values[2].X, values[3].X, values[4].X);
        Rl.SetShaderValue(shader, litLocation, new Vector2(radii.X, radii.Y), ShaderUniformDataType.Vec2);
        Rl.SetShaderValue(shader, dimLocation, new Vector2(radii.Z, radii.W), ShaderUniformDataType.Vec2);
    }
}
