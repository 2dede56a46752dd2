namespace Assets.Common.Scripts.Contracts.InputSubscribers;

/// <summary>A control that left and right change while it has the keyboard or gamepad focus (a slider), instead of moving the focus.</summary>
public interface IFocusAdjustable
{
    /// <summary>Moves the value one step up (positive) or down (negative).</summary>
    void Adjust(int direction);
}
