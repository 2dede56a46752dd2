using System.Numerics;

namespace Assets.Common.Scripts.Contracts.InputSubscribers;

/// <summary>Told when a finger is lifted over it.</summary>
public interface ITouchEndSubscriber : ITouchSubscriber
{
    /// <param name="endTouchPosition">Where the finger was lifted.</param>
    /// <param name="moveDelta">End position minus start position.</param>
    /// <param name="initialTouches">The subscribers recorded when the finger went down.</param>
    /// <param name="endTouches">The subscribers under the finger at the end.</param>
    void TouchEndCallback(Vector2 endTouchPosition, Vector2 moveDelta, IReadOnlyList<ITouchSubscriber> initialTouches, IReadOnlyList<ITouchSubscriber> endTouches);
}
