namespace Assets.Common.Scripts.Systems;

/// <summary>A move of the keyboard and gamepad focus.</summary>
public enum NavigationDirection
{
    None,
    Up,
    Down,
    Left,
    Right,
    Next,
    Previous,
}
