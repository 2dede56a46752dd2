namespace Quelvar.Platform.Raylib.Window;

/// <summary>Where the window is and how big (in screen coordinates), to be remembered between runs.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>
    /// This placement made visible on <paramref name="screens"/> (the primary one first): the
    /// screen that shows most of the window keeps it, else the primary one takes it centred (a
    /// monitor was unplugged); the size is limited to that screen and the window moved fully onto it.
    /// With no screens known the placement stays as it is.
    /// </summary>
    public WindowPlacement FitOnto(IReadOnlyList<ScreenArea> screens)
    {
        ArgumentNullException.ThrowIfNull(screens);
        if (screens.Count == 0) return this;
        var best = -1;
        var bestOverlap = 0L;
        for (var i = 0; i < screens.Count; i++)
        {
            var overlap = Overlap(screens[i]);
            if (overlap <= bestOverlap) continue;
            best = i;
            bestOverlap = overlap;
        }

        var screen = screens[Math.Max(best, 0)];
        var width = Math.Clamp(Width, 1, Math.Max(screen.Width, 1));
        var height = Math.Clamp(Height, 1, Math.Max(screen.Height, 1));
        if (best < 0)
        {
            return this with { X = screen.X + (screen.Width - width) / 2, Y = screen.Y + (screen.Height - height) / 2, Width = width, Height = height };
        }

        return this with
        {
            X = Math.Clamp(X, screen.X, screen.X + screen.Width - width),
            Y = Math.Clamp(Y, screen.Y, screen.Y + screen.Height - height),
            Width = width,
            Height = height,
        };
    }

    private long Overlap(ScreenArea screen)
    {
        var width = Math.Min((long)X + Width, (long)screen.X + screen.Width) - Math.Max(X, screen.X);
        var height = Math.Min((long)Y + Height, (long)screen.Y + screen.Height) - Math.Max(Y, screen.Y);
        return width > 0 && height > 0 ? width * height : 0;
    }
}
