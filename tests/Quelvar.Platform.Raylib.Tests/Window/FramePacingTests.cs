/*
 * Checks how FramePacing chooses between a frame cap and relying on vsync. The first theory reads
 * the choice made on construction; the second feeds present times to Observe until the probe
 * settles. A cap of 0 leaves frames uncapped, and Probing tells whether the choice is still open.
 */
using Quelvar.Platform.Raylib.Window;

namespace Quelvar.Platform.Raylib.Tests.Window;

public sealed class FramePacingTests
{
    [Theory]
    [InlineData("a fixed cap wins", true, 60, false, 0, false, 0)]
    [InlineData("a fixed cap of its own", true, 60, false, 144, false, 144)]
    [InlineData("no vsync asked: the refresh rate", false, 75, false, null, false, 75)]
    [InlineData("the virtual screen reports no refresh rate", true, 0, false, null, false, FramePacing.UnknownRefreshCap)]
    [InlineData("a software renderer is capped without a probe", true, 60, true, null, false, 60)]
    [InlineData("a GPU with a known refresh rate is probed uncapped", true, 60, false, null, true, 0)]
    public void StartsWithTheCapItsCaseCallsFor(string why, bool vsync, int refreshRate, bool software, int? targetFps, bool probing, int cap)
    {
        var pacing = new FramePacing(vsync, refreshRate, software, targetFps);

        Assert.True((probing, cap) == (pacing.Probing, pacing.Cap), $"{why}: probing {pacing.Probing}, cap {pacing.Cap}.");
        // The case that is still probing passes too, because a single present does not settle a
        // probe.
        Assert.False(pacing.Observe(0.016), $"{why}: a decided pacing takes no further presents.");
    }

    [Theory]
    [InlineData("every present waits for the refresh", 0.0, 0.012, true)]
    [InlineData("the swap queue fills before presents wait", 0.0005, 0.011, true)]
    [InlineData("presents return at once", 0.0003, 0.0003, false)]
    [InlineData("only the first frames were slow", 0.05, 0.0004, false)]
    public void TheProbeKeepsVsyncAloneOnlyWherePresentsWaitForTheRefresh(string why, double firstPresents, double laterPresents, bool honoured)
    {
        var pacing = new FramePacing(vsync: true, refreshRate: 60, softwareRenderer: false);
        var decisions = 0;
        // The ten presents past the probe's length would expose a decision that is reported more
        // than once.
        for (var frame = 0; frame < FramePacing.ProbeFrames + 10; frame++)
        {
            // Only the first four presents take firstPresents, so 0.05 followed by 0.0004 must
            // still count as presents that do not wait.
            if (pacing.Observe(frame < 4 ? firstPresents : laterPresents)) decisions++;
        }

        Assert.Equal(1, decisions);
        Assert.False(pacing.Probing, why);
        Assert.True(honoured == pacing.VSyncHonoured, $"{why}: honoured {pacing.VSyncHonoured}.");
        // Where vsync is not honoured, the refresh rate of 60 becomes the cap.
        Assert.Equal(honoured ? 0 : 60, pacing.Cap);
    }
}
