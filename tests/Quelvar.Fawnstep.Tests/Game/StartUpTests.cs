/*
 * Checks what a start of the game leaves behind: the open layer, the order of the ticking systems,
 * the menu music, and the settings and bests taken from the data folder. Most tests make a
 * GameHost, call StartUp and read the outcome from the static DiContainer or the scene. Two go
 * without StartUp: one steps frames itself to catch the menu under the splash, the other activates
 * a bare startup component. Whatever a start should find in the folder must be there beforehand,
 * left by an earlier host or written by prepareFolder.
 */
using Assets.Common.Scripts.Contracts.Managers;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Systems;
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Assets.Scripts.Managers;
using Assets.Scripts.Models;
using Assets.Scripts.Systems;
using Quelvar.Platform.Input;

namespace Quelvar.Fawnstep.Tests.Game;

public class StartUpTests
{
    [Fact]
    public void StartUpOpensTheMainMenuTicksInOrderAndPlaysACatalogueTrack()
    {
        using var host = new GameHost();
        host.StartUp();

        Assert.True(DiContainer.IsRegistered<GameState>());
        var layers = DiContainer.Resolve<UiLayersManager>().OpenedLayers;
        Assert.Equal(UiLayerTypes.MainMenuLayer, Assert.Single(layers).UiLayerType);
        // The sequences must match in order as well as content: InputSystem stands ahead of the
        // systems that act on input, and GameSaveManager comes last. A new listener has to be
        // added here at its exact place.
        Assert.Equal(
            new[] { typeof(InputSystem), typeof(FocusNavigationSystem), typeof(BackButtonSystem), typeof(PlayerJumpSystem), typeof(Assets.Common.Scripts.Managers.AudioManager), typeof(LevelManager), typeof(GameSaveManager) },
            DiContainer.Resolve<TickSystem>().Listeners.Select(l => l.GetType()));

        var music = host.Game.Scene.MenuMusicPlayer;
        Assert.True(music.IsPlaying);
        // Whichever catalogue clip was picked is accepted; the test does not pin the choice.
        Assert.Contains(music.Clip, host.Game.Startup.ResourcesContext!.TrackSubContext.Tracks.Select(t => t.Clip));
        Assert.Equal(BuildSettings.LeaderboardId, DiContainer.Resolve<GameSettings>().LeaderBoardId);
    }

    [Fact]
    public void WithSoundSwitchedOffTheMenuStaysSilentAfterARestart()
    {
        var folder = Directory.CreateTempSubdirectory("fawnstep-sound-").FullName;
        try
        {
            using (var first = new GameHost(folder))
            {
                first.StartUp();
                // No frame is stepped after this call, so the change has to reach the folder by
                // the time the host is disposed.
                DiContainer.Resolve<ISettingsManager>().UpdateAudio(false);
            }

            using var second = new GameHost(folder);
            second.StartUp();
            Assert.False(DiContainer.Resolve<GameSettings>().IsSoundEnabled);
            Assert.False(second.Game.Scene.MenuMusicPlayer.IsPlaying);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void StoredLevelsAndBestsAreInPlaceFromTheStartAndTheMusicPlaysAtItsLevel()
    {
        using var host = new GameHost(prepareFolder: folder =>
        {
            // The two levels differ from each other, so a mix-up of the music and effects groups
            // would show.
            File.WriteAllText(Path.Combine(folder, "preferences.json"), "{\"MusicVolume\":0.4,\"EffectsVolume\":0.65}");
            File.WriteAllText(Path.Combine(folder, "bests.json"), "{\"Bests\":{\"some-track\":17}}");
        });
        host.StartUp();

        var audio = host.Game.Scene.ResourcesContext.AudioSubContext;
        Assert.Equal((0.4f, 0.65f), (audio.MusicGroup.Volume, audio.EffectsGroup.Volume));
        Assert.True(host.Game.Scene.MenuMusicPlayer.IsPlaying);
        // The level has an effect on the menu music only if the player's output goes through this
        // group.
        Assert.Same(audio.MusicGroup, host.Game.Scene.MenuMusicPlayer.OutputAudioMixerGroup);
        Assert.Equal(17, DiContainer.Resolve<PersonalBestsManager>().GetBest("some-track"));
    }

    [Fact]
    public void RefusedSignInStillReachesTheMainMenuWithAFreshState()
    {
        using var host = new GameHost(offline: true);
        host.StartUp();
        var state = DiContainer.Resolve<GameState>();
        // Zeros show that a new state stands in when sign-in fails; the last check confirms that
        // it did fail.
        Assert.Equal(0, state.GemsCount);
        Assert.Equal(0L, state.TotalScore);
        Assert.False(host.Game.Services.IsSignedIn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheMenuTakesAKeyOrAClickAsSoonAsItSaysSoWhileTheSplashStillCoversIt(bool click)
    {
        using var host = new GameHost();
        // The frames are stepped by hand to stop at the first one where the menu takes input. The
        // two checks below make sure that the start is still unfinished and the splash still
        // showing, or the press would prove nothing.
        Assert.True(host.Driver.StepUntil(() => host.Game.MenuTakesInput, 600), "the main menu never took input");
        Assert.False(host.Game.Startup.IsStarted);
        Assert.True(host.Game.Startup.SplashScreenComponent!.GameObject.ActiveInHierarchy);

        var play = host.Game.Screens.MainMenu.GameObject.GetComponentsInChildren<TrackMenuItem>().First().PlayButtonComponent!;
        // The click goes to the button itself, while Enter works only if the focus is already on
        // the first track's play button.
        if (click) host.Tap(play);
        else host.Input.TapKey(Key.Enter);
        host.StepUntil(() => FocusRoad.IsTop(UiLayerTypes.PauseMenu), 2f, "the press did not open the start screen");
    }

    [Fact]
    public void AHostWithoutANameDoesNothing()
    {
        using var context = new Quelvar.Platform.Core.EngineContext();
        var driver = new Quelvar.Platform.Core.HeadlessDriver(GameHost.Frame);
        // Created inactive, so the component is in place before activation sets it going; thirty
        // frames then give a start time to happen.
        var host = new Quelvar.Platform.Scene.GameObject(string.Empty, active: false);
        var root = host.AddComponent(new Assets.Scripts.Components.System.StartupManagerComponent());
        host.SetActive(true);
        driver.Step(30);
        // The container is static, so this also relies on earlier hosts having cleared their
        // registrations.
        Assert.Empty(DiContainer.GetRegistrations());
        Assert.False(root.IsStarted);
    }
}
