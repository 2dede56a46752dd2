namespace Quelvar.Platform.Rendering;

/// <summary>
/// Picks the view a frame is drawn through: the live <see cref="CameraRig"/> with the highest
/// depth, else the live <see cref="Camera"/> outside any rig with the highest depth; among equal
/// depths the one that became live first.
/// </summary>
public static class SceneCameras
{
    // Scratch lists of each thread: hosts on different threads draw at the same time.
    [ThreadStatic]
    private static List<CameraRig>? rigList;
    [ThreadStatic]
    private static List<Camera>? cameraList;

    private static List<CameraRig> Rigs => rigList ??= new List<CameraRig>();

    private static List<Camera> Cameras => cameraList ??= new List<Camera>();

    public static bool TryGetView(Scene.Scene scene, out CameraView view)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Rigs.Clear();
        scene.FindLive(Rigs);
        CameraRig? bestRig = null;
        foreach (var rig in Rigs)
        {
            if (bestRig is null || rig.Depth > bestRig.Depth) bestRig = rig;
        }

        Rigs.Clear();
        if (bestRig is not null && bestRig.TryGetBlendedView(out view)) return true;

        Cameras.Clear();
        scene.FindLive(Cameras);
        Camera? best = null;
        foreach (var camera in Cameras)
        {
            if (camera.IsInRig) continue;
            if (best is null || camera.Depth > best.Depth) best = camera;
        }

        Cameras.Clear();
        view = best?.View ?? default;
        return best is not null;
    }
}
