/*
 * Checks the height of the hop, the choice of the target tile and what a pause does to an arc. A
 * ResumeLevelMessage makes the jump system pick a target and start or go on with an arc; a test
 * then moves the tile along z and ticks the system, which derives the player's height from the
 * distance left. The player stands at depth 0, so a tile is ahead as long as its z is not
 * negative.
 */
using System.Numerics;
using Assets.Scripts.Components.Go;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;
using Assets.Scripts.Scene;

namespace Quelvar.Fawnstep.Tests.Level;

/// <summary>The hop, driven tick by tick with tiles placed by hand (no frames run, so nothing else moves them).</summary>
public sealed class JumpTests : IDisposable
{
    private readonly LevelHarness h = new(tune: s => s.MaxJumpHeight = 1f);
    private readonly EffectColors colors = new();

    public JumpTests() => h.Player.GameObject.SetActive(true);

    private float Height => h.Player.Transform.LocalPosition.Y - SceneValues.PlayerStart.Y;

    private float JumpState => h.Player.ModelAnimator!.GetFloat(PlayerComponent.JumpStateParameter);

    private int Announcements => h.Messages.Count<NextTileUpdatedMessage>();

    [Fact]
    public void TheArcToATileFourUnitsAwayPeaksHalfwayAtTheJumpHeight()
    {
        var tile = Tile(0f, 4f);
        h.Hub.Send(new ResumeLevelMessage());
        Assert.Equal(1, Announcements);
        Assert.Equal(0f, Height, 5);
        Assert.True(h.Player.ModelAnimator!.GetBool(PlayerComponent.PlayingParameter));

        // The heights fit 4t(1 - t), with t the share of the arc covered: at z = 3 one of four
        // units is done, so t = 0.25 and the height is 0.75. The animator's value runs the other
        // way, 1 on the ground and 0 at the peak.
        var expected = new[] { (3f, 0.75f), (2f, 1f), (1f, 0.75f), (0f, 0f) };
        foreach (var (z, height) in expected)
        {
            MoveTo(tile, z);
            h.Jump.TickWithInterval();
            Assert.Equal(height, Height, 4);
            Assert.Equal(1f - height, JumpState, 4);
        }

        Assert.Equal(1, Announcements);
    }

    [Fact]
    public void WhenTheTileUnderThePlayerPassesItTheNextOneIsAnnouncedOnceAndTheNewArcStartsOnTheGround()
    {
        var passing = Tile(0f, 0.5f);
        var next = Tile(1f, 5.5f);
        h.Hub.Send(new ResumeLevelMessage());
        MoveTo(passing, 0.2f);
        h.Jump.TickWithInterval();
        Assert.Same(passing, h.Jump.NextTile);

        // Below zero the tile has passed the player, so the target changes; at 0.2 it was still
        // ahead and was kept.
        MoveTo(passing, -0.1f);
        MoveTo(next, 5.2f);
        h.Jump.TickWithInterval();
        // The second tick would raise the count to 3 if the new target were announced on every
        // tick.
        h.Jump.TickWithInterval();
        Assert.Same(next, h.Jump.NextTile);
        Assert.Equal(2, Announcements);
        // The new arc is measured from where the tile is now, 5.2 units away, so none of it is
        // covered yet. X stays 0 although the tile lies at 1, because the jump does not steer.
        Assert.Equal(0f, Height, 5);
        Assert.Equal(0f, h.Player.Transform.LocalPosition.X);
    }

    [Fact]
    public void OfTwoTilesAtTheSameDistanceTheOneSpawnedFirstIsTheTarget()
    {
        // This tile is nearer than the other two but behind the player, so it must not be chosen.
        Tile(0f, -1f);
        var first = Tile(-1f, 3f);
        Tile(1f, 3f);
        h.Hub.Send(new ResumeLevelMessage());
        Assert.Same(first, h.Jump.NextTile);
    }

    [Fact]
    public void ATileAtThePlayersDepthCountsAsAheadButAnArcOfLengthZeroLeavesThePlayerWhereItIs()
    {
        var tile = Tile(0f, 0f);
        // Lifted off the ground, so that a reset to ground height would show; an arc without
        // length has no covered share to derive a height from.
        var lifted = new Vector3(0f, 0.5f, 0f);
        h.Player.Transform.LocalPosition = lifted;
        h.Hub.Send(new ResumeLevelMessage());
        Assert.Same(tile, h.Jump.NextTile);
        Assert.Equal(lifted, h.Player.Transform.LocalPosition);
    }

    [Fact]
    public void AnArcEndsOnTheGroundWhenItsTileReachesThePlayersDepth()
    {
        var tile = Tile(0f, 2f);
        h.Hub.Send(new ResumeLevelMessage());
        MoveTo(tile, 1f);
        h.Jump.TickWithInterval();
        Assert.True(Height > 0f);
        MoveTo(tile, 0f);
        h.Jump.TickWithInterval();
        Assert.Equal(0f, Height, 5);
    }

    [Fact]
    public void APauseInMidArcKeepsTheArcAndResumingGoesOnWithoutANewAnnouncement()
    {
        var tile = Tile(0f, 4f);
        h.Hub.Send(new ResumeLevelMessage());
        MoveTo(tile, 3f);
        h.Jump.TickWithInterval();

        h.Hub.Send(new StopLevelMessage());
        Assert.False(h.Player.ModelAnimator!.GetBool(PlayerComponent.PlayingParameter));
        MoveTo(tile, 2f);
        h.Jump.TickWithInterval();
        // The tile at z = 2 would give a height of 1, so 0.75 shows that the tick did nothing
        // while stopped.
        Assert.Equal(0.75f, Height, 4);

        h.Hub.Send(new ResumeLevelMessage());
        // Resuming places the player at once, without a tick, and still on the arc of 4 units:
        // half of it is covered, so the height is 1. A new arc would start at 0.
        Assert.Equal(1f, Height, 4);
        Assert.Equal(1, Announcements);
    }

    public void Dispose() => h.Dispose();

    private TileComponent Tile(float x, float z)
    {
        var tile = h.Scene.TilesSpawner.Spawn(false, colors, instant: true);
        MoveTo(tile, z, x);
        return tile;
    }

    /// <summary>
    /// Without an x the tile keeps its own, so a test can move it in depth alone; its height is set
    /// to 0 each time.
    /// </summary>
    private static void MoveTo(TileComponent tile, float z, float? x = null) =>
        tile.Transform.Position = new Vector3(x ?? tile.Transform.Position.X, 0f, z);
}
