/*
 * Lays out the settings panel as one column measured down from the panel's top edge and returns
 * the SettingsMenuLayerUi that holds its controls. Each top in the column is a constant built on
 * the one before, so a changed height moves what follows and the panel grows with it. Build makes
 * the tint, the panel and the pill buttons, and calls Level for the two volume rows. Tops are
 * positive distances downwards and are negated when placed, because y grows upwards.
 */
using System.Numerics;
using Assets.Common.Scripts.Components.Widgets;
using Assets.Common.Scripts.Managers;
using Assets.Common.Scripts.Components.Localization;
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Ui;
using static Assets.Scripts.Scene.Screens.ScreenParts;

namespace Assets.Scripts.Scene.Screens;

/// <summary>Builds the settings panel below the main menu's header: the title, the sound switch, the music and effects levels, the language switch and the way back.</summary>
public static class SettingsScreenBuilder
{
    // Layout, in canvas units from the panel's top edge: title, sound switch, the two levels, language, back.
    private const float Padding = 48f;
    private const float TitleTop = Padding;
    private const float TitleHeight = 110f;
    /// <summary>
    /// The column works out as 48 + 110 + 32 = 190 here, then music at 382, effects at 530,
    /// language at 694 and back at 918.
    /// </summary>
    private const float FirstButtonTop = TitleTop + TitleHeight + ScreenStyle.Gap;
    private const float ButtonStep = ScreenStyle.ButtonHeight + ScreenStyle.Gap;
    private const float LevelLabelHeight = 60f;
    private const float SliderHeight = 72f;
    private const float LevelStep = LevelLabelHeight + SliderHeight + ScreenStyle.SmallGap;
    private const float MusicTop = FirstButtonTop + ButtonStep;
    private const float EffectsTop = MusicTop + LevelStep;
    private const float LanguageTop = EffectsTop + LevelStep + ScreenStyle.SmallGap;
    private const float BackTop = LanguageTop + ButtonStep + ScreenStyle.Gap;
    /// <summary>
    /// Ends one padding below the back button: 918 + 144 + 48 = 1110. A row added after the back
    /// button must be counted here too.
    /// </summary>
    private const float PanelHeight = BackTop + ScreenStyle.IconButtonSize + Padding;
    private const float BarHeight = 20f;
    private const float KnobSize = 64f;
    /// <summary>
    /// The width is relative to the panel, since these buttons are anchored to both its sides: -96
    /// leaves 48 units at each edge. BackSize is anchored at a single point, so its 440 is a real
    /// width.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(-2f * Padding, ScreenStyle.ButtonHeight);
    private static readonly Vector2 BackSize = new(440f, ScreenStyle.IconButtonSize);

    public static SettingsMenuLayerUi Build(RectTransform canvas) =>
        Screen(canvas, "Settings", UiLayerTypes.SettingsUiLayer, closeable: true, root =>
        {
            // The tint starts 16 units above the panel, and the header above that stays untinted
            // and open to touches.
            BelowHeader(root, ScreenStyle.Scrim, MainMenuScreenBuilder.PanelTop - ScreenStyle.SmallGap);
            var panel = Panel(root, "Panel", ScreenStyle.Panel).RectTransform;
            panel.Place(TopLeft, TopRight, Top, new Vector2(0f, -MainMenuScreenBuilder.PanelTop), new Vector2(-2f * ScreenStyle.Margin, PanelHeight));

            Text(panel, "Title", "Settings.Title", ScreenStyle.TitleSize, ScreenStyle.TextPrimary).RectTransform
                .Place(TopLeft, TopRight, Top, new Vector2(0f, -TitleTop), new Vector2(-2f * Padding, TitleHeight));

            // This pill needs an icon: the layer's SoundIcon is looked up below by the child name
            // "Icon", which PillButton creates only when the kind is not None, and Part throws if
            // the child is missing.
            var sound = PillButton(panel, "SoundButton", LocalizationKeys.SoundOn, ScreenStyle.ButtonNeutral, ScreenStyle.TextPrimary, ButtonSize, IconKind.SoundOn);
            sound.Rect().Place(TopLeft, TopRight, Top, new Vector2(0f, -FirstButtonTop), ButtonSize);
            var language = PillButton(panel, "LanguageButton", "Settings.Language", ScreenStyle.ButtonNeutral, ScreenStyle.TextPrimary, ButtonSize);
            var (musicText, music) = Level(panel, "Music", SettingsMenuLayerUi.MusicKey, MusicTop);
            var (effectsText, effects) = Level(panel, "Effects", SettingsMenuLayerUi.EffectsKey, EffectsTop);
            language.Rect().Place(TopLeft, TopRight, Top, new Vector2(0f, -LanguageTop), ButtonSize);

            var back = PillButton(panel, "BackButton", "Settings.Back", ScreenStyle.Secondary, ScreenStyle.Panel, BackSize, IconKind.ArrowLeft, ScreenStyle.BodySize);
            back.Rect().Place(Top, Top, Top, new Vector2(0f, -BackTop), BackSize);

            return new SettingsMenuLayerUi
            {
                BackButton = back,
                SoundText = sound.Part<TextLocalizedComponent>("Caption"),
                SoundIcon = sound.Part<Image>("Icon"),
                ChangeLanguageButton = language,
                ChangeSoundButton = sound,
                MusicSlider = music,
                MusicText = musicText,
                EffectsSlider = effects,
                EffectsText = effectsText,
            };
        });

    /// <summary>A level: its label, then a slider whose whole row takes touches, a thin bar, its fill and a round knob.</summary>
    private static (TextLocalizedComponent Label, SliderComponent Slider) Level(RectTransform panel, string name, string key, float top)
    {
        var label = Text(panel, name + "Label", key, ScreenStyle.LabelSize, ScreenStyle.TextSecondary, TextAnchor.MiddleLeft);
        label.RectTransform.Place(TopLeft, TopRight, Top, new Vector2(0f, -top), new Vector2(-2f * Padding, LevelLabelHeight));

        // Invisible, but it is what takes the touches: the bar, fill and knob are Shapes, which
        // the hit test skips, so a press anywhere in the 72-unit row reaches the slider and not
        // just the 20-unit bar.
        var area = UiFactory.CreateImage(name + "Slider", panel, Color.Clear);
        // Narrower than the label by one knob, so a knob centred on either end overhangs by 32
        // units and still lines up with the column's edge.
        area.RectTransform.Place(TopLeft, TopRight, Top, new Vector2(0f, -(top + LevelLabelHeight)), new Vector2(-2f * Padding - KnobSize, SliderHeight));
        var bar = Shape(area.RectTransform, "Bar", ScreenStyle.ButtonNeutral, BarHeight / 2f);
        bar.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), Centre, Vector2.Zero, new Vector2(0f, BarHeight));
        var fill = Shape(bar.RectTransform, "Fill", ScreenStyle.Secondary, BarHeight / 2f);
        // Pivoted at its left edge and stretched over the bar, the fill starts full, matching the
        // knob, which starts at the right end.
        fill.RectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        var knob = Shape(area.RectTransform, "Knob", ScreenStyle.TextPrimary, KnobSize / 2f);
        knob.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Centre, Vector2.Zero, new Vector2(KnobSize, KnobSize));
        var slider = area.GameObject.AddComponent(new SliderComponent { Fill = fill.RectTransform, Knob = knob.RectTransform, Step = PreferencesManager.VolumeStep });
        return (label.GetComponent<TextLocalizedComponent>()!, slider);
    }
}
