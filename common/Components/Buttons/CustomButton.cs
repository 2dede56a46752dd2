using System.Numerics;
using Assets.Common.Scripts.Components.InputSubscribers;
using Assets.Common.Scripts.Contracts.InputSubscribers;

namespace Assets.Common.Scripts.Components.Buttons;

/// <summary>
/// A button of the touch dispatcher: it reacts when a touch begins over it and blocks the touch
/// from what lies beneath. Its object needs a raycast-target graphic.
/// </summary>
public abstract class CustomButton : InputSubscriber, ITouchBeginSubscriber
{
    protected CustomButton() => blockInput = true;

    public abstract void TouchBeganCallback(Vector2 position);

    /// <summary>The error of a touch on a button its screen has not bound yet.</summary>
    protected NotImplementedException Unbound() =>
        new($"Button '{Name}' was touched before its screen bound a callback to it");
}
