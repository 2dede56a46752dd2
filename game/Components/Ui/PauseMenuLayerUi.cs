using System.Collections;
using Assets.Common.Scripts.Components.Buttons;
using Assets.Common.Scripts.Components.Localization;
using Assets.Common.Scripts.Contracts.Systems;
using Assets.Scripts.Constants;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Input;
using Quelvar.Platform.Scene;

namespace Assets.Scripts.Components.Ui;

/// <summary>
/// The start and pause screen of a level: start (or go on) playing, or go home. Opened with
/// <see cref="Paused"/> it is the pause screen: its title says so and the back key goes on
/// playing, as the start button does. The hint names the controls the player is using. While the
/// level's track is still being decoded or rendered, a loading indicator stands in for the hint;
/// a start pressed then waits for the track.
/// </summary>
public sealed class PauseMenuLayerUi : BaseFawnstepLayerUi, IBackButtonListener
{
    public const string TitleKey = "Pause.Title";
    public const string PausedTitleKey = "Pause.Paused";
    public const string PointerHintKey = "Pause.Hint";
    public const string KeyboardHintKey = "Pause.Hint.Keyboard";
    public const string GamepadHintKey = "Pause.Hint.Gamepad";

    /// <summary>The opening argument of a pause from play.</summary>
    public static readonly object Paused = new();

    private static readonly object[] NoArguments = [];

    private InputDevice? hintDevice;

    public required SimpleButton HomeButton { get; init; }

    public required SimpleButton StartButtonButton { get; init; }

    public required GameObject Loader { get; init; }

    public required TextLocalizedComponent Title { get; init; }

    public required TextLocalizedComponent Hint { get; init; }

    /// <summary>True while the screen stands for a paused run rather than its start.</summary>
    public bool IsPause => ReferenceEquals(Argument, Paused);

    public override Component DefaultFocus => StartButtonButton;

    public override IEnumerator Initialize()
    {
        yield return base.Initialize();
        var hub = messagingHub!;
        HomeButton.Initialize(_ => hub.Send(new GoToMainMenuMessage()));
        StartButtonButton.Initialize(_ => Play());
        Title.SetLocalizationKey(IsPause ? PausedTitleKey : TitleKey, NoArguments);
        hintDevice = null;
        UpdateHint();
    }

    /// <summary>The back key on a pause goes on playing; on the start screen it is consumed and the run waits for its start.</summary>
    public bool ProcessBackButton()
    {
        if (IsPause && messagingHub is not null) Play();
        return true;
    }

    protected override void Update()
    {
        UpdateHint();
        var ready = !AudioDevices.Current.StartsBeforeClipsLoad || !DiContainer.IsRegistered<LevelState>() || DiContainer.Resolve<LevelState>().Track?.Clip is not { IsLoaded: false };
        if (Hint.GameObject.ActiveSelf != ready) Hint.GameObject.SetActive(ready);
        if (Loader.ActiveSelf == ready) Loader.SetActive(!ready);
    }

    private void Play()
    {
        messagingHub!.Send(new InitialPlayClickedMessage());
        messagingHub.Send(new CloseUiLayerMessage(UiLayerTypes.PauseMenu));
    }

    private void UpdateHint()
    {
        var device = DeviceInput.LastDevice;
        if (device == hintDevice) return;
        hintDevice = device;
        Hint.SetLocalizationKey(device switch
        {
            InputDevice.Keyboard => KeyboardHintKey,
            InputDevice.Gamepad => GamepadHintKey,
            _ => PointerHintKey,
        }, NoArguments);
    }
}
