namespace Quelvar.Platform.Display;

/// <summary>Display settings the game asks of the platform.</summary>
public static class Screen
{
    /// <summary>Asks that the display never dims or sleeps while the game runs; the window backend honours it on X11 desktops.</summary>
    public static bool KeepAwake { get; set; }
}
