namespace Quelvar.Platform.Input;

/// <summary>Keyboard keys the game reads, held or pressed (Escape and Backspace reach it as the back key).</summary>
public enum Key
{
    Left,
    Right,
    A,
    D,
    Up,
    Down,
    Tab,
    Enter,
    Space,
    Shift,
}
