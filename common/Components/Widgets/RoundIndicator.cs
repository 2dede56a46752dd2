using System.Numerics;
using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.Coroutines.Extensions;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Helpers;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Routines;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Ui;

namespace Assets.Common.Scripts.Components.Widgets;

/// <summary>A needle that swings to a random point and then settles on a value, with a percentage label.</summary>
public sealed class RoundIndicator : Component
{
    private RectTransform? arrow;
    private TextLabel? percenText;

    /// <summary>The needle (scene data).</summary>
    public RectTransform? Arrow
    {
        get => arrow;
        set => arrow = value;
    }

    /// <summary>The percentage label (scene data).</summary>
    public TextLabel? PercenText
    {
        get => percenText;
        set => percenText = value;
    }

    /// <summary>Animates to <paramref name="value"/> (0 to 1) and returns the run's handle.</summary>
    public Routine? SetValue(float value)
    {
        var swing = RandomSource.Range(0f, 1f);
        var builder = DiContainer.Resolve<CoroutineFactory>().Create();
        builder
            .ChangeValue(0f, swing, Apply, 0.3f)
            .ChangeValue(swing, value, Apply, 0.1f)
            .Run();
        return builder.GetCoroutine();
    }

    private void Apply(float value)
    {
        if (arrow is not null)
        {
            var euler = TransformerHelper.GetEulerAngles(arrow.Transform.LocalRotation);
            arrow.Transform.LocalRotation = MathUtil.Euler(euler.X, euler.Y, 90f - 180f * value);
        }

        // The small bias keeps a value that lands a hair under a whole percent (float steps) on it.
        if (percenText is not null) percenText.Text = ((int)(value * 100f + 1e-3f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }
}
