using System.Numerics;
using Assets.Scripts.Components.Ui;
using Quelvar.Platform.Ui;
using static Assets.Scripts.Scene.Screens.ScreenParts;

namespace Assets.Scripts.Scene.Screens;

/// <summary>
/// Builds the status notice on a canvas of its own above the screens and the transition fade
/// (below the splash), at the bottom edge, where no screen keeps its header.
/// </summary>
public static class StatusNoticesBuilder
{
    public const int CanvasSortOrder = 1500;

    private static readonly Vector2 NoticeSize = new(-2f * ScreenStyle.Margin, 150f);

    public static StatusNotices Build()
    {
        var canvas = UiFactory.CreateCanvas("StatusCanvas", CanvasSortOrder);
        canvas.ScaleMode = CanvasScaleMode.Column;
        var notice = Notice(canvas.RectTransform, "StatusNotice", Bottom, new Vector2(0f, ScreenStyle.Margin), NoticeSize);
        return canvas.GameObject.AddComponent(new StatusNotices { Notice = notice });
    }
}
