using Assets.Scripts.Components.Go;
using Assets.Scripts.Components.System;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Rendering;
using Quelvar.Platform.Ui;

namespace Assets.Scripts.Scene;

/// <summary>The objects of the gameplay scene that the composition root and the level need.</summary>
public sealed record GameplayScene(
    ResourcesContextComponent ResourcesContext,
    SettingsManagerComponent SettingsManager,
    TilesSpawner TilesSpawner,
    PlayerComponent Player,
    CircleEffectsComponent CircleEffects,
    InfoText3dComponent InfoText,
    CameraComponent Camera,
    CameraRig CameraRig,
    MoveableAreaComponent SteeringArea,
    Canvas LevelCanvas,
    Image TransitionImage,
    AudioSource MenuMusicPlayer,
    BackgroundPlayer SoundPlayer);
