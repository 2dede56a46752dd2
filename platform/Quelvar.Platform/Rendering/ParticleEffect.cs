using System.Numerics;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Timing;

namespace Quelvar.Platform.Rendering;

/// <summary>
/// Short-lived sparkles, simulated here from a seed and only drawn by the backend. <see cref="Play"/>
/// emits a burst and then <see cref="EmissionRate"/> particles a second for <see cref="Duration"/>
/// seconds (for ever when <see cref="Looping"/>); each particle flies off in a random direction,
/// falls with <see cref="Gravity"/>, and fades from <see cref="StartColor"/> to
/// <see cref="EndColor"/> over its lifetime. The n-th play of an effect with a given seed always
/// produces the same particles at the same frame times.
/// </summary>
public sealed class ParticleEffect : Component
{
    private Particle[] particles = new Particle[64];
    private ParticleRandom random;
    private int aliveCount;
    private int playCount;
    private float playTime;
    private float emissionDebt;
    private bool emitting;

    public int Seed { get; set; } = 1;

    /// <summary>Upper bound of live particles; further emissions are dropped.</summary>
    public int MaxParticles
    {
        get => particles.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A particle effect needs room for at least one particle.");
            if (value == particles.Length) return;
            Array.Resize(ref particles, value);
            aliveCount = Math.Min(aliveCount, value);
        }
    }

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int BurstCount { get; set; } = 24;

    public float EmissionRate { get; set; }

    /// <summary>Seconds of emission after <see cref="Play"/>, unless <see cref="Looping"/>.</summary>
    public float Duration { get; set; } = 0.3f;

    public bool Looping { get; set; }

    public float StartLifetime { get; set; } = 0.6f;

    /// <summary>Relative spread of lifetime, speed and size: 0.3 gives values within ±30 %.</summary>
    public float Variation { get; set; } = 0.3f;

    public float StartSpeed { get; set; } = 2f;

    public float StartSize { get; set; } = 0.12f;

    /// <summary>Radius of the sphere around the object's position that particles start in.</summary>
    public float EmitRadius { get; set; } = 0.05f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public Vector3 Gravity { get; set; } = new(0f, -3f, 0f);

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping effect has emitted and every particle has died.</summary>
    public bool IsPlaying { get; private set; }

    public int AliveCount => aliveCount;

    /// <summary>The live particles; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, aliveCount);

    /// <summary>Clears what is alive and starts a new emission from the object's current position.</summary>
    public void Play()
    {
        random = new ParticleRandom(Seed, playCount++);
        aliveCount = 0;
        playTime = 0f;
        emissionDebt = 0f;
        emitting = true;
        IsPlaying = true;
        for (var i = 0; i < BurstCount; i++) Emit();
    }

    /// <summary>Ends the emission; live particles fade out on their own unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        IsPlaying = false;
        if (clear) aliveCount = 0;
    }

    public void Clear() => aliveCount = 0;

    /// <summary>Advances the particles by <paramref name="deltaTime"/> seconds.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        var gravity = Gravity;
        var i = 0;
        while (i < aliveCount)
        {
            ref var p = ref particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove keeps the step allocation-free; the order stays deterministic.
                particles[i] = particles[--aliveCount];
                continue;
            }

            p.Velocity += gravity * deltaTime;
            p.Position += p.Velocity * deltaTime;
            p.Color = Color.Lerp(StartColor, EndColor, p.Age / p.Lifetime);
            i++;
        }

        if (emitting) EmitOverTime(deltaTime);
        if (IsPlaying && !emitting && aliveCount == 0) IsPlaying = false;
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    private void EmitOverTime(float deltaTime)
    {
        var remaining = Looping ? deltaTime : Math.Min(deltaTime, Math.Max(0f, Duration - playTime));
        playTime += deltaTime;
        emissionDebt += remaining * Math.Max(0f, EmissionRate);
        while (emissionDebt >= 1f)
        {
            emissionDebt -= 1f;
            Emit();
        }

        if (!Looping && playTime >= Duration) emitting = false;
    }

    private void Emit()
    {
        if (aliveCount == particles.Length) return;
        var direction = RandomDirection();
        ref var p = ref particles[aliveCount++];
        p.Position = Transform.Position + direction * (EmitRadius * random.NextFloat());
        p.Velocity = direction * (StartSpeed * Vary());
        p.Age = 0f;
        p.Lifetime = Math.Max(0.01f, StartLifetime * Vary());
        p.Size = StartSize * Vary();
        p.Color = StartColor;
    }

    private float Vary() => 1f + Variation * random.Range(-1f, 1f);

    private Vector3 RandomDirection()
    {
        var z = random.Range(-1f, 1f);
        var angle = random.Range(0f, 2f * MathF.PI);
        var r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }
}
