using Assets.Scripts.Models;
using Quelvar.Platform.Mathematics;

namespace Assets.Scripts.Scene;

/// <summary>
/// The level's colour schemes: a dark tube, a bright ring and centre, and tiles in a colour that
/// stands out against both, so the lanes read well whatever the blend.
/// </summary>
public static class ColorSchemes
{
    public static List<EffectColors> Create() => new()
    {
        Scheme(ring: "#FF2E97", glow: "#FF7AC4", inactive: "#A31C63", tile: "#2BE4FF", background: "#1A0630", center: "#5E1A8F"),
        Scheme(ring: "#B8FF2E", glow: "#DAFF85", inactive: "#5F8C12", tile: "#FF5CE6", background: "#06200F", center: "#1F6B38"),
        Scheme(ring: "#FF9F1C", glow: "#FFC870", inactive: "#A35A06", tile: "#3DF5C4", background: "#240B04", center: "#8C2D0A"),
        Scheme(ring: "#36D6FF", glow: "#8CE8FF", inactive: "#1479A3", tile: "#FFE14D", background: "#04112E", center: "#0F4A8C"),
        Scheme(ring: "#FF3B3B", glow: "#FF8A8A", inactive: "#A31C1C", tile: "#FFD23F", background: "#26040B", center: "#7D1024"),
        Scheme(ring: "#B45CFF", glow: "#D6A3FF", inactive: "#6B2BA3", tile: "#5CFFAE", background: "#100526", center: "#4B1F8F"),
        Scheme(ring: "#1AFFD5", glow: "#85FFE8", inactive: "#0E8C75", tile: "#FF6A3D", background: "#031C1C", center: "#0C6B63"),
    };

    private static EffectColors Scheme(string ring, string glow, string inactive, string tile, string background, string center) => new()
    {
        ActiveRingColor = Color.FromHex(ring),
        RingGlowColor = Color.FromHex(glow),
        InactiveRingColor = Color.FromHex(inactive),
        TileColor = Color.FromHex(tile),
        BackgroundColor = Color.FromHex(background),
        CenterCircleCOlor = Color.FromHex(center),
    };
}
