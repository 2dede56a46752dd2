namespace Quelvar.Platform.Raylib.Window;

/// <summary>One monitor's area on the desktop, in screen coordinates.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height);
