namespace Quelvar.Platform.Display;

/// <summary>Display settings the game asks of the platform.</summary>
public static class Screen
{
    /// <summary>Asks that the display never dims or sleeps while the game runs; the backend honours it where the desktop lets it.</summary>
    public static bool KeepAwake { get; set; }
}
