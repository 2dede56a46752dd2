/*
 * Checks what a landing decides: a scored tile, a collected crystal or a fall. A test puts a tile
 * at a chosen depth, resumes the level so that landings count, then sends the next-tile message,
 * which sets off the check. The outcome is read from the recorded messages in the order they were
 * sent. xUnit builds the class anew for each case, so no tile or message carries over.
 */
using System.Numerics;
using Assets.Scripts.Components.Go;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;
using Assets.Scripts.Scene;
using Quelvar.Platform.Rendering;

namespace Quelvar.Fawnstep.Tests.Level;

/// <summary>Landing checks with the player at its start and a tile placed at its depth, some distance below.</summary>
public sealed class LandingTests : IDisposable
{
    private readonly LevelHarness h = new();
    private readonly EffectColors colors = new();

    public LandingTests() => h.Player.GameObject.SetActive(true);

    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.6f, false)]
    public void TheRayFindsATileWhoseTopIsUpToHalfAUnitBelowThePlayer(float topBelow, bool lands)
    {
        var tile = TileBelow(topBelow, crystal: false);
        h.Hub.Send(new ResumeLevelMessage());
        h.Hub.Send(new NextTileUpdatedMessage());

        Assert.Equal(lands ? new[] { "TileHitted" } : new[] { "PlayerDie" }, Results());
        Assert.Equal(lands, tile.Used);
        if (lands) Assert.Same(tile, h.Messages.Of<TileHittedMessage>().Single().Tile);
    }

    [Fact]
    public void ACrystalWithinReachIsCollectedEvenWhenTheLandingFailsAndBeforeTheFall()
    {
        var tile = TileBelow(0.6f, crystal: true);
        var crystal = tile.Crystal!;
        // The sparkle is fetched while the crystal is still showing, because the landing hides the
        // crystal and the sparkle has to outlive it.
        var sparkle = crystal.GetComponent<CrystalComponent>()!.SparkleParticleSystem!;
        h.Hub.Send(new ResumeLevelMessage());
        h.Hub.Send(new NextTileUpdatedMessage());

        Assert.Equal(new[] { "CrystalCollected", "PlayerDie" }, Results());
        Assert.False(crystal.ActiveSelf);
        Assert.True(sparkle.ActiveSelf);
        Assert.True(sparkle.GetComponent<ParticleEffect>()!.IsPlaying);
        h.Driver.RunFor(0.4f);
        Assert.False(sparkle.ActiveSelf);
    }

    [Fact]
    public void ATileIsScoredOnceLandingOnItAgainIsNeitherScoredNorFatal()
    {
        TileBelow(0f, crystal: false);
        h.Hub.Send(new ResumeLevelMessage());
        h.Hub.Send(new NextTileUpdatedMessage());
        // The second landing finds a tile already used, which must give no result at all, neither
        // a score nor a death.
        h.Hub.Send(new NextTileUpdatedMessage());

        Assert.Equal(new[] { "TileHitted" }, Results());
    }

    [Fact]
    public void WhileNotPlayingALandingChecksNothing()
    {
        // In play this tile would give both a crystal and a death, so an empty result shows that
        // the check did not run, before the resume or after the stop.
        TileBelow(0.6f, crystal: true);
        h.Hub.Send(new NextTileUpdatedMessage());
        h.Hub.Send(new ResumeLevelMessage());
        h.Hub.Send(new StopLevelMessage());
        h.Hub.Send(new NextTileUpdatedMessage());

        Assert.Empty(Results());
    }

    public void Dispose() => h.Dispose();

    private List<string> Results() => h.Messages.Describe(filter: m => m is TileHittedMessage or PlayerDieMessage or CrystalCollectedMessage);

    private TileComponent TileBelow(float topBelow, bool crystal)
    {
        var tile = h.Scene.TilesSpawner.Spawn(crystal, colors, instant: true);
        var top = SceneValues.PlayerStart.Y - topBelow;
        // Position is the tile's centre, so half its height is taken off to bring the top face to
        // the wanted level.
        tile.Transform.Position = new Vector3(0f, top - SceneValues.TileSize.Y / 2f, 0f);
        return tile;
    }
}
