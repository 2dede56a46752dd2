using Quelvar.Platform.Mathematics;

namespace Assets.Common.Scripts.Extensions;

/// <summary>Colour helpers.</summary>
public static class ColorExtensions
{
    /// <summary>The same red, green and blue with another alpha.</summary>
    public static Color ChangeAlpha(this Color color, float alpha) => color with { A = alpha };
}
