/*
 * Checks that animator parameters are declared on a shared controller while their current values
 * belong to one animator. The tests build controllers with typed parameters, attach them through
 * the Animator helper, then set and read values by name. Misuse is checked through a log sink,
 * because a wrong name or type is reported there and does not throw.
 */
using Quelvar.Platform.Animation;
using Quelvar.Platform.Core;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Scene;

namespace Quelvar.Platform.Tests.Rendering;

public class AnimatorTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    private readonly HeadlessDriver driver = new();

    [Fact]
    public void ParametersKeepTheirTypedValuesPerAnimator()
    {
        var controller = new AnimatorController("ball").AddBool("Playing").AddFloat("JumpState", 1f).AddInt("Lane", 2).AddTrigger("Land");
        var ball = Animator(controller);
        var other = Animator(controller);

        Assert.Equal(1f, ball.GetFloat("JumpState"));
        ball.SetBool("Playing", true);
        ball.SetFloat("JumpState", 0.25f);
        ball.SetInteger("Lane", 4);
        ball.SetTrigger("Land");

        Assert.True(ball.GetBool("Playing"));
        Assert.Equal(0.25f, ball.GetFloat("JumpState"));
        Assert.Equal(4, ball.GetInteger("Lane"));
        Assert.True(ball.ConsumeTrigger("Land"));
        // The first consume took the trigger, so a second one finds it unset.
        Assert.False(ball.ConsumeTrigger("Land"));
        Assert.False(other.GetBool("Playing"));
        Assert.Equal(1f, other.GetFloat("JumpState"));
        // Names are shared across types: "Playing" is already a Bool, so a Float of that name is
        // refused.
        Assert.Throws<InvalidOperationException>(() => controller.AddFloat("Playing"));
    }

    [Fact]
    public void UnknownOrMistypedParametersAreIgnoredWithOneWarningEach()
    {
        var sink = new MemoryLogSink();
        using var _ = Log.Use(sink);
        var ball = Animator(new AnimatorController("ball").AddBool("Playing"));

        ball.SetFloat("Playing", 1f);
        ball.SetFloat("Playing", 2f);
        ball.SetBool("Missing", true);

        Assert.False(ball.GetBool("Playing"));
        Assert.False(ball.GetBool("Missing"));
        // Four misuses give two entries: both Float writes to "Playing" share one, and the write
        // and read of "Missing" share the other.
        Assert.Equal(2, sink.Entries.Count);
        Assert.Contains("no Float parameter 'Playing'", sink.Entries[0].Message);
    }

    private static Animator Animator(AnimatorController controller)
    {
        var animator = new GameObject("ball").AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }
}
