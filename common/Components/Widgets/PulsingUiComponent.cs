using System.Numerics;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Timing;

namespace Assets.Common.Scripts.Components.Widgets;

/// <summary>Makes an element breathe: its scale swings between <see cref="MinScale"/> and <see cref="MaxScale"/> of its own, a half-cycle every <see cref="Duration"/> seconds.</summary>
public sealed class PulsingUiComponent : Component
{
    private float minScale = 0.98f;
    private float maxScale = 1.02f;
    private float duration = 0.65f;
    private float currentTime;
    private bool upScale = true;
    private Vector3 initialScale;
    private Vector3 startScale;

    /// <summary>Smallest size as a factor of the initial scale (scene data).</summary>
    public float MinScale
    {
        get => minScale;
        set => minScale = value;
    }

    /// <summary>Largest size as a factor of the initial scale (scene data).</summary>
    public float MaxScale
    {
        get => maxScale;
        set => maxScale = value;
    }

    /// <summary>Seconds of one half-cycle (scene data).</summary>
    public float Duration
    {
        get => duration;
        set => duration = value;
    }

    protected override void Awake()
    {
        initialScale = Transform.LocalScale;
        startScale = initialScale * minScale;
    }

    protected override void Update()
    {
        if (currentTime >= 1f)
        {
            currentTime = 0f;
            startScale = initialScale * (upScale ? maxScale : minScale);
            upScale = !upScale;
        }

        currentTime += Time.DeltaTime / duration;
        var target = initialScale * (upScale ? maxScale : minScale);
        Transform.LocalScale = Vector3.Lerp(startScale, target, Math.Clamp(currentTime, 0f, 1f));
    }
}
