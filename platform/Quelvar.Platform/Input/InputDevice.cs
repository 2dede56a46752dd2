namespace Quelvar.Platform.Input;

/// <summary>The kind of device the player used last, so hints and the focus frame can follow it.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}
