using Assets.Scripts.Contexts;
using Quelvar.Platform.Scene;

namespace Assets.Scripts.Components.System;

/// <summary>The scene's catalogue of clips, templates, screens, colour schemes and tracks.</summary>
public sealed class ResourcesContextComponent : Component
{
    public AudioSubContext AudioSubContext { get; set; } = new();

    public GameObjectsContext GameObjectsContext { get; set; } = new();

    public UiLayersSubContext UiLayersSubContext { get; set; } = new();

    public TrackSubContext TrackSubContext { get; set; } = new();
}
