/*
 * Reacts to two hub messages, one for each direction between menu and level. Starting a track
 * looks it up, asks for the camera change and hands over to LevelManager at once. Returning asks
 * for the camera change first and leaves the rest to a coroutine half a second later. LevelManager
 * hears the same menu message itself and ends its run there, so the delayed Reset here only clears
 * the world.
 */
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.Coroutines.Extensions;
using Assets.Common.Scripts.Managers;
using Assets.Common.Scripts.Messaging;
using Assets.Scripts.Components.System;
using Assets.Scripts.Constants;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;

namespace Assets.Scripts.Managers;

/// <summary>
/// Moves the game between the main menu and a level: a track's play button starts its level
/// behind the camera change, and leaving a level brings back the menu, its music and its screen.
/// </summary>
public sealed class GameManager : MessagingSubscriber
{
    private static readonly string[] Subscriptions = { nameof(PlayTrackMessage), nameof(GoToMainMenuMessage) };

    /// <summary>
    /// Passed to each StartLevel; LevelManager adds the gems and the total score to this same
    /// object.
    /// </summary>
    private readonly GameState gameState;
    private readonly GameSettings gameSettings;
    private readonly CoroutineFactory coroutineFactory;
    private readonly LevelManager levelManager;
    private readonly ResourcesContextComponent resourcesContext;
    private readonly AudioManager audioManager;

    public GameManager(GameState gameState, GameSettings gameSettings, MessagingHub messagingHub, CoroutineFactory coroutineFactory,
        LevelManager levelManager, ResourcesContextComponent resourcesContext, AudioManager audioManager)
        : base(messagingHub, Subscriptions)
    {
        this.gameState = gameState;
        this.gameSettings = gameSettings;
        this.coroutineFactory = coroutineFactory;
        this.levelManager = levelManager;
        this.resourcesContext = resourcesContext;
        this.audioManager = audioManager;
    }

    public override void Notify(IHubMessage message)
    {
        switch (message)
        {
            case PlayTrackMessage play:
                PlayTrack(play.Id);
                break;
            case GoToMainMenuMessage:
                GoToMainMenu();
                break;
        }
    }

    private void PlayTrack(string trackId)
    {
        // An unknown identifier throws before the camera message is sent, so a failed look-up
        // leaves the game in the menu.
        var track = resourcesContext.TrackSubContext.Find(trackId)
            ?? throw new InvalidOperationException($"No track of the catalogue has the identifier '{trackId}'.");
        messagingHub.Send(new ChangeCameraMessage(CameraStates.Level, showTransition: true, transitionSpeed: 0f));
        levelManager.StartLevel(track, gameState);
    }

    private void GoToMainMenu()
    {
        messagingHub.Send(new ChangeCameraMessage(CameraStates.Menu, showTransition: true, transitionSpeed: 0f));
        // Preparing the menu music ahead of the wait gives it that half second before Play is
        // called.
        if (gameSettings.IsSoundEnabled) audioManager.PrepareNext();
        coroutineFactory.Create()
            .Wait(0.5f)
            .AddAction(() =>
            {
                // The sound setting is read again because the player may have changed it during
                // the wait.
                if (gameSettings.IsSoundEnabled) audioManager.Play();
                levelManager.Reset();
                // The level's screens are closed before the menu opens; in the other order this
                // would close the menu as well.
                messagingHub.Send(new CloseAllUiLayersMessage { Forced = true });
                messagingHub.Send(new OpenUiLayerMessage(UiLayerTypes.MainMenuLayer));
            })
            .Run();
    }
}
