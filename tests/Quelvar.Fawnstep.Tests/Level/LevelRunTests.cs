/*
 * Plays the level from start to death or to a hundred points, with nothing faked but the finger.
 * One run drags along the tiles and compares score and gems with what it met on the way; the other
 * leaves the player alone and expects an early fall with a continue offer. Both use a fixed seed,
 * so the layout of tiles repeats.
 */
using System.Numerics;
using Assets.Scripts.Components.Go;
using Assets.Scripts.Constants;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;

namespace Quelvar.Fawnstep.Tests.Level;

/// <summary>Whole runs of the level: built by the scene builder, started by the level manager and the play tap, steered by drags.</summary>
public class LevelRunTests
{
    /// <summary>
    /// The furthest the finger may carry the player in one frame, in world units: a tile 1 unit
    /// aside takes four frames to reach.
    /// </summary>
    private const float MaxStepPerFrame = 0.25f;

    [Fact]
    public void DraggingAlongTheTilesLandsOnAHundredInARowScoringOneEachAndCollectingTheCrystalsItMeets()
    {
        using var h = new LevelHarness(seed: 3);
        h.StartLevel();
        h.Play();
        // A drag across the full 1080 pixels moves the player by MoveSpeed units, so this turns a
        // world distance into finger travel.
        var pixelsPerUnit = 1080f / h.LevelSettings.MoveSpeed;
        var finger = new Vector2(540f, 700f);
        h.Input.Press(finger);

        // Where the finger puts the player: the scripted finger moves a frame after it is told to.
        var steeredX = 0f;
        var crystalsMet = 0;
        var frames = 0;
        while (h.LevelState.Score < 100 && h.Messages.Count<PlayerDieMessage>() == 0 && frames++ < 60 * 90)
        {
            // Noted before the step, because landing hides the crystal and the tile could no
            // longer be told from a plain one.
            var carrying = h.Tiles.Where(t => t.Crystal!.ActiveSelf).ToList();
            var hits = h.Messages.Count<TileHittedMessage>();

            var wanted = h.Jump.NextTile?.Transform.Position.X ?? steeredX;
            steeredX += Math.Clamp(wanted - steeredX, -MaxStepPerFrame, MaxStepPerFrame);
            // Worked out from the middle of the screen rather than added to the last position, so
            // rounding does not build up.
            finger = new Vector2(540f + steeredX * pixelsPerUnit, finger.Y);
            h.Input.MoveTo(finger);
            h.Driver.Step();

            crystalsMet += h.Messages.Of<TileHittedMessage>().Skip(hits).Count(m => carrying.Contains(m.Tile));
        }

        Assert.Equal(0, h.Messages.Count<PlayerDieMessage>());
        Assert.Equal(100, h.LevelState.Score);
        // 101 values: the 0 sent at the start of the level, then one message for each point up to
        // 100.
        Assert.Equal(Enumerable.Range(0, 101), h.Messages.Of<ScoreChangedMessage>().Select(m => m.Score));
        Assert.True(crystalsMet > 0, "the run met no crystal");
        Assert.Equal(crystalsMet, h.State.GemsCount);
        Assert.Equal(crystalsMet, h.Messages.Count<CrystalCollectedMessage>());
        Assert.True(h.Tiles.Count <= 12, "tiles behind the player are recycled");
    }

    [Fact]
    public void NotSteeringFallsWithinAFewTilesAndOffersTheContinue()
    {
        using var h = new LevelHarness(seed: 5);
        h.StartLevel();
        h.Play();

        Assert.True(h.Driver.StepUntil(() => h.Messages.Count<PlayerDieMessage>() > 0, 60 * 8), "the player never fell");
        Assert.InRange(h.LevelState.Score, 1, 6);
        var offer = h.Messages.Of<OpenUiLayerMessage>().Last();
        Assert.Equal(UiLayerTypes.ContinueUiLayer, offer.UiLayerType);
        Assert.IsType<DeathUiLayerArguments>(offer.Arguments);
        Assert.False(h.Player.GameObject.ActiveSelf);
        Assert.Empty(h.Tiles);
    }
}
