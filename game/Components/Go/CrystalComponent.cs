using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.Coroutines.Extensions;
using Assets.Common.Scripts.DependencyInjection;
using Quelvar.Platform.Rendering;
using Quelvar.Platform.Scene;

namespace Assets.Scripts.Components.Go;

/// <summary>The crystal a tile carries; picking it up hides it behind a short sparkle.</summary>
public sealed class CrystalComponent : Component
{
    private const float SparkleDuration = 0.3f;

    /// <summary>The sparkle effect object, not a child of the crystal so it outlives it (scene value).</summary>
    public GameObject? SparkleParticleSystem { get; set; }

    public void Collected()
    {
        var sparkle = SparkleParticleSystem;
        var particles = sparkle?.GetComponent<ParticleEffect>();
        DiContainer.Resolve<CoroutineFactory>().Create()
            .AddAction(() =>
            {
                GameObject.SetActive(false);
                sparkle?.SetActive(true);
                particles?.Play();
            })
            .Wait(SparkleDuration)
            .AddAction(() =>
            {
                particles?.Stop();
                sparkle?.SetActive(false);
            })
            .Run();
    }
}
