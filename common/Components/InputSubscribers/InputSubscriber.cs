using Assets.Common.Scripts.Contracts.InputSubscribers;
using Assets.Common.Scripts.DependencyInjection;
using Quelvar.Platform.Scene;
using Dispatcher = Assets.Common.Scripts.Systems.InputSystem;

namespace Assets.Common.Scripts.Components.InputSubscribers;

/// <summary>
/// A touch subscriber on a scene object: registers with the touch dispatcher when first enabled
/// and unregisters when destroyed. A disabled one stays registered and receives nothing, because
/// only active objects are in the hit list. Its object needs a raycast-target graphic to be hit.
/// </summary>
public abstract class InputSubscriber : Component, ITouchSubscriber
{
    protected bool blockInput = true;
    protected Dispatcher? inputSystem;

    public virtual bool BlockInput
    {
        get => blockInput;
        set => blockInput = value;
    }

    protected override void OnEnable()
    {
        if (inputSystem is not null) return;
        inputSystem = DiContainer.Resolve<Dispatcher>();
        inputSystem.Register(this);
    }

    protected override void OnDestroy()
    {
        inputSystem?.UnRegister(this);
    }
}
