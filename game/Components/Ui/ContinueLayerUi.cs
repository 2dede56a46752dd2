using System.Collections;
using System.Globalization;
using Assets.Common.Scripts.Components.Buttons;
using Assets.Common.Scripts.Contracts.Systems;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Scripts.Constants;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Timing;
using Quelvar.Platform.Ui;

namespace Assets.Scripts.Components.Ui;

/// <summary>
/// The offer to continue after a fall: continuing is possible at once; declining only after a
/// three-second countdown, when its button replaces the countdown. The back key declines too,
/// once the decline is on offer.
/// </summary>
public sealed class ContinueLayerUi : BaseFawnstepLayerUi, IBackButtonListener
{
    public const float CountdownSeconds = 3f;

    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private float countDown = CountdownSeconds;
    private int shownCount = -1;

    public required SimpleButton ContinueButton { get; init; }

    public required SimpleButton NoThanksButton { get; init; }

    public required TextLabel CountDownText { get; init; }

    public required GameObject CountdownTextContainer { get; init; }

    public required TextLabel GemsCountText { get; init; }

    public required TextLabel ScoreText { get; init; }

    public override IEnumerator Initialize()
    {
        yield return base.Initialize();
        var levelState = DiContainer.Resolve<LevelState>();
        var gameState = DiContainer.Resolve<GameState>();
        var hub = messagingHub!;
        ContinueButton.Initialize(_ => hub.Send(new ContinueIsUsedMessage()));
        NoThanksButton.Initialize(_ => Decline());
        ResetCountdown();
        GemsCountText.Text = gameState.GemsCount.ToString(CultureInfo.InvariantCulture);
        ScoreText.Text = levelState.Score.ToString(CultureInfo.InvariantCulture);
    }

    public override Component DefaultFocus => ContinueButton;

    /// <summary>Declines as the decline button does once it is shown; before that the key is taken and the offer stays.</summary>
    public bool ProcessBackButton()
    {
        if (messagingHub is not null && NoThanksButton.GameObject.ActiveSelf) Decline();
        return true;
    }

    // The offer is opened before its initialisation has run: the last opening's finished
    // countdown must not show the decline button in the frames before that.
    protected override void OnEnable() => ResetCountdown();

    protected override void Update()
    {
        if (countDown > 0f)
        {
            countDown -= Time.DeltaTime;
            UpdateCountdownText();
            return;
        }

        NoThanksButton.GameObject.SetActive(true);
        CountdownTextContainer.SetActive(false);
    }

    private void Decline()
    {
        messagingHub!.Send(new OpenUiLayerMessage(UiLayerTypes.LevelResultUiLayer));
        messagingHub.Send(new CloseUiLayerMessage(UiLayerTypes.ContinueUiLayer));
        messagingHub.Send(new SubmitScoresMessage());
    }

    private void ResetCountdown()
    {
        NoThanksButton.GameObject.SetActive(false);
        CountdownTextContainer.SetActive(true);
        countDown = CountdownSeconds;
        UpdateCountdownText();
    }

    private void UpdateCountdownText()
    {
        var label = CountDownText;
        label.GameObject.SetActive(true);
        var count = (int)(countDown + 0.9f);
        if (count == shownCount && label.Text.Length > 0) return;
        shownCount = count;
        label.Text = count >= 0 && count < Digits.Length ? Digits[count] : count.ToString(CultureInfo.InvariantCulture);
    }
}
