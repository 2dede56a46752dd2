/*
 * Converts each colour channel, alpha included, from float to byte independently.
 */
using PlatformColor = Quelvar.Platform.Mathematics.Color;

namespace Quelvar.Platform.Raylib.Rendering;

/// <summary>Platform colours (floats) to raylib's 8-bit colours.</summary>
internal static class ColorConvert
{
    public static Raylib_cs.Color ToRaylib(PlatformColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamping precedes the cast so out-of-range values saturate: 1.2 gives 306, stored as 255
    /// rather than wrapping to 50.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
