/*
 * Follows tiles from spawning to their return to the pool: the opening row, flight past the
 * target, growth, the bounce on landing, stopping, and reuse. Each test builds its own harness,
 * spawns through the scene's spawner, and then steps frames or sends messages. Tiles spawn
 * stopped, so a test that needs flight must release them, either directly or with a resume
 * message. Live tiles are read from the harness, idle ones counted in its pool.
 */
using System.Numerics;
using Assets.Scripts.Components.Go;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;
using Assets.Scripts.Scene;
using Quelvar.Platform.Rendering;

namespace Quelvar.Fawnstep.Tests.Level;

public class TilesTests
{
    private readonly EffectColors colors = new() { TileColor = new Quelvar.Platform.Mathematics.Color(0.2f, 0.9f, 1f) };

    /// <summary>
    /// TilesFlySpeed acts as a duration in seconds here. At 4 the first tile has flown 4 of 4
    /// seconds and sits on the target; at 4.5 it has flown 4 of 4.5 and falls short; at 0.8 no
    /// whole second fits, so the row is empty.
    /// </summary>
    [Theory]
    [InlineData(4f, new[] { 4f, 3f, 2f, 1f })]
    [InlineData(4.5f, new[] { 4f, 3f, 2f, 1f })]
    [InlineData(0.8f, new float[0])]
    public void TheOpeningRowHasOneStoppedTilePerWholeSecondOfFlightTheFirstInTheMiddleLane(float flySpeed, float[] flightTimes)
    {
        using var h = new LevelHarness(tune: s => s.TilesFlySpeed = flySpeed);
        h.Scene.TilesSpawner.SpawnInitial(colors);

        var tiles = h.Tiles;
        Assert.Equal(flightTimes, tiles.Select(t => t.CurrentMoveTime));
        foreach (var tile in tiles)
        {
            // Each sits on the straight line from its lane's spawn point to its target, at flight time ÷ duration.
            var fraction = tile.CurrentMoveTime / flySpeed;
            Assert.Equal(SceneValues.SpawnZ + (SceneValues.TargetZ - SceneValues.SpawnZ) * fraction, tile.Transform.Position.Z, 4);
            Assert.True(tile.Stopped);
            Assert.False(tile.Crystal!.ActiveSelf);
            Assert.Equal(SceneValues.TileSize, tile.Transform.LocalScale);
        }

        // The empty row has no first tile to index, so the checks on it must be skipped.
        if (tiles.Count == 0) return;
        Assert.Equal(SceneValues.LaneX(2), tiles[0].Transform.Position.X);
        Assert.Equal(flySpeed == 4f, tiles[0].Transform.Position.Z == SceneValues.TargetZ);
    }

    [Fact]
    public void ATileFliesOnPastItsTargetAtTheSameSpeedAndIsRecycledOnceAtTheDeathLine()
    {
        using var h = new LevelHarness();
        // A reduction of 0.25 shortens the 4-second flight to 4 × (1 - 0.25) = 3 seconds, the
        // duration asserted next.
        var tile = h.Scene.TilesSpawner.Spawn(false, colors, initial: true, instant: true, moveDurationReducmentPercentage: 0.25f);
        Assert.Equal(3f, tile.MoveDuration);
        AssertColour(tile);
        tile.SetStopped(false);

        // Speed is distance over the 3-second duration. After the target the tile must keep it, so
        // 0.1 seconds late means 0.1 × speed beyond TargetZ.
        var speed = (SceneValues.SpawnZ - SceneValues.TargetZ) / 3f;
        h.Driver.RunFor(3.1f);
        Assert.Equal(SceneValues.TargetZ - speed * (tile.CurrentMoveTime - 3f), tile.Transform.Position.Z, 3);
        Assert.Contains(tile, h.Tiles);

        Assert.True(h.Driver.StepUntil(() => !tile.GameObject.ActiveSelf, 120));
        Assert.True(tile.Transform.Position.Z <= SceneValues.DeathLineZ);
        Assert.DoesNotContain(tile, h.Tiles);
        Assert.True(tile.Released);
        // Further frames give a second recycle the chance to show up. Single with a predicate
        // fails on no match as well as on two, so exactly one message must name this tile.
        h.Driver.Step(30);
        Assert.Single(h.Messages.Of<TileDestroyedMessage>(), m => m.Tile == tile);
    }

    [Fact]
    public void ASpawnThatIsNotInstantGrowsFromNothingToTheTemplateScaleInHalfASecond()
    {
        using var h = new LevelHarness();
        var tile = h.Scene.TilesSpawner.Spawn(false, colors);
        Assert.Equal(Vector3.Zero, tile.Transform.LocalScale);
        Assert.True(tile.Stopped);

        // Halfway through the growth the scale is allowed a band of 0.4 to 0.6 of full size, which
        // leaves room for frame rounding. The next 0.3 seconds pass the half-second mark, after
        // which the scale must match exactly.
        h.Driver.RunFor(0.25f);
        var half = tile.Transform.LocalScale.X / SceneValues.TileSize.X;
        Assert.InRange(half, 0.4f, 0.6f);
        h.Driver.RunFor(0.3f);
        Assert.Equal(SceneValues.TileSize, tile.Transform.LocalScale);
    }

    [Fact]
    public void OnlyTheTileLandedOnLastBouncesAndALaterLandingEndsTheEarlierBounce()
    {
        using var h = new LevelHarness();
        var spawner = h.Scene.TilesSpawner;
        var first = spawner.Spawn(false, colors, instant: true);
        var second = spawner.Spawn(false, colors, instant: true);
        // A tile taken from the pool for the first time subscribes before its first frame.
        h.Driver.Step();
        h.Hub.Send(new ResumeLevelMessage());
        h.Driver.Step();

        h.Hub.Send(new TileHittedMessage(first));
        h.Driver.Step(5);
        Assert.True(first.Hitted);
        Assert.False(second.Hitted);
        // The shift curve gives the height the tile would have at this point of its flight without
        // a bounce, so a lower Y can only come from the landing.
        var flightHeight = SceneValues.CreateMoveShift().Evaluate(first.CurrentMoveTime / first.MoveDuration);
        Assert.True(first.Transform.Position.Y < flightHeight, "the landed tile dips");

        h.Hub.Send(new TileHittedMessage(second));
        // No frame is stepped after the message, so the earlier tile must lose its mark while the
        // message is being sent.
        Assert.False(first.Hitted);
        Assert.True(second.Hitted);
    }

    [Fact]
    public void StopAndResumeFreezeAndReleaseEveryLiveTile()
    {
        using var h = new LevelHarness();
        h.Scene.TilesSpawner.SpawnInitial(colors);
        h.Driver.Step();
        h.Hub.Send(new ResumeLevelMessage());
        h.Driver.Step(10);
        Assert.All(h.Tiles, t => Assert.False(t.Stopped));

        h.Hub.Send(new StopLevelMessage());
        // ToList takes the snapshot now. Left lazy, the query would read the positions after the
        // ten frames and compare them with themselves.
        var positions = h.Tiles.Select(t => t.Transform.Position).ToList();
        h.Driver.Step(10);
        Assert.Equal(positions, h.Tiles.Select(t => t.Transform.Position));
    }

    [Fact]
    public void ATileFromThePoolSpawnedWithoutACrystalHidesTheOneLeftFromItsLastFlight()
    {
        using var h = new LevelHarness();
        var spawner = h.Scene.TilesSpawner;
        var carrying = spawner.Spawn(true, colors, instant: true);
        Assert.True(carrying.Crystal!.ActiveSelf);
        spawner.Reset();

        // The pool hands the longest idle tile out first, so cycle until the same tile returns.
        TileComponent again;
        // The spawned tiles stay live, so each pass takes another idle one and the loop reaches
        // the tile that Reset put back.
        do again = spawner.Spawn(false, colors, instant: true);
        while (again != carrying);
        Assert.False(carrying.Crystal.ActiveSelf);
    }

    [Fact]
    public void ResetReturnsEveryLiveTileToThePoolAndHidesTheInfoText()
    {
        using var h = new LevelHarness();
        var spawner = h.Scene.TilesSpawner;
        spawner.SpawnInitial(colors);
        spawner.SpawnText("40%");
        Assert.True(h.Scene.InfoText.GameObject.ActiveSelf);

        spawner.Reset();
        Assert.Empty(h.Tiles);
        Assert.Equal(8, h.Pool.IdleCount<TileComponent>());
        Assert.False(h.Scene.InfoText.GameObject.ActiveSelf);
    }

    private void AssertColour(TileComponent tile)
    {
        // The colour is read from the renderer's property block, which overrides the material for
        // this one renderer.
        var block = new MaterialPropertyBlock();
        tile.GetComponent<MeshRenderer>()!.GetPropertyBlock(block);
        Assert.Equal(colors.TileColor, block.GetColor(TileComponent.BaseColorProperty));
    }
}
