/*
 * Checks which buffers RenderBuffers hands out again during a kept run. A scope from OpenKept gets
 * back the array an earlier kept scope gave up, but not one given up by a scope from Open.
 */
using Assets.Scripts.Content.Music.Synthesis;

namespace Quelvar.Fawnstep.Tests.Music;

public class RenderBuffersTests
{
    // Lengths no render uses, so renders of other tests running meanwhile never take these buffers.
    private const int KeptLength = 12_345;
    private const int OtherLength = 12_347;

    [Fact]
    public void A_kept_run_reuses_its_own_buffers_and_never_those_of_renders_outside_it()
    {
        using var run = RenderBuffers.Keep();
        float[] first;
        // The buffer is given back when this using ends, and that has to happen before the next
        // scope rents.
        using (var fill = RenderBuffers.OpenKept()) first = fill.Rent(KeptLength);
        float[] played;
        using (var play = RenderBuffers.Open()) played = play.Rent(OtherLength);

        using var next = RenderBuffers.OpenKept();
        Assert.Same(first, next.Rent(KeptLength));
        Assert.NotSame(played, next.Rent(OtherLength));
    }
}
