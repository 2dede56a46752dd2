namespace Quelvar.Platform.Input;

/// <summary>Keyboard keys the game reads as held or not.</summary>
public enum Key
{
    Left,
    Right,
    A,
    D,
}
