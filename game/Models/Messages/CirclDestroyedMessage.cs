using Assets.Common.Scripts.Contracts;
using Assets.Scripts.Components.Go;

namespace Assets.Scripts.Models.Messages;

/// <summary>A released ring left play and goes back to the pool.</summary>
public sealed class CirclDestroyedMessage(InactiveCircleComponent component) : IHubMessage
{
    public InactiveCircleComponent Component { get; } = component;
}
