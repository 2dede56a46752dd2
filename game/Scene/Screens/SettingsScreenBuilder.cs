using System.Numerics;
using Assets.Common.Scripts.Components.Localization;
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Quelvar.Platform.Ui;
using static Assets.Scripts.Scene.Screens.ScreenParts;

namespace Assets.Scripts.Scene.Screens;

/// <summary>Builds the settings panel below the main menu's header: the title, the sound and language switches and the way back.</summary>
public static class SettingsScreenBuilder
{
    // Layout, in canvas units from the panel's top edge.
    private const float PanelHeight = 820f;
    private const float Padding = 48f;
    private const float TitleTop = Padding;
    private const float TitleHeight = 110f;
    private const float FirstButtonTop = TitleTop + TitleHeight + ScreenStyle.Gap;
    private const float ButtonStep = ScreenStyle.ButtonHeight + ScreenStyle.Gap;
    private static readonly Vector2 ButtonSize = new(-2f * Padding, ScreenStyle.ButtonHeight);
    private static readonly Vector2 BackSize = new(440f, ScreenStyle.IconButtonSize);

    public static SettingsMenuLayerUi Build(RectTransform canvas) =>
        Screen(canvas, "Settings", UiLayerTypes.SettingsUiLayer, closeable: true, root =>
        {
            BelowHeader(root, ScreenStyle.Scrim, MainMenuScreenBuilder.PanelTop - ScreenStyle.SmallGap);
            var panel = Panel(root, "Panel", ScreenStyle.Panel).RectTransform;
            panel.Place(TopLeft, TopRight, Top, new Vector2(0f, -MainMenuScreenBuilder.PanelTop), new Vector2(-2f * ScreenStyle.Margin, PanelHeight));

            Text(panel, "Title", "Settings.Title", ScreenStyle.TitleSize, ScreenStyle.TextPrimary).RectTransform
                .Place(TopLeft, TopRight, Top, new Vector2(0f, -TitleTop), new Vector2(-2f * Padding, TitleHeight));

            var sound = PillButton(panel, "SoundButton", LocalizationKeys.SoundOn, ScreenStyle.ButtonNeutral, ScreenStyle.TextPrimary, ButtonSize, IconKind.SoundOn);
            sound.Rect().Place(TopLeft, TopRight, Top, new Vector2(0f, -FirstButtonTop), ButtonSize);
            var language = PillButton(panel, "LanguageButton", "Settings.Language", ScreenStyle.ButtonNeutral, ScreenStyle.TextPrimary, ButtonSize);
            language.Rect().Place(TopLeft, TopRight, Top, new Vector2(0f, -(FirstButtonTop + ButtonStep)), ButtonSize);

            var back = PillButton(panel, "BackButton", "Settings.Back", ScreenStyle.Secondary, ScreenStyle.Panel, BackSize, IconKind.ArrowLeft, ScreenStyle.BodySize);
            back.Rect().Place(Top, Top, Top, new Vector2(0f, -(FirstButtonTop + 2f * ButtonStep + ScreenStyle.Gap)), BackSize);

            return new SettingsMenuLayerUi
            {
                BackButton = back,
                SoundText = sound.Part<TextLocalizedComponent>("Caption"),
                SoundIcon = sound.Part<Image>("Icon"),
                ChangeLanguageButton = language,
                ChangeSoundButton = sound,
            };
        });
}
