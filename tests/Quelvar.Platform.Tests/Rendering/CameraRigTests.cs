/*
 * Checks how a camera rig mixes its child cameras by weight and how the scene picks the view it is
 * drawn through. The constructor gives each test a rig with two cameras, "menu" at index 0 and
 * "level" at index 1, which differ in position, yaw and field of view so that a blend shows in the
 * numbers.
 */
using System.Numerics;
using Quelvar.Platform.Core;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Rendering;
using Quelvar.Platform.Scene;

namespace Quelvar.Platform.Tests.Rendering;

public class CameraRigTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    private readonly HeadlessDriver driver = new();
    private readonly CameraRig rig;

    public CameraRigTests()
    {
        rig = new GameObject("rig").AddComponent<CameraRig>();
        AddCamera("menu", new Vector3(0f, 0f, 0f), 0f, 40f);
        AddCamera("level", new Vector3(10f, 2f, 0f), 90f, 80f);
    }

    /// <summary>
    /// Weights are divided by their sum: 3 and 1 become 0.75 and 0.25, so x is 10 * 0.25 = 2.5 and
    /// the field of view 40 * 0.75 + 80 * 0.25 = 50. With all weights zero the first camera's view
    /// is expected. A yaw of -1 marks a row where the angle only has to lie between the two
    /// cameras.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 40f)]
    [InlineData(0f, 1f, 10f, 2f, 90f, 80f)]
    [InlineData(0.5f, 0.5f, 5f, 1f, 45f, 60f)]
    [InlineData(3f, 1f, 2.5f, 0.5f, -1f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 40f)]
    public void BlendsPositionRotationAndLensByNormalisedWeight(float w0, float w1, float x, float y, float yaw, float fov)
    {
        rig.SetWeight(0, w0);
        rig.SetWeight(1, w1);

        Assert.True(rig.TryGetBlendedView(out var view));

        Assert.Equal(x, view.Position.X, 4);
        Assert.Equal(y, view.Position.Y, 4);
        Assert.Equal(fov, view.FieldOfView, 3);
        if (yaw >= 0f) Assert.Equal(yaw, YawOf(view), 2);
        else Assert.InRange(YawOf(view), 0.1f, 44.9f);
    }

    [Fact]
    public void OnlyActiveChildCamerasCountAndIndicesFollowSiblingOrder()
    {
        // This child takes a place among the siblings but no camera index, so "third" still gets
        // index 2.
        new GameObject("no camera", rig.Transform);
        AddCamera("third", new Vector3(0f, 9f, 0f), 0f, 60f);
        Assert.Equal(3, rig.CameraCount);
        Assert.Equal("third", rig.GetCamera(2)!.Name);

        rig.SetWeight(1, 1f);
        rig.SetWeight(2, 1f);
        // Both cameras weigh 1, so an even blend would give y = 5.5; switching "level" off leaves
        // 9 from "third" alone.
        rig.GetCamera(1)!.GameObject.SetActive(false);
        Assert.True(rig.TryGetBlendedView(out var view));
        Assert.Equal(9f, view.Position.Y, 4);

        rig.ClearWeights();
        Assert.Equal(0f, rig.GetWeight(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.SetWeight(0, -1f));
    }

    [Fact]
    public void TheSceneIsDrawnThroughTheRigElseTheDeepestFreeCamera()
    {
        rig.SetWeight(1, 1f);
        var free = new GameObject("free").AddComponent<Camera>();
        free.Transform.LocalPosition = new Vector3(0f, 0f, -7f);
        free.Depth = 5;

        // The active rig wins although the free camera has depth 5.
        Assert.True(SceneCameras.TryGetView(driver.Engine.Scene, out var view));
        Assert.Equal(10f, view.Position.X, 4);

        rig.GameObject.SetActive(false);
        var shallow = new GameObject("shallow").AddComponent<Camera>();
        shallow.Depth = 1;
        Assert.True(SceneCameras.TryGetView(driver.Engine.Scene, out view));
        Assert.Equal(-7f, view.Position.Z, 4);

        free.GameObject.SetActive(false);
        shallow.GameObject.SetActive(false);
        Assert.False(SceneCameras.TryGetView(driver.Engine.Scene, out _));
    }

    private void AddCamera(string name, Vector3 position, float yaw, float fov)
    {
        var camera = new GameObject(name, rig.Transform).AddComponent<Camera>();
        camera.Transform.LocalPosition = position;
        camera.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
        camera.FieldOfView = fov;
    }

    private static float YawOf(CameraView view)
    {
        var forward = view.Forward;
        // Yaw is measured from +Z towards +X: forward (0, 0, 1) gives 0 degrees and (1, 0, 0)
        // gives 90.
        return MathF.Atan2(forward.X, forward.Z) / MathUtil.Deg2Rad;
    }
}
