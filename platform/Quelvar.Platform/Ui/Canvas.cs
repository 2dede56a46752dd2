using System.Numerics;
using Quelvar.Platform.Input;
using Quelvar.Platform.Scene;

namespace Quelvar.Platform.Ui;

/// <summary>
/// The root of a screen-space UI. Its rectangle is laid out in reference units (1080 x 1920 by
/// default) and scaled uniformly so that the whole reference area fits the screen; world units of
/// its elements are screen pixels with the origin at the lower-left corner. Canvases draw in
/// ascending <see cref="SortOrder"/>, elements inside one by sibling order.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private RectTransform? rectTransform;

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;

    public int SortOrder { get; set; }

    /// <summary>Screen pixels per reference unit, from the last <see cref="ApplyScreenSize"/>.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The screen size the layout was last made for.</summary>
    public Vector2 ScreenSize { get; private set; }

    public RectTransform RectTransform => rectTransform ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Lays the canvas out for a screen of <paramref name="screenSize"/> pixels; cheap when nothing changed.</summary>
    public void ApplyScreenSize(Vector2 screenSize)
    {
        if (screenSize.X <= 0f || screenSize.Y <= 0f) return;
        var scale = Math.Min(screenSize.X / ReferenceResolution.X, screenSize.Y / ReferenceResolution.Y);
        var size = ScaleMode switch
        {
            CanvasScaleMode.Expand => screenSize / scale,
            CanvasScaleMode.Column => new Vector2(ReferenceResolution.X, screenSize.Y / scale),
            _ => ReferenceResolution,
        };
        var offset = (screenSize - size * scale) / 2f;
        var rect = RectTransform;
        if (ScreenSize == screenSize && ScaleFactor == scale && rect.SizeDelta == size) return;
        ScreenSize = screenSize;
        ScaleFactor = scale;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    protected override void Awake() => ApplyScreenSize(DeviceInput.ScreenSize);

    /// <summary>Follows the screen size every frame, so measures taken in game code see the current layout.</summary>
    protected override void Update() => ApplyScreenSize(DeviceInput.ScreenSize);
}
