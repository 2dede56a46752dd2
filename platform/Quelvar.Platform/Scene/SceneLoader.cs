using Quelvar.Platform.Core;

namespace Quelvar.Platform.Scene;

/// <summary>
/// The build's scenes by index, each made by a function, registered in the current engine
/// context. Loading replaces the current scene at the end of the frame; objects kept alive across
/// loads move into the new scene.
/// </summary>
public static class SceneLoader
{
    private static Dictionary<int, (string Name, Action<Scene> Build)> scenes => EngineContext.Current.SceneBuilds;

    public static void Register(int buildIndex, string name, Action<Scene> build) => scenes[buildIndex] = (name, build);

    /// <summary>Asks for the scene of <paramref name="buildIndex"/>; it replaces the current one once this frame has ended.</summary>
    public static void LoadScene(int buildIndex)
    {
        if (!scenes.TryGetValue(buildIndex, out var entry)) throw new InvalidOperationException($"No scene has build index {buildIndex}.");
        Core.Engine.Current.RequestAfterFrame(() =>
        {
            var scene = Core.Engine.Current.LoadScene(entry.Name);
            entry.Build(scene);
        });
    }
}
