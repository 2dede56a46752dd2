/*
 * Holds six settable colours, each Color.Clear until assigned, together with an identifier fixed
 * when the object is built.
 */
using Quelvar.Platform.Mathematics;

namespace Assets.Scripts.Models;

/// <summary>One colour scheme of the level's look.</summary>
public sealed class EffectColors
{
    public EffectColors()
    {
    }

    /// <summary>Copies the six colours of <paramref name="other"/> under a fresh identifier.</summary>
    public EffectColors(EffectColors other)
    {
        // A colour property added to this class must be copied here too, or copies will show
        // Color.Clear for it.
        RingGlowColor = other.RingGlowColor;
        ActiveRingColor = other.ActiveRingColor;
        InactiveRingColor = other.InactiveRingColor;
        TileColor = other.TileColor;
        BackgroundColor = other.BackgroundColor;
        CenterCircleCOlor = other.CenterCircleCOlor;
    }

    /// <summary>
    /// The initialiser runs for both constructors, so a copy gets its own value: 32 hexadecimal
    /// digits without hyphens.
    /// </summary>
    public string Id { get; } = Guid.NewGuid().ToString("N");

    public Color RingGlowColor { get; set; } = Color.Clear;

    public Color ActiveRingColor { get; set; } = Color.Clear;

    public Color InactiveRingColor { get; set; } = Color.Clear;

    public Color TileColor { get; set; } = Color.Clear;

    public Color BackgroundColor { get; set; } = Color.Clear;

    public Color CenterCircleCOlor { get; set; } = Color.Clear;
}
