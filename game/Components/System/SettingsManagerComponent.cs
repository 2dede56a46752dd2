using Assets.Scripts.Models;
using Quelvar.Platform.Scene;

namespace Assets.Scripts.Components.System;

/// <summary>Holds the level's tuning values, set by the scene.</summary>
public sealed class SettingsManagerComponent : Component
{
    public LevelSettings LevelSettings { get; set; } = new();
}
