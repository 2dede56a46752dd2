/*
 * Checks that particle effects are repeatable from their seed and that emission, ageing and
 * stopping follow the simulated clock. Play starts an effect at once, and the driver then advances
 * time in fixed steps of 1/60 second, so ages and counts can be worked out in advance.
 */
using System.Numerics;
using Quelvar.Platform.Core;
using Quelvar.Platform.Rendering;
using Quelvar.Platform.Scene;

namespace Quelvar.Platform.Tests.Rendering;

public class ParticleEffectTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    private readonly HeadlessDriver driver = new(1f / 60f);

    [Fact]
    public void TheSameSeedGivesTheSameSparklesAndAnotherSeedOthers()
    {
        var a = Effect(7);
        var b = Effect(7);
        var c = Effect(8);
        a.Play();
        b.Play();
        c.Play();
        driver.Step(10);

        Assert.Equal(a.AliveCount, b.AliveCount);
        Assert.True(a.Particles.SequenceEqual(b.Particles));
        Assert.False(a.Particles.SequenceEqual(c.Particles));
        // Ten steps of 1/60 second make about 0.167, so these particles all date from Play itself.
        Assert.All(a.Particles.ToArray(), p => Assert.InRange(p.Age, 0.16f, 0.17f));
    }

    [Fact]
    public void EachPlayOfAnEffectDiffersButReplaysTheSameInAFreshEffect()
    {
        var effect = Effect(3);
        effect.Play();
        // Copied out so that the first play can still be compared after the second Play.
        var firstPlay = effect.Particles.ToArray();
        effect.Play();
        var secondPlay = effect.Particles.ToArray();

        var replay = Effect(3);
        replay.Play();
        // Played twice, because the variation depends on the seed and on how many plays came
        // before.
        replay.Play();

        Assert.False(firstPlay.AsSpan().SequenceEqual(secondPlay));
        Assert.True(replay.Particles.SequenceEqual(secondPlay));
    }

    [Fact]
    public void ABurstEmitsFliesFadesAndEndsThePlay()
    {
        var effect = Effect(1);
        effect.BurstCount = 10;
        effect.EmissionRate = 60f;
        effect.Duration = 0.25f;
        effect.Variation = 0f;
        effect.StartLifetime = 0.5f;
        effect.Transform.LocalPosition = new Vector3(0f, 5f, 0f);

        effect.Play();
        Assert.True(effect.IsPlaying);
        Assert.Equal(10, effect.AliveCount);
        Assert.All(effect.Particles.ToArray(), p => Assert.InRange(Vector3.Distance(p.Position, new Vector3(0f, 5f, 0f)), 0f, effect.EmitRadius));

        driver.RunFor(0.25f);
        // The burst of 10 plus 60 * 0.25 = 15 emitted makes 25, with one less allowed for rounding
        // at the end. None has reached its 0.5 second lifetime.
        Assert.InRange(effect.AliveCount, 24, 25);
        Assert.True(effect.Particles[0].Color.A < 1f);

        // At 0.85 seconds even a particle emitted at 0.25 is past its end at 0.75.
        driver.RunFor(0.6f);
        Assert.Equal(0, effect.AliveCount);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void StopEndsEmissionAndCanClear()
    {
        var effect = Effect(1);
        effect.Looping = true;
        effect.EmissionRate = 100f;
        effect.Play();
        driver.Step(5);

        effect.Stop();
        var alive = effect.AliveCount;
        Assert.False(effect.IsPlaying);
        driver.Step();
        // At 100 per second a step would add at least one particle, so a count that does not grow
        // shows emission has ended while living particles stay.
        Assert.InRange(effect.AliveCount, 1, alive);

        effect.Stop(clear: true);
        Assert.Equal(0, effect.AliveCount);
    }

    private static ParticleEffect Effect(int seed)
    {
        var effect = new GameObject("sparkle").AddComponent<ParticleEffect>();
        effect.Seed = seed;
        return effect;
    }
}
