using System.Numerics;

namespace Assets.Common.Scripts.Contracts.InputSubscribers;

/// <summary>Told when a finger goes down over it.</summary>
public interface ITouchBeginSubscriber : ITouchSubscriber
{
    /// <param name="position">Screen position of the touch in pixels.</param>
    void TouchBeganCallback(Vector2 position);
}
