/*
 * Plays whole stretches of the game without a window, by tapping buttons, pressing back and
 * sending messages, and checks which UI layers are open after each step. StartGame builds the
 * scene and waits for the main menu; Until then steps frames until an expected set of layers
 * appears. The game services answer through a queue that QueuePump drains once a frame, and Until
 * lets background work finish before each step. The objects shared through DiContainer give the
 * tests the level state, the layers and the message hub.
 */
using System.Numerics;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Messaging;
using Assets.Scripts.Components.System;
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Assets.Scripts.Managers;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;
using Assets.Scripts.Scene;
using Assets.Scripts.Scene.Screens;
using Assets.Scripts.So;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Core;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Input;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Services;
using Quelvar.Platform.Storage;
using Quelvar.Platform.Threading;
using Quelvar.Platform.Ui;

namespace Quelvar.Fawnstep.Tests.Screens;

/// <summary>
/// The screens with the game's own composition root, level manager and game flow in the headless
/// host: the main menu opens after start-up, a row's play button leads to the start screen, the
/// start button to the level display, the back key to the pause screen and home to the main menu.
/// </summary>
public sealed class GameFlowScreenTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("fawnstep-flow-").FullName;
    private readonly MemoryLogSink log = new();
    private readonly EngineContext context;
    private readonly MainThreadQueue queue = new();
    private readonly LocalGameServicesClient services;
    private readonly HeadlessDriver driver;
    private readonly ScriptedInput input;

    /// <summary>
    /// The order follows the dependencies: the services need the queue and the folder, the context
    /// needs the services, and the scripted input needs the driver's engine. The fixed screen size
    /// makes the positions of the taps repeatable.
    /// </summary>
    public GameFlowScreenTests()
    {
        services = new LocalGameServicesClient(queue, new LocalGameServicesOptions { DatabasePath = Path.Combine(folder, "game-services.db"), PlayerName = "Tester" });
        context = new EngineContext { DataFolder = folder, LogSink = log, GameServices = services };
        driver = new HeadlessDriver(1f / 60f);
        input = new ScriptedInput(driver.Engine) { ScreenSize = new Vector2(540f, 960f) };
    }

    [Fact]
    public void FromTheMainMenuIntoALevelAndBackHome()
    {
        var (screens, layers, track) = StartGame();
        var row = Assert.Single(screens.MainMenu.TrackItemContainer!.GameObject.GetComponentsInChildren<TrackMenuItem>());
        Assert.Equal("Short Loop", row.TrackNameText!.Text);

        Tap(row.PlayButtonComponent!);
        // At 60 frames a second, 600 frames allow ten seconds of game time and 120 allow two.
        Assert.True(Until(() => Types(layers).SequenceEqual([UiLayerTypes.PauseMenu]), 600), "no start screen: " + string.Join(", ", Types(layers)));
        Assert.Same(track, DiContainer.Resolve<LevelState>().Track);

        // Tap aims at the button's current rectangle, so the new layer gets a few frames before it
        // is read.
        driver.Step(3);
        Tap(screens.Pause.StartButtonButton!);
        Assert.True(Until(() => Types(layers).SequenceEqual([UiLayerTypes.LevelUiLayer]), 120), "no level display: " + string.Join(", ", Types(layers)));
        Assert.True(screens.LevelUi.Score!.ActiveInHierarchy);

        input.PressBack();
        // Pause opens on top of the level display instead of replacing it, so both layers are
        // expected, in this order.
        Assert.True(Until(() => Types(layers).SequenceEqual([UiLayerTypes.LevelUiLayer, UiLayerTypes.PauseMenu]), 120), "no pause: " + string.Join(", ", Types(layers)));
        driver.Step(3);
        Tap(screens.Pause.HomeButton!);
        Assert.True(Until(() => Types(layers).SequenceEqual([UiLayerTypes.MainMenuLayer]), 600), "not home: " + string.Join(", ", Types(layers)));
        Assert.False(screens.LevelUi.Score.ActiveInHierarchy);
        // The level's player lets go of the track, so a song nobody plays at the menu gives its memory back.
        Assert.Null(driver.Engine.Scene.RootObjects.First(o => o.Name == "RealPlayer").GetComponent<AudioSource>()!.Clip);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void AFallOffersToContinueAndTheSecondFallEndsOnTheResultScreen()
    {
        var (screens, layers, track) = StartGame();
        Tap(Assert.Single(screens.MainMenu.TrackItemContainer!.GameObject.GetComponentsInChildren<TrackMenuItem>()).PlayButtonComponent!);
        Assert.True(Until(() => Types(layers).SequenceEqual([UiLayerTypes.PauseMenu]), 600));
        driver.Step(3);
        Tap(screens.Pause.StartButtonButton!);
        Assert.True(Until(() => Types(layers).SequenceEqual([UiLayerTypes.LevelUiLayer]), 120));
        var hub = DiContainer.Resolve<MessagingHub>();

        // Sends the fall directly, so the test does not depend on steering the player off the
        // path.
        hub.Send(new PlayerDieMessage());
        Assert.True(Until(() => Types(layers).SequenceEqual([UiLayerTypes.ContinueUiLayer]), 120), string.Join(", ", Types(layers)));
        driver.Step(3);
        // Only a few frames have passed since the layer opened, so the countdown still shows its
        // first number.
        Assert.Equal("3", screens.Continue.CountDownText!.Text);
        Tap(screens.Continue.ContinueButton!);
        Assert.True(Until(() => Types(layers).SequenceEqual([UiLayerTypes.PauseMenu]), 120), string.Join(", ", Types(layers)));
        driver.Step(3);
        Tap(screens.Pause.StartButtonButton!);
        // The level layer must be there and the pause layer gone before the second fall; the level
        // layer alone could also mean that the game is still paused.
        Assert.True(Until(() => Types(layers).Contains(UiLayerTypes.LevelUiLayer) && !Types(layers).Contains(UiLayerTypes.PauseMenu), 120));

        // The continue has been used in this run, so this fall must lead to the result and not to
        // a second offer.
        hub.Send(new PlayerDieMessage());
        Assert.True(Until(() => Types(layers).Contains(UiLayerTypes.LevelResultUiLayer), 120), string.Join(", ", Types(layers)));
        driver.Step(3);
        Assert.Equal(("Short Loop", "Test Band"), (screens.Result.SongText!.Text, screens.Result.AuthorText!.Text));
        Tap(screens.Result.RestartButton!);
        Assert.True(Until(() => Types(layers).SequenceEqual([UiLayerTypes.PauseMenu]), 600), string.Join(", ", Types(layers)));
        Assert.Same(track, DiContainer.Resolve<LevelState>().Track);
        // A restart keeps the track but begins a new run, so nothing may be left of the old score.
        Assert.Equal(0, DiContainer.Resolve<LevelState>().Score);
    }

    [Fact]
    public void ATrackStillDecodingHoldsTheStartBehindALoaderAndTheRunStartsWithTheMusic()
    {
        // The audio device is a static setting shared with other tests, so it is put back in the
        // finally block.
        var previous = AudioDevices.Current;
        AudioDevices.Current = new HeadlessAudioDevice { StartsBeforeClipsLoad = true };
        using var decoded = new ManualResetEventSlim();
        try
        {
            var (screens, layers, track) = StartGame();
            // Replaces the clip before the row is tapped. Its decoder blocks until the test sets
            // the event, which keeps the track loading for as long as the test needs; the
            // 20-second limit stops a failed test from holding the decoder for good.
            track.Clip = new AudioClip("slow.mp3", () =>
            {
                decoded.Wait(TimeSpan.FromSeconds(20));
                return Tone(8f);
            });
            Tap(Assert.Single(screens.MainMenu.TrackItemContainer!.GameObject.GetComponentsInChildren<TrackMenuItem>()).PlayButtonComponent!);
            Assert.True(Until(() => Types(layers).SequenceEqual([UiLayerTypes.PauseMenu]), 600));
            driver.Step(3);
            Assert.True(screens.Pause.Loader.ActiveInHierarchy);
            Assert.False(screens.Pause.Hint.GameObject.ActiveInHierarchy);

            // A play tap while the track is not in waits for it.
            Tap(screens.Pause.StartButtonButton);
            // Half a second of frames shows that the tap neither opens the level nor moves the
            // progress while the clip is loading.
            driver.Step(30);
            Assert.DoesNotContain(UiLayerTypes.LevelUiLayer, Types(layers));
            Assert.Equal(0f, DiContainer.Resolve<LevelState>().Percentage);

            decoded.Set();
            // Decoding takes real time and not frames, so this waits by the clock before stepping
            // on.
            Assert.True(SpinWait.SpinUntil(() => track.Clip.IsLoaded, TimeSpan.FromSeconds(20)));
            // No second tap is made: the earlier one must be remembered and take effect within a
            // few frames.
            Assert.True(Until(() => Types(layers).Contains(UiLayerTypes.LevelUiLayer), 10));
            Assert.False(screens.Pause.Loader.ActiveInHierarchy);
            driver.Step(60);
            var percentage = DiContainer.Resolve<LevelState>().Percentage;
            // Turns the percentage back into seconds of the 8-second clip: 12.5 % is 1 s, which
            // matches the 60 frames stepped. Had the run been counted from the tap, the 30 waiting
            // frames would add half a second and leave the range.
            Assert.InRange(percentage / 100f * 8f, 0.9f, 1.05f);
        }
        finally
        {
            AudioDevices.Current = previous;
        }
    }

    /// <summary>
    /// The services stop first and pending writes finish next, so that neither is still using the
    /// folder when it is deleted. A folder that cannot be deleted does not fail the test.
    /// </summary>
    public void Dispose()
    {
        services.Dispose();
        BackgroundFileWriter.Shared.WaitForPendingWrites(TimeSpan.FromSeconds(20));
        context.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Puts the single test track in place before the screens are built, then starts the game and
    /// returns once the main menu is the only open layer.
    /// </summary>
    private (GameScreens Screens, UiLayersManager Layers, TrackSo Track) StartGame()
    {
        var scene = new GameplaySceneBuilder().Build();
        var track = new TrackSo { Author = "Test Band", TrackName = "Short Loop", Filter = TrackFilters.Pop, Clip = Tone(8f) };
        scene.ResourcesContext.TrackSubContext.Tracks = [track];
        var screens = GameScreensBuilder.Build(scene.ResourcesContext, new RecordingShareSheet());
        // The host stays inactive until both components are on it, so start-up begins with the
        // queue pump already in place to deliver the services' answers.
        var hostObject = new GameObject("StartupHost", active: false);
        hostObject.AddComponent(new QueuePump(queue));
        var startup = hostObject.AddComponent(new StartupManagerComponent { ResourcesContext = scene.ResourcesContext, AudioPlayer = scene.MenuMusicPlayer });
        hostObject.SetActive(true);

        Assert.True(Until(() => startup.IsStarted, 600), "the game did not start");
        var layers = DiContainer.Resolve<UiLayersManager>();
        Assert.Equal([UiLayerTypes.MainMenuLayer], Types(layers));
        driver.Step(3);
        return (screens, layers, track);
    }

    /// <summary>Steps frames, letting the game services' worker finish each frame's requests, until the condition holds.</summary>
    private bool Until(Func<bool> condition, int maxFrames)
    {
        // The condition is checked before each step, so one that already holds costs no frame.
        // Waiting for the services and the file writer in every round makes the number of frames
        // independent of the machine's speed.
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (condition()) return true;
            Assert.True(services.WaitForPendingWork(TimeSpan.FromSeconds(20)));
            Assert.True(BackgroundFileWriter.Shared.WaitForPendingWrites(TimeSpan.FromSeconds(20)));
            driver.Step();
        }

        // Gathers the warnings and errors logged so far, since a flow that is stuck often has its
        // cause there.
        var problems = string.Join(" | ", log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message));
        Assert.Fail($"gave up after {maxFrames} frames; log: {problems}");
        // Assert.Fail throws, so a caller gets true or an exception; the compiler still needs this
        // return.
        return false;
    }

    /// <summary>
    /// Keeps the manager's order, which matters because the tests compare with SequenceEqual.
    /// </summary>
    private static UiLayerTypes[] Types(UiLayersManager layers) => layers.OpenedLayers.Select(l => l.UiLayerType).ToArray();

    /// <summary>
    /// Makes a mono 220 Hz sine at 0.3 of full level, so no audio file is needed. The length is
    /// exact: 8 s at 22050 samples a second gives 176,400 samples.
    /// </summary>
    private static AudioClip Tone(float seconds)
    {
        const int rate = 22050;
        var samples = new float[(int)(seconds * rate)];
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.3f * MathF.Sin(i * 2f * MathF.PI * 220f / rate);
        return new AudioClip("tone", samples, 1, rate);
    }

    /// <summary>
    /// Taps the centre of the element's rectangle on the screen, so edges from 100 to 200 give 150,
    /// then steps two frames for the game to handle the input. The element needs a RectTransform on
    /// its own object.
    /// </summary>
    private void Tap(Component element)
    {
        var bounds = element.GetComponent<RectTransform>()!.GetScreenRect();
        input.Tap((bounds.XMin + bounds.XMax) / 2f, (bounds.YMin + bounds.YMax) / 2f);
        driver.Step(2);
    }

    /// <summary>Delivers the game services' answers on the main thread, as the program's frame loop does.</summary>
    private sealed class QueuePump(MainThreadQueue queue) : Component
    {
        protected override void Update() => queue.Drain();
    }
}
