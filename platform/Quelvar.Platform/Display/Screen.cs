using Quelvar.Platform.Core;

namespace Quelvar.Platform.Display;

/// <summary>Display settings the game asks of the platform, kept in the current engine context.</summary>
public static class Screen
{
    /// <summary>Asks that the display never dims or sleeps while the game runs; the window backend honours it on X11 desktops.</summary>
    public static bool KeepAwake
    {
        get => EngineContext.Current.KeepAwake;
        set => EngineContext.Current.KeepAwake = value;
    }
}
