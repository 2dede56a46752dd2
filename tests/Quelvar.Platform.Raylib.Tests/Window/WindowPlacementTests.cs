/*
 * Checks that FitOnto moves and shrinks a stored window to fit a screen. Each case pairs a stored
 * placement and a list of screens with the expected placement, and the theory compares the two by
 * value. With an empty list the placement comes back as it was.
 */
using Quelvar.Platform.Raylib.Window;

namespace Quelvar.Platform.Raylib.Tests.Window;

public sealed class WindowPlacementTests
{
    private static readonly ScreenArea[] OneScreen = [new(0, 0, 1920, 1080)];
    private static readonly ScreenArea[] TwoScreens = [new(0, 0, 1920, 1080), new(1920, -200, 1280, 1024)];

    /// <summary>
    /// Centring gives (1920 - 540) / 2 = 690 and (1080 - 960) / 2 = 60; the edge case gives 1920 -
    /// 540 = 1380 and 1080 - 960 = 120. A window from 1900 to 2440 has 520 of its 540 pixels on the
    /// second screen, so that screen limits it.
    /// </summary>
    public static TheoryData<string, WindowPlacement, ScreenArea[], WindowPlacement> Cases => new()
    {
        { "a visible window stays", new(100, 60, 540, 960, false), OneScreen, new(100, 60, 540, 960, false) },
        { "off every screen: centred on the primary one", new(2500, 100, 540, 960, true), OneScreen, new(690, 60, 540, 960, true) },
        { "far off with a huge size", new(-90000, -90000, 16000, 16000, false), OneScreen, new(0, 0, 1920, 1080, false) },
        { "too big for its screen", new(0, 0, 16000, 16000, false), OneScreen, new(0, 0, 1920, 1080, false) },
        { "half off the edge: moved fully on", new(1800, 500, 540, 960, false), OneScreen, new(1380, 120, 540, 960, false) },
        { "the second screen keeps its window", new(2000, -150, 540, 960, false), TwoScreens, new(2000, -150, 540, 960, false) },
        { "mostly on the second screen: limited to it", new(1900, -200, 540, 1100, false), TwoScreens, new(1920, -200, 540, 1024, false) },
        { "no screens known", new(5000, 5000, 600, 900, false), [], new(5000, 5000, 600, 900, false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AWindowIsFittedOntoAVisibleScreen(string situation, WindowPlacement stored, ScreenArea[] screens, WindowPlacement expected)
    {
        Assert.True(expected == stored.FitOnto(screens), $"{situation}: {stored.FitOnto(screens)}");
    }
}
