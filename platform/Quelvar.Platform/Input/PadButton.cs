namespace Quelvar.Platform.Input;

/// <summary>Gamepad buttons the game reads: the D-pad, the bottom face button (A), the right face button (B) and Start.</summary>
public enum PadButton
{
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    A,
    B,
    Start,
}
