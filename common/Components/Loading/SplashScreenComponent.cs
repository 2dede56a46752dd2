using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.Coroutines.Extensions;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Extensions;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Ui;

namespace Assets.Common.Scripts.Components.Loading;

/// <summary>Covers the scene while the game starts up, then fades all its graphics out together.</summary>
public sealed class SplashScreenComponent : Component
{
    private Graphic[] graphics = Array.Empty<Graphic>();

    protected override void Awake() =>
        graphics = GameObject.GetComponentsInChildren<Graphic>(includeInactive: true).Distinct().ToArray();

    public void Show() => GameObject.SetActive(true);

    /// <summary>Fades every graphic from opaque to clear over 0.5 s, then deactivates the splash and calls <paramref name="afterAction"/>.</summary>
    public void Hide(Action? afterAction = null)
    {
        var builder = DiContainer.Resolve<CoroutineFactory>().Create().InParallel();
        foreach (var graphic in graphics)
        {
            builder.ChangeValue(1f, 0f, alpha => graphic.ChangeAlpha(alpha), 0.5f);
        }

        builder.InSequence().AddAction(() =>
        {
            GameObject.SetActive(false);
            afterAction?.Invoke();
        });
        builder.Run();
    }
}
