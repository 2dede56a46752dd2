/*
 * Extends a coroutine builder with entries that animate values, wait or run an action. Each public
 * method hands the builder a factory lambda instead of a running enumerator, so every invocation
 * gets a fresh iterator with its own elapsed time. The private iterators do the work one step at a
 * time, yielding null between steps or yielding an object for the scheduler to wait on. Nothing in
 * them, callbacks included, runs until the enumerator is first advanced.
 */
using System.Collections;
using System.Numerics;
using Assets.Common.Scripts.Coroutines.Bases;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Routines;
using Quelvar.Platform.Timing;

namespace Assets.Common.Scripts.Coroutines.Extensions;

/// <summary>
/// Ready-made routine entries: smooth value changes, waits and one-shot actions. Each keeps its
/// arguments, so every run of the builder repeats the same change.
/// </summary>
public static class CommonCoroutineBuilderExtensions
{
    public static ICoroutineBuilder ChangeValue(this ICoroutineBuilder builder, float initialValue, float targetValue, Action<float> valueUpdateCallback, float duration) =>
        builder.Add(() => ChangeFloat(() => initialValue, targetValue, valueUpdateCallback, duration));

    /// <summary>
    /// The start value is read when the entry takes its first step, not when it is added, so it
    /// reflects changes made by earlier entries.
    /// </summary>
    public static ICoroutineBuilder ChangeValue(this ICoroutineBuilder builder, Func<float> initialValueAction, float targetValue, Action<float> valueUpdateCallback, float duration) =>
        builder.Add(() => ChangeFloat(initialValueAction, targetValue, valueUpdateCallback, duration));

    public static ICoroutineBuilder ChangeValue(this ICoroutineBuilder builder, Vector3 initialValue, Vector3 targetValue, Action<Vector3> valueUpdateCallback, float duration) =>
        builder.Add(() => ChangeVector(initialValue, targetValue, valueUpdateCallback, duration));

    public static ICoroutineBuilder ChangeValue(this ICoroutineBuilder builder, Color initialValue, Color targetValue, Action<Color> valueUpdateCallback, float duration) =>
        builder.Add(() => ChangeColor(initialValue, targetValue, valueUpdateCallback, duration));

    public static ICoroutineBuilder CallAfterInterval(this ICoroutineBuilder builder, Action action, float duration) =>
        builder.Add(() => AfterInterval(action, duration));

    public static ICoroutineBuilder Wait(this ICoroutineBuilder builder, float time) =>
        builder.Add(() => TimedWait(time));

    public static ICoroutineBuilder AddAction(this ICoroutineBuilder builder, Action continueAction) =>
        builder.Add(() => OneShot(continueAction));

    public static ICoroutineBuilder Join(this ICoroutineBuilder builder, Routine coroutine) =>
        builder.Add(() => WaitFor(coroutine));

    private static IEnumerator ChangeFloat(Func<float> initialValueAction, float target, Action<float> callback, float duration)
    {
        // Read once and kept, so a callback that changes the source value does not shift the start
        // of the interpolation.
        var initial = initialValueAction();
        var t = 0f;
        do
        {
            // Time advances before the first callback, so with a positive frame time the first
            // value is already past the start. A duration of 0 then makes t infinite, which clamps
            // to 1 and delivers the target at once.
            t += Time.DeltaTime / duration;
            callback(initial + (target - initial) * Math.Clamp(t, 0f, 1f));
            yield return null;
        }
        while (t < 1f);
    }

    private static IEnumerator ChangeVector(Vector3 initial, Vector3 target, Action<Vector3> callback, float duration)
    {
        var t = 0f;
        // The inclusive end test gives one more step when t lands exactly on 1: with duration 1
        // and frames of 0.25, the target is delivered on steps four and five, whereas ChangeFloat
        // stops after four.
        do
        {
            t += Time.DeltaTime / duration;
            var f = Math.Clamp(t, 0f, 1f);
            callback(new Vector3(
                initial.X + (target.X - initial.X) * f,
                initial.Y + (target.Y - initial.Y) * f,
                initial.Z + (target.Z - initial.Z) * f));
            yield return null;
        }
        while (t <= 1f);
    }

    private static IEnumerator ChangeColor(Color initial, Color target, Action<Color> callback, float duration)
    {
        var t = 0f;
        do
        {
            t += Time.DeltaTime / duration;
            // The clamp keeps the colour from overshooting, since the interpolation itself does
            // not limit its factor and the last t can exceed 1.
            callback(Color.LerpUnclamped(initial, target, Math.Clamp(t, 0f, 1f)));
            yield return null;
        }
        while (t <= 1f);
    }

    private static IEnumerator AfterInterval(Action action, float duration)
    {
        var t = 0f;
        // Tested before any yield, so a duration of 0 or less runs the action in the first step.
        // With duration 0.5 and frames of 0.25, two steps yield and the third runs it.
        while (t < duration)
        {
            t += Time.DeltaTime;
            yield return null;
        }

        action();
    }

    private static IEnumerator TimedWait(float time)
    {
        yield return new WaitForSeconds(time);
    }

    private static IEnumerator OneShot(Action continueAction)
    {
        continueAction();
        // Keeps the entry alive for one yield after the action, so it does not finish in the same
        // step.
        yield return null;
    }

    private static IEnumerator WaitFor(Routine coroutine)
    {
        yield return coroutine;
    }
}
