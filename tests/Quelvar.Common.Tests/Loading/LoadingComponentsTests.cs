/*
 * Runs the loading-screen components on a headless engine, where time moves on only when a test
 * steps a driver. The test class is built anew for each test: its context comes first, then the
 * driver, then the coroutine host that is registered in the container. Each test then counts
 * frames of 0.125 s, or 1/64 s for the spinner, to pin the moment of an effect.
 */
using Assets.Common.Scripts.Components.Loading;
using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.DependencyInjection;
using Quelvar.Platform.Core;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Ui;

namespace Quelvar.Common.Tests.Loading;

public class LoadingComponentsTests : IDisposable
{
    private readonly EngineContext context = new();
    private readonly HeadlessDriver driver = new(0.125f);

    public LoadingComponentsTests()
    {
        DiContainer.RegisterInstance(new CoroutineFactory(new GameObject("host").AddComponent<Host>()));
    }

    public void Dispose() => context.Dispose();

    [Fact]
    public void SplashFadesAllGraphicsTogetherAndHidesAfterTheLastFade()
    {
        var splash = new GameObject("splash", active: false);
        var images = new List<Image>();
        for (var i = 0; i < 3; i++)
        {
            // The middle child is inactive, so the fade must reach graphics that are not shown as
            // well.
            var child = new GameObject($"g{i}", splash.Transform, active: i != 1);
            images.Add(child.AddComponent(new Image { Color = new Color(0.2f, 0.4f, 0.6f) }));
        }

        var component = splash.AddComponent<SplashScreenComponent>();
        component.Show();
        driver.Step();
        var hidden = 0;
        component.Hide(() => hidden++);

        // The last step from 0.25 to 0 takes one 0.125 s frame, which is the pace of a half-second
        // fade.
        driver.Step(2);
        Assert.All(images, image => Assert.Equal(0.25f, image.Color.A, 4));
        driver.Step();
        Assert.All(images, image => Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), image.Color));
        Assert.True(splash.ActiveSelf);
        Assert.Equal(0, hidden);
        driver.Step();
        Assert.False(splash.ActiveSelf);
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void SpinnerTurnsThreeDegreesAFrameAndRestartsItsCycle()
    {
        var steps = new HeadlessDriver(1f / 64f);
        var spinner = new GameObject("spinner").AddComponent<Rotate2dComponent>();
        steps.Step(10);
        // A rotation's W is the cosine of half its angle. The clamp keeps a rounding error just
        // above 1 from turning Acos into NaN.
        var angle = 2 * MathF.Acos(Math.Clamp(spinner.Transform.LocalRotation.W, -1f, 1f)) / MathUtil.Deg2Rad;
        Assert.Equal(30f, angle, 2);

        // 10 + 182 frames of 1/64 s make exactly 3 s. That fraction is exact in binary, so the sum
        // carries no drift and can be compared with 0.
        steps.Step(182);
        Assert.Equal(0f, spinner.CurrentTime);
    }

    [Fact]
    public void LoadingSceneHandsOverAfterHalfASecondAndTestComponentHidesItself()
    {
        var built = 0;
        SceneLoader.Register(1, "Gameplay", _ => built++);
        new GameObject("loader").AddComponent(new LoadingSceneComponent { SceneIndex = 1 });
        var hidden = new GameObject("hidden");
        hidden.AddComponent<TestComponent>();
        Assert.False(hidden.ActiveSelf);

        // Three frames are 0.375 s and the fourth makes 0.5 s.
        driver.Step(3);
        Assert.Equal(0, built);
        driver.Step();
        Assert.Equal(1, built);
        Assert.Equal("Gameplay", Engine.Current.Scene.Name);
    }

    private sealed class Host : Component
    {
    }
}
