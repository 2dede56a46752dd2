using Assets.Common.Scripts.Systems;
using Assets.Scripts.Components.Go;
using Assets.Scripts.Systems;

namespace Assets.Scripts.Components.System;

/// <summary>The level's services, as <see cref="StartupManagerComponent.RegisterLevelServices"/> registered them.</summary>
public sealed record LevelServices(
    ObjectPoolingSystem Pool,
    SettingsManagerComponent Settings,
    TilesSpawner Spawner,
    PlayerJumpSystem Jump,
    PlayerCollisionCheckSystem Landing);
