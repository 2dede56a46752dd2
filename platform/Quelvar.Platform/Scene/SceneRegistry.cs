using Quelvar.Platform.Core;

namespace Quelvar.Platform.Scene;

/// <summary>Which scene new objects go into: the current engine context's.</summary>
internal static class SceneRegistry
{
    public static Scene? Current
    {
        get => EngineContext.Current.Scene;
        set => EngineContext.Current.Scene = value;
    }

    public static Scene CurrentOrThrow() =>
        Current ?? throw new InvalidOperationException("No scene is loaded: start the engine before creating scene objects.");
}
