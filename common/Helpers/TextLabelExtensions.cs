using Quelvar.Platform.Rendering;

namespace Assets.Common.Scripts.Helpers;

/// <summary>Colour changes of 3D text labels; an absent channel keeps the current one.</summary>
public static class TextLabelExtensions
{
    public static void ChangeColor(this Text3D label, float? r = null, float? g = null, float? b = null, float? a = null)
    {
        var color = label.Color;
        label.Color = new Quelvar.Platform.Mathematics.Color(r ?? color.R, g ?? color.G, b ?? color.B, a ?? color.A);
    }
}
