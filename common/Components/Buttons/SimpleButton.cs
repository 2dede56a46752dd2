using System.Numerics;

namespace Assets.Common.Scripts.Components.Buttons;

/// <summary>Calls the callback its screen bound, with the touch position.</summary>
public class SimpleButton : CustomButton
{
    protected Action<Vector2>? callback;

    /// <summary>Binds the callback, replacing any earlier one.</summary>
    public void Initialize(Action<Vector2> callback) => this.callback = callback;

    public override void TouchBeganCallback(Vector2 position)
    {
        if (callback is null) throw Unbound();
        callback(position);
    }
}
