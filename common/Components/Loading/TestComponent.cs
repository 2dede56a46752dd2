using Quelvar.Platform.Scene;

namespace Assets.Common.Scripts.Components.Loading;

/// <summary>Hides the object it sits on as soon as it is created.</summary>
public sealed class TestComponent : Component
{
    protected override void Awake() => GameObject.SetActive(false);
}
