using Quelvar.Platform.Input;

namespace Assets.Common.Scripts.Contracts.InputSubscribers;

/// <summary>Told once per frame in which fingers moved while it lies under the first touch.</summary>
public interface ITouchMoveSubscriber : ITouchSubscriber
{
    /// <param name="movedTouches">All touches of the frame in the moved phase.</param>
    /// <param name="initialTouched">The subscribers recorded when the first moved finger went down.</param>
    void TouchMoveCallback(IReadOnlyList<Touch> movedTouches, IReadOnlyList<ITouchSubscriber> initialTouched);
}
