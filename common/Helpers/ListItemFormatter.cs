using System.Numerics;
using Quelvar.Platform.Ui;

namespace Assets.Common.Scripts.Helpers;

/// <summary>Places the rectangle children of a container one after the other and sizes the container to them.</summary>
public sealed class ListItemFormatter(RectTransform container)
{
    private readonly RectTransform container = container;

    /// <summary>Stacks the children downwards from y = 0 without spacing; the container's height becomes their sum.</summary>
    public void FormatFromTop()
    {
        var y = 0f;
        foreach (var child in RectTransformerHelper.GetChilds<RectTransform>(container))
        {
            var position = child!.LocalPosition;
            child.LocalPosition = new Vector3(position.X, y, position.Z);
            y -= RectTransformerHelper.GetHeightIn(container, child);
        }

        container.SetSizeWithCurrentAnchors(Axis.Vertical, -y);
    }

    /// <summary>Lines the children up rightwards from <paramref name="initialPosition"/>; the container's width becomes the sum of their widths, spacing not counted.</summary>
    public void FormatFromLeft(float initialPosition, float spacing)
    {
        var x = initialPosition;
        var total = 0f;
        foreach (var child in RectTransformerHelper.GetChilds<RectTransform>(container))
        {
            var position = child!.LocalPosition;
            child.LocalPosition = new Vector3(x, position.Y, position.Z);
            var width = RectTransformerHelper.GetWidthIn(container, child);
            x += width + spacing;
            total += width;
        }

        container.SetSizeWithCurrentAnchors(Axis.Horizontal, total);
    }
}
