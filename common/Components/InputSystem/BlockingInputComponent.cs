using Assets.Common.Scripts.Contracts.InputSubscribers;
using Quelvar.Platform.Scene;

namespace Assets.Common.Scripts.Components.InputSystem;

/// <summary>
/// Stops began and ended touches from reaching what lies under it. It is never registered; it
/// takes part only through the hit list, so its object needs a raycast-target graphic (a
/// transparent image will do).
/// </summary>
public sealed class BlockingInputComponent : Component, ITouchSubscriber
{
    public bool BlockInput { get; set; } = true;
}
