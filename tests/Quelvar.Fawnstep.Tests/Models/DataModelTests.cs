/*
 * Pins the plain data types that other code relies on: default values, names and numbers of
 * enumerations, and the ids of colour schemes. The tests build the records directly and need no
 * scene or harness, so a failure points at the type itself.
 */
using Assets.Common.Scripts.Extensions;
using Assets.Scripts.Constants;
using Assets.Scripts.Models;

namespace Quelvar.Fawnstep.Tests.Models;

public class DataModelTests
{
    [Fact]
    public void FreshRecordsHoldTheirDefaults()
    {
        var state = new GameState();
        Assert.NotNull(state.OpenedTrackIds);
        Assert.Empty(state.OpenedTrackIds);
        Assert.Equal(0, state.GemsCount);
        Assert.Equal(0L, state.TotalScore);
        Assert.Null(state.Version);

        // int.MaxValue is 2147483647, so adding 10 passes the 32-bit range and would wrap to a
        // negative number if the score were an int.
        state.TotalScore = int.MaxValue;
        state.TotalScore += 10;
        Assert.Equal(2147483657L, state.TotalScore);

        var settings = new LevelSettings();
        Assert.Equal((0.5f, 4f, 0.4f, 30f, 2f, 1f), (settings.Interval, settings.TilesFlySpeed, settings.MaxTilesMoveDurationReducement,
            settings.TilesMoveDurationReducementInterval, settings.MaxJumpHeight, settings.MoveSpeed));
    }

    [Theory]
    [InlineData(TrackFilters.All, "TabFilter.All")]
    [InlineData(TrackFilters.Rock, "TabFilter.Rock")]
    [InlineData(TrackFilters.Electro, "TabFilter.Electro")]
    [InlineData(CameraStates.Level, "Level")]
    public void EnumerationNamesComeFromTheirAttributeOrTheMemberName(Enum value, string expected)
    {
        Assert.Equal(expected, value.GetName());
        // Same compares references, so a second call must return the very same string object and
        // not build an equal one.
        Assert.Same(value.GetName(), value.GetName());
    }

    [Fact]
    public void ColourSchemesGetFreshIdsAndCopiesKeepTheColours()
    {
        var a = new EffectColors { TileColor = new Quelvar.Platform.Mathematics.Color(1, 0, 0) };
        var b = new EffectColors();
        var copy = new EffectColors(a);
        Assert.NotEqual(a.Id, b.Id);
        // A copy takes over the colours but not the id, so the two schemes stay distinguishable.
        Assert.NotEqual(a.Id, copy.Id);
        Assert.Matches("^[0-9a-f]{32}$", a.Id);
        Assert.Equal(a.TileColor, copy.TileColor);
        Assert.Equal(Quelvar.Platform.Mathematics.Color.Clear, b.BackgroundColor);
    }

    [Fact]
    public void EnumerationValuesMatchTheStoredNumbers()
    {
        // GetValues returns values in numeric order, so this pins the set of numbers and not the
        // order of declaration.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, Enum.GetValues<UiLayerTypes>().Select(v => (int)v));
        Assert.Equal(10, (int)SupportedLanguages.English);
        Assert.Equal(30, (int)SupportedLanguages.Russian);
        Assert.Equal((int)SupportedLanguages.Russian, (int)Assets.Common.Scripts.Constants.SystemLanguage.Russian);
    }
}
