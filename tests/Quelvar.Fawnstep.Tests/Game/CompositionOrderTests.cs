/*
 * Compares the service registrations of the level and screen harnesses with those of the whole
 * game, so that a harness which drifts from the composition root is caught. Each host runs in turn
 * and its container keys are read while it is alive; the lists are then compared for order, for
 * what is missing and for what is extra.
 */
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Systems;
using Assets.Scripts.Components.Go;
using Assets.Scripts.Components.System;
using Assets.Scripts.Managers;
using Assets.Scripts.Models;
using Assets.Scripts.Systems;
using Quelvar.Fawnstep.Tests.Screens;
using Quelvar.Platform.Core;
using AudioManager = Assets.Common.Scripts.Managers.AudioManager;
using AudioBandSystem = Assets.Common.Scripts.Audio.AudioBandSystem;

namespace Quelvar.Fawnstep.Tests.Game;

public sealed class CompositionOrderTests
{
    [Fact]
    public void The_test_hosts_register_the_roots_services_in_the_roots_order_and_leave_nothing_behind()
    {
        // Stays open around the three hosts, so the final check has a context to read once theirs
        // are gone.
        using var outer = new EngineContext();
        IReadOnlyList<Type> root, level, screens;
        using (var game = new GameHost())
        {
            game.StartUp();
            root = DiContainer.GetKeys();
        }

        using (new LevelHarness()) level = DiContainer.GetKeys();
        using (new ScreenHarness()) screens = DiContainer.GetKeys();

        // Both sides keep only the shared types, so this checks order alone: root A, B, C against
        // level A, C compares A, C with A, C.
        Assert.Equal(root.Where(level.Contains), level.Where(root.Contains));
        Assert.Equal(root.Where(screens.Contains), screens.Where(root.Contains));
        // What each host runs without, and nothing else of the root's.
        Assert.Equal([typeof(UiLayersManager), typeof(GameSaveManager), typeof(GameManager)], root.Except(level));
        Assert.Equal(
            [typeof(ObjectPoolingSystem), typeof(SettingsManagerComponent), typeof(TilesSpawner), typeof(PlayerJumpSystem), typeof(PlayerCollisionCheckSystem),
                typeof(AudioBandSystem), typeof(AudioManager), typeof(LevelManager), typeof(GameSaveManager), typeof(GameManager)],
            root.Except(screens));
        // Nor more: the screen host adds only the level state that the game registers when a run starts.
        Assert.Equal([], level.Except(root));
        Assert.Equal([typeof(LevelState)], screens.Except(root));
        Assert.Empty(DiContainer.GetKeys());
    }
}
