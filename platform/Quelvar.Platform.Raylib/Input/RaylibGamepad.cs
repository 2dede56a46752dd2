using System.Numerics;
using Quelvar.Platform.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quelvar.Platform.Raylib.Input;

/// <summary>
/// Reads the first gamepad raylib knows into the input state: the D-pad, the bottom and right face
/// buttons as A and B, Start, and the left stick with y turned up. Without a pad every button is
/// let go and the stick rests.
/// </summary>
internal static class RaylibGamepad
{
    private const int Pad = 0;

    // A worn stick rests a little off its centre; below this it counts as resting.
    private const float DeadZone = 0.2f;

    private static readonly (PadButton Button, GamepadButton Raylib)[] Buttons =
    [
        (PadButton.DPadUp, GamepadButton.LeftFaceUp),
        (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DPadRight, GamepadButton.LeftFaceRight),
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.Start, GamepadButton.MiddleRight),
    ];

    public static void Poll(InputState state)
    {
        var available = RL.IsGamepadAvailable(Pad);
        foreach (var (button, raylib) in Buttons) state.SetPadButton(button, available && RL.IsGamepadButtonDown(Pad, raylib));
        if (!available)
        {
            state.LeftStick = Vector2.Zero;
            return;
        }

        var stick = new Vector2(RL.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        state.LeftStick = stick.Length() < DeadZone ? Vector2.Zero : Vector2.Clamp(stick, -Vector2.One, Vector2.One);
    }
}
