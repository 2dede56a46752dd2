using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Ui;

namespace Assets.Common.Scripts.Extensions;

/// <summary>Colour helpers.</summary>
public static class ColorExtensions
{
    /// <summary>The same red, green and blue with another alpha.</summary>
    public static Color ChangeAlpha(this Color color, float alpha) => color with { A = alpha };

    /// <summary>Sets the alpha of a UI graphic's colour (image or text label), keeping its red, green and blue.</summary>
    public static void ChangeAlpha(this Graphic graphic, float alpha) => graphic.Color = graphic.Color with { A = alpha };
}
