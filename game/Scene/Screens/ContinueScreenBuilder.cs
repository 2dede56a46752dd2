/*
 * Lays out one full-screen layer in a single pass and hands back the parts that change at run
 * time. Build gives Screen a callback that adds backdrop, panel, texts and buttons to the same
 * root, so every position counts from the screen's centre and not from the panel's. The callback
 * then returns a ContinueLayerUi that refers to the two buttons, the countdown and the score and
 * crystal labels. No click handler or timer is attached here.
 */
using System.Numerics;
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Quelvar.Platform.Ui;
using static Assets.Scripts.Scene.Screens.ScreenParts;

namespace Assets.Scripts.Scene.Screens;

/// <summary>
/// Builds the continue offer: the run's score and crystals, the continue button, and under it the
/// countdown ring that the decline button replaces when it runs out.
/// </summary>
public static class ContinueScreenBuilder
{
    // Layout, in canvas units from the screen's centre.
    private static readonly Vector2 PanelPosition = new(0f, 60f);
    /// <summary>
    /// Centred 60 units up and 1200 tall, the panel spans y -540 to 660. The contents are its
    /// siblings, not its children, so moving or shrinking it does not move them. The lowest, the
    /// countdown, reaches y -480.
    /// </summary>
    private static readonly Vector2 PanelSize = new(940f, 1200f);
    private static readonly Vector2 TitlePosition = new(0f, 530f);
    private static readonly Vector2 TitleSize = new(840f, 120f);
    private static readonly Vector2 ScoreCaptionPosition = new(0f, 410f);
    private static readonly Vector2 ScorePosition = new(0f, 275f);
    private static readonly Vector2 ScoreSize = new(840f, 200f);
    private static readonly Vector2 CrystalsPosition = new(0f, 110f);
    private static readonly Vector2 CrystalsSize = new(270f, 104f);
    private static readonly Vector2 ContinuePosition = new(0f, -120f);
    private static readonly Vector2 ContinueSize = new(700f, 184f);
    /// <summary>
    /// Shared by the countdown and the decline button, so that one can take the other's place
    /// without a shift in the layout.
    /// </summary>
    private static readonly Vector2 CountdownPosition = new(0f, -370f);
    private const float CountdownRing = 220f;
    private const float CountdownRingWidth = 14f;
    private static readonly Vector2 NoThanksSize = new(560f, ScreenStyle.IconButtonSize);
    private static readonly Vector2 CaptionSize = new(840f, 60f);

    public static ContinueLayerUi Build(RectTransform canvas) =>
        Screen(canvas, "ContinueOffer", UiLayerTypes.ContinueUiLayer, closeable: false, root =>
        {
            Backdrop(root, ScreenStyle.ScrimStrong);
            Panel(root, "Panel", ScreenStyle.Panel).RectTransform.At(Centre, PanelPosition, PanelSize);

            Text(root, "Title", "Continue.Title", ScreenStyle.TitleSize, ScreenStyle.TextPrimary).RectTransform.At(Centre, TitlePosition, TitleSize);
            Text(root, "ScoreCaption", "Continue.Score", ScreenStyle.CaptionSize, ScreenStyle.TextSecondary).RectTransform.At(Centre, ScoreCaptionPosition, CaptionSize);
            var score = Label(root, "Score", ScreenStyle.DisplaySize * 0.9f, ScreenStyle.TextPrimary);
            score.RectTransform.At(Centre, ScorePosition, ScoreSize);
            var gems = CrystalPill(root, Centre, CrystalsPosition, CrystalsSize, inlineIcon: false);

            var continueButton = PillButton(root, "ContinueButton", "Continue.Button", ScreenStyle.Accent, ScreenStyle.TextOnAccent, ContinueSize, IconKind.Play, ScreenStyle.TitleSize);
            // ContinueSize goes both to the button's construction and to its rect; keep the two
            // the same.
            continueButton.Rect().At(Centre, ContinuePosition, ContinueSize);

            var countdown = Group(root, "Countdown");
            countdown.At(Centre, CountdownPosition, new Vector2(CountdownRing, CountdownRing));
            Shape(countdown, "Ring", ScreenStyle.Secondary, CountdownRing / 2f).RectTransform.StretchToParent();
            // The ring is two discs: a full one of 220 and, over it, one in the panel's colour
            // that is 220 - 2 * 14 = 192 wide, which leaves a band of 14. The inner disc must be
            // added after the outer one and keep the panel's colour, or the band no longer reads
            // as a ring.
            var inner = CountdownRing - 2f * CountdownRingWidth;
            Shape(countdown, "Inside", ScreenStyle.Panel, inner / 2f).RectTransform.At(Centre, Vector2.Zero, new Vector2(inner, inner));
            var count = Label(countdown, "Count", 120f, ScreenStyle.TextPrimary);
            count.RectTransform.StretchToParent();

            var noThanks = PillButton(root, "NoThanksButton", "Continue.NoThanks", ScreenStyle.ButtonNeutral, ScreenStyle.TextSecondary, NoThanksSize, fontSize: ScreenStyle.BodySize);
            noThanks.Rect().At(Centre, CountdownPosition, NoThanksSize);
            // Starts hidden because it covers the same spot as the countdown, which starts
            // visible.
            noThanks.GameObject.Hidden();

            return new ContinueLayerUi
            {
                ContinueButton = continueButton,
                NoThanksButton = noThanks,
                CountDownText = count,
                CountdownTextContainer = countdown.GameObject,
                GemsCountText = gems,
                ScoreText = score,
            };
        });
}
