namespace Quelvar.Platform.Scene;

/// <summary>Which scene new objects go into.</summary>
internal static class SceneRegistry
{
    public static Scene? Current { get; set; }

    public static Scene CurrentOrThrow() =>
        Current ?? throw new InvalidOperationException("No scene is loaded: start the engine before creating scene objects.");
}
