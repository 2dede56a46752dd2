using Quelvar.Platform.Mathematics;

namespace Assets.Scripts.Scene.Screens;

/// <summary>
/// The look shared by every screen, in canvas units of the 1080 x 1920 reference: the palette,
/// the type scale and the spacing grid. Screens take their values from here so they line up.
/// </summary>
public static class ScreenStyle
{
    // Palette: a night-blue ground under the neon of the level, one pink accent for the main
    // action of a screen, cyan for crystals and secondary actions, gold for stars and the player.
    public static readonly Color Scrim = Color.FromHex("#070817").WithAlpha(0.72f);
    public static readonly Color ScrimStrong = Color.FromHex("#070817").WithAlpha(0.88f);
    public static readonly Color Panel = Color.FromHex("#141833");
    public static readonly Color PanelRaised = Color.FromHex("#1F2550").WithAlpha(0.92f);
    public static readonly Color Accent = Color.FromHex("#FF3D8B");
    public static readonly Color Secondary = Color.FromHex("#2FD9F2");
    public static readonly Color ButtonNeutral = Color.FromHex("#2A3166");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color StarSlot = Color.FromHex("#FFFFFF").WithAlpha(0.12f);
    public static readonly Color Crystal = Color.FromHex("#7CF3FF");
    public static readonly Color TextPrimary = Color.FromHex("#FFFFFF");
    public static readonly Color TextSecondary = Color.FromHex("#A9B0E0");
    public static readonly Color TextOnAccent = Color.FromHex("#FFFFFF");
    public static readonly Color Notice = Color.FromHex("#0C0E22").WithAlpha(0.94f);

    // Type scale, in canvas units (half of it in window pixels at 540 x 960).
    public const float DisplaySize = 200f;
    public const float TitleSize = 84f;
    public const float HeadingSize = 64f;
    public const float BodySize = 52f;
    public const float LabelSize = 44f;
    public const float CaptionSize = 38f;

    // Shrinking text never goes below this share of its design size.
    public const float MinTextScale = 0.7f;

    // Spacing grid.
    public const float Margin = 56f;
    public const float Gap = 32f;
    public const float SmallGap = 16f;

    // Shapes and touch targets: nothing tappable is smaller than a 144-unit square (72 pixels in the default window).
    public const float IconButtonSize = 144f;
    public const float ButtonHeight = 160f;
    public const float PanelRadius = 44f;
    public const float RowRadius = 32f;
}
