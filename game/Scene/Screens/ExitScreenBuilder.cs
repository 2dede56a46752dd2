/*
 * Builds a centred dialog and returns an ExitMenuLayerUi with its three buttons; what a press does
 * is not set here. Build passes Screen a callback that first lays the backdrop, then the panel,
 * and parents the question and the buttons to the panel, so they follow it if it moves.
 */
using System.Numerics;
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Quelvar.Platform.Ui;
using static Assets.Scripts.Scene.Screens.ScreenParts;

namespace Assets.Scripts.Scene.Screens;

/// <summary>Builds the exit confirmation: a question over the whole screen with yes, no and a close button.</summary>
public static class ExitScreenBuilder
{
    // Layout, in canvas units from the panel's centre.
    private static readonly Vector2 PanelSize = new(900f, 620f);
    private const float Padding = 32f;
    private static readonly Vector2 QuestionPosition = new(0f, 80f);
    private static readonly Vector2 QuestionSize = new(700f, 220f);
    private const float ButtonsY = -170f;
    /// <summary>
    /// Distance of each button's centre from the middle. With a width of 360 the buttons span x
    /// -380 to -20 and 20 to 380, which leaves 40 between them and 70 to each edge of the 900-wide
    /// panel.
    /// </summary>
    private const float ButtonX = 200f;
    private static readonly Vector2 ButtonSize = new(360f, ScreenStyle.ButtonHeight);

    public static ExitMenuLayerUi Build(RectTransform canvas) =>
        Screen(canvas, "Exit", UiLayerTypes.ExitUiLayer, closeable: true, root =>
        {
            Backdrop(root, ScreenStyle.ScrimStrong);
            var panel = Panel(root, "Panel", ScreenStyle.Panel).RectTransform;
            panel.At(Centre, Vector2.Zero, PanelSize);

            var close = IconButton(panel, "CloseButton", IconKind.Close, ScreenStyle.ButtonNeutral, ScreenStyle.TextPrimary);
            // Both offsets are negative because they start from the panel's top right corner and
            // have to lead left and down into it.
            close.Rect().At(TopRight, new Vector2(-Padding, -Padding), new Vector2(ScreenStyle.IconButtonSize, ScreenStyle.IconButtonSize));
            Text(panel, "Question", "Exit.Title", ScreenStyle.TitleSize, ScreenStyle.TextPrimary, wrap: true).RectTransform.At(Centre, QuestionPosition, QuestionSize);

            var yes = PillButton(panel, "YesButton", "Exit.Yes", ScreenStyle.Accent, ScreenStyle.TextOnAccent, ButtonSize);
            yes.Rect().At(Centre, new Vector2(-ButtonX, ButtonsY), ButtonSize);
            var no = PillButton(panel, "NoButton", "Exit.No", ScreenStyle.Secondary, ScreenStyle.Panel, ButtonSize);
            no.Rect().At(Centre, new Vector2(ButtonX, ButtonsY), ButtonSize);

            return new ExitMenuLayerUi { YesButton = yes, NoButton = no, CloseButton = close };
        });
}
