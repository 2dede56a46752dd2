/*
 * Follows the camera change set off by a ChangeCameraMessage: an image fades in, the weights of
 * the two views swap behind it, and the image goes away. The tests send the message through the
 * harness's hub, run frames and read the image and the rig, where weight 0 is the menu view and
 * weight 1 the level view.
 */
using Assets.Scripts.Constants;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Rendering;
using Quelvar.Platform.Ui;

namespace Quelvar.Fawnstep.Tests.Level;

public sealed class CameraTests : IDisposable
{
    private readonly LevelHarness h = new();

    private CameraRig Rig => h.Scene.CameraRig;

    private Image Transition => h.Scene.TransitionImage;

    [Fact]
    public void TheImageFadesInSwapsTheViewsAtThreeTenthsOfASecondAndIsGoneAfterAboutOnePointOneSeconds()
    {
        // Neither weight is an end value, so the samples show that both stay untouched until the
        // swap and then jump to 0 and 1.
        Rig.SetWeight(0, 0.3f);
        Rig.SetWeight(1, 0.7f);
        var colour = Transition.Color;
        h.Hub.Send(new ChangeCameraMessage(CameraStates.Level, showTransition: true));
        Assert.True(Transition.GameObject.ActiveSelf);

        var samples = new List<(float Time, float Alpha, bool Active, float Level, float Menu)>();
        for (var frame = 1; frame <= 80; frame++)
        {
            h.Driver.Step();
            samples.Add((frame * LevelHarness.Frame, Transition.Color.A, Transition.GameObject.ActiveSelf, Rig.GetWeight(1), Rig.GetWeight(0)));
        }

        var swap = samples.First(s => s.Level == 1f);
        Assert.InRange(swap.Time, 0.3f, 0.36f);
        Assert.Equal(0f, swap.Menu);
        Assert.All(samples.TakeWhile(s => s.Time < swap.Time), s => Assert.Equal(0.7f, s.Level));
        // The image must be fully opaque on the frame before the swap, or the cut between the
        // views would be seen.
        Assert.Equal(1f, samples.Last(s => s.Time < swap.Time).Alpha);

        var alphas = samples.Select(s => s.Alpha).ToList();
        var peak = alphas.IndexOf(1f);
        Assert.True(alphas.Take(peak).Zip(alphas.Skip(1).Take(peak)).All(p => p.Second > p.First), "the image fades in");
        var end = samples.First(s => !s.Active);
        Assert.InRange(end.Time, 1.1f, 1.17f);
        Assert.Equal(0f, end.Alpha);
        Assert.Equal((colour.R, colour.G, colour.B), (Transition.Color.R, Transition.Color.G, Transition.Color.B));
    }

    [Fact]
    public void TwoSwitchesAFifthOfASecondApartBothRunToTheEndAndTheLaterOneDecides()
    {
        h.Hub.Send(new ChangeCameraMessage(CameraStates.Level, showTransition: true));
        h.Driver.RunFor(0.2f);
        h.Hub.Send(new ChangeCameraMessage(CameraStates.Menu, showTransition: true));

        // Now 0.4 s after the first message, its swap at 0.3 s is done, while the second one's is
        // due at 0.5 s. After 1.2 s more both have ended, the later at about 1.37 s at most.
        h.Driver.RunFor(0.2f);
        Assert.Equal(1f, Rig.GetWeight(1));
        h.Driver.RunFor(1.2f);
        Assert.Equal((1f, 0f), (Rig.GetWeight(0), Rig.GetWeight(1)));
        Assert.False(Transition.GameObject.ActiveSelf);
    }

    public void Dispose() => h.Dispose();
}
