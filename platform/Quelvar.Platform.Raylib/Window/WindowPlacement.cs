namespace Quelvar.Platform.Raylib.Window;

/// <summary>Where the window is and how big (in screen coordinates), to be remembered between runs.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen);
