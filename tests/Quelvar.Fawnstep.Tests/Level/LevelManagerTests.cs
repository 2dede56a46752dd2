/*
 * Follows the level manager through a run: preparation, the play tap, speed-up, colour blends,
 * progress marks, pause, death, continue and scoring. The tests drive the harness's engine frame
 * by frame, steer the player onto its tiles or hold it beside them, and send the messages the
 * menus would send. Results are read from the manager's state and from the message log, often from
 * an index taken just before the action so that earlier messages stay out. The order of messages
 * is part of what is checked, so reordering sends in the manager breaks these tests.
 */
using System.Numerics;
using Assets.Common.Scripts.Models.Messaging;
using Assets.Scripts.Components.Go;
using Assets.Scripts.Constants;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;
using Assets.Scripts.Scene;
using Quelvar.Platform.Mathematics;

namespace Quelvar.Fawnstep.Tests.Level;

public class LevelManagerTests
{
    [Fact]
    public void StartingALevelPreparesTheWorldAndOpensTheStartScreenHalfASecondLater()
    {
        using var h = new LevelHarness();
        // Sound is left playing so that the start of the level has something to stop.
        h.Audio.Play();
        h.Driver.RunFor(1f);
        var before = h.Messages.All.Count;

        h.Level.StartLevel(h.Track, h.State);
        Assert.True(h.Player.GameObject.ActiveSelf);
        Assert.Equal(SceneValues.PlayerStart, h.Player.Transform.Position);
        Assert.Same(h.Track, h.LevelState.Track);
        Assert.Equal(new[] { "Score 0" }, h.Messages.Describe(before));
        Assert.Equal(4, h.Tiles.Count);
        Assert.False(h.Scene.CircleEffects.ActiveCircleRenderer!.GameObject.ActiveSelf);
        Assert.True(h.Audio.Stopped);
        Assert.NotEqual(h.Level.InitialEffectColor!.Id, h.Level.TargetEffectColor!.Id);
        // The blended scheme changes during play, so it must be a separate object from the schemes
        // in the resources.
        Assert.DoesNotContain(h.Level.CurrentEffectColor, h.Scene.ResourcesContext.GameObjectsContext.EffectColors);

        // 0.45 s falls just short of the half second and the next 0.1 s passes it, which pins the
        // delay between the two.
        h.Driver.RunFor(0.45f);
        Assert.Equal(new[] { "Score 0" }, h.Messages.Describe(before));
        h.Driver.RunFor(0.1f);
        Assert.Equal(new[] { "Score 0", "CloseAll forced", "Open PauseMenu" }, h.Messages.Describe(before));
        Assert.False(h.Scene.MenuMusicPlayer.IsPlaying);

        // Until the play tap the world stands still.
        var positions = h.Tiles.Select(t => t.Transform.Position).ToList();
        h.Driver.RunFor(1f);
        Assert.Equal(positions, h.Tiles.Select(t => t.Transform.Position));
        Assert.Equal(0f, h.LevelState.Percentage);
    }

    [Fact]
    public void ThePlayTapStartsTheTrackAndTheRingsOpensTheLevelDisplayThenResumesAndSpawnsAtOnce()
    {
        using var h = new LevelHarness();
        h.StartLevel();
        var before = h.Messages.All.Count;

        h.Play();
        // Next-tile messages are left out because the order of the play tap's own messages is what
        // matters here.
        Assert.Equal(new[] { "InitialPlayClicked", "Open LevelUiLayer", "ResumeLevel" }, h.Messages.Describe(before, m => m is not NextTileUpdatedMessage));
        Assert.True(h.TrackPlayer.IsPlaying);
        Assert.True(h.Scene.CircleEffects.Playing);
        Assert.True(h.Scene.CircleEffects.ActiveCircleRenderer!.GameObject.ActiveSelf);

        h.Driver.Step();
        // Four tiles were laid at the start; the fifth comes with the first frame of play instead
        // of after a spawn interval.
        Assert.Equal(5, h.Tiles.Count);
        Assert.False(h.Tiles[^1].Stopped);
        Assert.True(h.LevelState.Percentage > 0f);
    }

    [Fact]
    public void TheSpeedUpReachesItsLimitAfterTwoMinutesStaysThereAndStartsAgainAfterAContinue()
    {
        // The track is longer than the nearly three minutes played here, so it does not wrap
        // during the test.
        using var h = new LevelHarness(trackSeconds: 400f);
        h.StartLevel();
        h.Play();

        h.PlayPerfectly(60f);
        // The reduction grows evenly towards 0.4 over 120 s, so 60 s of play gives 0.2 and, after
        // the restart below, 30 s gives 0.1.
        Assert.Equal(0.2f, h.Level.MoveDurationReducment, 2);
        h.PlayPerfectly(60f);
        // Summed frame times may end a little short of two minutes, so the value may still be just
        // under the limit; the ten seconds after this make it exact.
        Assert.InRange(h.Level.MoveDurationReducment, 0.399f, 0.4f);
        h.PlayPerfectly(10f);
        Assert.Equal(0.4f, h.Level.MoveDurationReducment);
        Assert.Equal(2.4f, h.Tiles[^1].MoveDuration, 4);
        var spawned = h.Messages.Count<TileDestroyedMessage>();
        h.PlayPerfectly(6f);
        // About 20 tiles go in 6 s, one every 0.3 s, so the pace holds steady once the limit is
        // reached.
        Assert.InRange(h.Messages.Count<TileDestroyedMessage>() - spawned, 19, 21);
        Assert.Equal(0, h.Messages.Count<PlayerDieMessage>());

        FallAtTheNextLanding(h);
        h.Hub.Send(new ContinueIsUsedMessage());
        // The message itself clears the speed-up, before the play tap.
        Assert.Equal(0f, h.Level.MoveDurationReducment);
        h.Play();
        h.PlayPerfectly(30f);
        Assert.Equal(0.1f, h.Level.MoveDurationReducment, 2);
    }

    [Fact]
    public void TheColoursGlideFromOneSchemeToAnotherInThirtySecondsOfPlayNeverIntoTheSameScheme()
    {
        using var h = new LevelHarness(seed: 11);
        h.StartLevel();
        h.Play();
        var blends = new List<(EffectColors From, EffectColors To)> { (h.Level.InitialEffectColor!, h.Level.TargetEffectColor!) };
        // 95 s at 60 frames a second covers blends starting at 0, 30, 60 and 90 s, hence the four
        // pairs expected below.
        for (var frame = 0; frame < 60 * 95; frame++)
        {
            h.SteerOntoTarget();
            h.Driver.Step();
            var blend = (h.Level.InitialEffectColor!, h.Level.TargetEffectColor!);
            if (blend != blends[^1]) blends.Add(blend);
            // At 45 s the second blend is 15 s into its 30, so the colour should be halfway
            // between its two schemes.
            if (frame == 60 * 45)
            {
                var (from, to) = blend;
                Assert.Equal(Color.LerpUnclamped(from.TileColor, to.TileColor, 0.5f).R, h.Level.CurrentEffectColor.TileColor.R, 1);
            }
        }

        Assert.Equal(4, blends.Count);
        Assert.All(blends, b => Assert.NotEqual(b.From.Id, b.To.Id));
        // A blend starts from the very scheme the last one ended on, so the colours do not jump at
        // the change.
        Assert.All(blends.Zip(blends.Skip(1)), p => Assert.Same(p.First.To, p.Second.From));

        // The rings read the manager's own scheme every frame (up to a frame behind the blend).
        var block = new Quelvar.Platform.Rendering.MaterialPropertyBlock();
        h.Scene.CircleEffects.TubeRenderer!.GetPropertyBlock(block);
        var tube = block.GetColor(CircleEffectsComponent.TubeColorProperty);
        var current = h.Level.CurrentEffectColor.BackgroundColor;
        Assert.InRange(MathF.Abs(current.R - tube.R) + MathF.Abs(current.G - tube.G) + MathF.Abs(current.B - tube.B), 0f, 0.002f);
    }

    [Fact]
    public void ProgressMarksShowOnlyTheHighestMarkPassedInAFrameAndTheWrapStartsEndlessMode()
    {
        using var h = new LevelHarness(trackSeconds: 100f);
        h.StartLevel();
        h.Play();
        var text = h.Scene.InfoText.TextComponent!;

        // On a 100 s track seconds equal percent. The jump to 55 shows 40%, and the jump on to 85
        // shows 80% with no lower mark left on display.
        Seek(h, 55f);
        Assert.Equal("40%", text.Text);
        Seek(h, 85f);
        Assert.Equal("80%", text.Text);
        Assert.False(h.Level.EndlessMode);

        // The end is 0.2 s away, well within the 30 frames allowed for the wrap.
        Seek(h, 99.8f);
        Assert.True(h.Driver.StepUntil(() => h.Level.EndlessMode, 30));
        Assert.Equal("Endless mode", text.Text);
        Assert.True(h.Scene.InfoText.Flying);
        Assert.InRange(h.LevelState.Percentage, 0f, 1f);

        // This goes past the 40% mark again, but in endless mode the text must stay as it is.
        Seek(h, 45f);
        Assert.Equal("Endless mode", text.Text);
    }

    [Fact]
    public void ADeathBeforeATwentiethOfAPercentGoesStraightToTheResultAndSubmitsTheScore()
    {
        using var h = new LevelHarness();
        h.StartLevel();
        // Moved aside before the play tap, so the very first landing fails while the track has
        // hardly begun.
        OffTheFirstTile(h);
        h.Play();
        Assert.True(h.Driver.StepUntil(() => h.Messages.Count<PlayerDieMessage>() > 0, 10));

        Assert.InRange(h.LevelState.Percentage, 0f, 0.05f);
        // No continue is offered this early: the result screen opens and the score is submitted
        // without a further tap.
        Assert.Equal(new[] { "PlayerDie", "StopLevel", "PlayAudio", "Open LevelResultUiLayer", "SubmitScores", "Save" }, AfterDeath(h));
        Assert.False(h.TrackPlayer.IsPlaying);
        Assert.False(h.Scene.CircleEffects.Playing);
        Assert.Same(h.Scene.ResourcesContext.AudioSubContext.GameOver, h.Messages.Of<PlayAudioMessage>().Single().AudioClip);
        // A score of zero is still reported.
        Assert.Equal(new[] { ("total-score", 0L) }, h.Services.ReportedScores);
        Assert.True(h.Player.dead);
    }

    [Fact]
    public void TheFirstLateDeathOffersTheContinueWhichResumesTheTrackAndTheSecondDeathEndsTheRun()
    {
        using var h = new LevelHarness();
        h.StartLevel();
        h.Play();
        // Three seconds of play carry the run past the early limit, so the death below brings the
        // offer.
        h.PlayPerfectly(3f);
        FallAtTheNextLanding(h);

        Assert.Equal(new[] { "PlayerDie", "StopLevel", "PlayAudio", "Close LevelUiLayer", "Open ContinueUiLayer" }, AfterDeath(h));
        // The flag is set when the continue is offered, not when it is accepted, so the offer
        // comes once a run.
        Assert.True(h.LevelState.ContinueIsUsed);
        Assert.False(h.Player.GameObject.ActiveSelf);
        Assert.Empty(h.Tiles);
        var pausedAt = h.TrackPlayer.Time;
        var score = h.LevelState.Score;

        var before = h.Messages.All.Count;
        h.Hub.Send(new ContinueIsUsedMessage());
        Assert.Equal(new[] { "ContinueIsUsed", "Close ContinueUiLayer", "Open PauseMenu" }, h.Messages.Describe(before));
        Assert.True(h.Player.GameObject.ActiveSelf);
        Assert.Equal(SceneValues.PlayerStart, h.Player.Transform.Position);
        Assert.Equal(4, h.Tiles.Count);

        // Accepting the continue does not restart the track; it stands at the same time until the
        // play tap.
        h.Driver.RunFor(1f);
        Assert.Equal(pausedAt, h.TrackPlayer.Time);
        h.Play();
        Assert.False(h.Player.dead);
        h.PlayPerfectly(2f);
        // The track goes on from where the death stopped it, so two seconds of play add about two
        // seconds to that time.
        Assert.InRange(h.TrackPlayer.Time, pausedAt + 1.9f, pausedAt + 2.1f);
        Assert.True(h.LevelState.Score > score);

        FallAtTheNextLanding(h);
        Assert.Equal(new[] { "PlayerDie", "StopLevel", "PlayAudio", "Open LevelResultUiLayer", "SubmitScores", "Save" }, AfterDeath(h));
        Assert.Equal(h.LevelState.Score, h.State.TotalScore);
    }

    [Fact]
    public void TwoRunsOfTenAndFifteenPointsSubmitTotalsOfTenThenTwentyFive()
    {
        using var h = new LevelHarness();
        foreach (var points in new[] { 10, 15 })
        {
            h.StartLevel();
            Assert.Equal(0, h.LevelState.Score);
            // The start of a level clears the flag, so the second run gets its own continue offer.
            Assert.False(h.LevelState.ContinueIsUsed);
            h.Play();
            while (h.LevelState.Score < points)
            {
                h.SteerOntoTarget();
                h.Driver.Step();
            }

            FallAtTheNextLanding(h);
            Assert.Equal(UiLayerTypes.ContinueUiLayer, h.Messages.Of<OpenUiLayerMessage>()[^1].UiLayerType);
            // The continue offer's decline button.
            h.Hub.Send(new SubmitScoresMessage());
        }

        // The service receives the running total, not the points of the run: 10, then 10 + 15.
        Assert.Equal(new[] { 10L, 25L }, h.Services.ReportedScores.Select(s => s.Value));
        Assert.Equal(25L, h.State.TotalScore);
        // One save for each of the two submitted runs and one for each gem collected on the way.
        Assert.Equal(2 + h.State.GemsCount, h.Messages.Count<SaveMessage>());
    }

    [Fact]
    public void QuittingDuringARunScoresItAsAFallOnceButARunLeftByHomeOrAlreadyScoredIsNot()
    {
        using var h = new LevelHarness();
        h.StartLevel();
        h.Play();
        while (h.LevelState.Score < 6)
        {
            h.SteerOntoTarget();
            h.Driver.Step();
        }

        // A paused run still counts as unfinished, so quitting from the pause screen scores it.
        h.Hub.Send(new PauseLevelMessage());
        h.Level.SubmitUnfinishedRun();
        // The second call must change nothing, as the run has already been scored.
        h.Level.SubmitUnfinishedRun();
        Assert.Single(h.Messages.Of<SubmitScoresMessage>());
        Assert.Equal(new[] { 6L }, h.Services.ReportedScores.Select(s => s.Value));
        Assert.Equal(6L, h.State.TotalScore);

        // Home gives the run up, as the menu's own road does: quitting then adds nothing.
        h.StartLevel();
        h.Play();
        h.PlayPerfectly(2f);
        h.Hub.Send(new GoToMainMenuMessage());
        h.Level.SubmitUnfinishedRun();
        Assert.Equal(6L, h.State.TotalScore);
        Assert.Single(h.Messages.Of<SubmitScoresMessage>());
    }

    [Fact]
    public void EachHitTileScoresOneAndEachCrystalAddsAGemAndAsksForASave()
    {
        using var h = new LevelHarness();
        h.StartLevel();
        var tile = h.Tiles[0];
        var before = h.Messages.All.Count;

        // Both messages are sent by hand without a play tap, so nothing else enters the log
        // between them.
        h.Hub.Send(new TileHittedMessage(tile));
        h.Hub.Send(new CrystalCollectedMessage());
        Assert.Equal(1, h.LevelState.Score);
        Assert.Equal(1, h.State.GemsCount);
        Assert.Equal(new[] { "TileHitted", "Score 1", "CrystalCollected", "Save" }, h.Messages.Describe(before));
    }

    [Fact]
    public void APauseFreezesTheRunAndTheNextPlayTapGoesOn()
    {
        using var h = new LevelHarness();
        h.StartLevel();
        h.Play();
        h.PlayPerfectly(1f);
        var before = h.Messages.All.Count;

        h.Hub.Send(new PauseLevelMessage());
        Assert.Equal(new[] { "PauseLevel", "StopLevel" }, h.Messages.Describe(before));
        Assert.False(h.Level.Playing);
        Assert.False(h.TrackPlayer.IsPlaying);
        Assert.False(h.Scene.CircleEffects.Playing);
        var time = h.TrackPlayer.Time;
        var positions = h.Tiles.Select(t => t.Transform.Position).ToList();
        var tiles = h.Tiles.Count;
        // Two seconds pass while paused; tiles that moved or spawned would show up in the
        // comparisons below.
        h.Driver.RunFor(2f);
        Assert.Equal(positions, h.Tiles.Select(t => t.Transform.Position));
        Assert.Equal(tiles, h.Tiles.Count);

        h.Play();
        h.PlayPerfectly(1f);
        Assert.InRange(h.TrackPlayer.Time, time + 0.95f, time + 1.05f);
        Assert.Equal(0, h.Messages.Count<PlayerDieMessage>());
    }

    [Fact]
    public void ResetHidesThePlayerClearsTheTilesAndStopsTheTrack()
    {
        using var h = new LevelHarness();
        h.StartLevel();
        h.Play();
        h.PlayPerfectly(1f);
        h.Level.Reset();

        Assert.False(h.Player.GameObject.ActiveSelf);
        Assert.Empty(h.Tiles);
        Assert.False(h.TrackPlayer.IsPlaying);
        // Reset rewinds the track, unlike a death or a pause, which keep the time for going on.
        Assert.Equal(0f, h.TrackPlayer.Time);
    }

    /// <summary>
    /// Describes the log from the latest death on, that death included. Messages about recycled
    /// tiles and rings are dropped because their number depends on the moment of the fall. It
    /// throws if nobody has died yet.
    /// </summary>
    private static List<string> AfterDeath(LevelHarness h)
    {
        var all = h.Messages.All;
        var death = all.Select((m, i) => (m, i)).Last(p => p.m is PlayerDieMessage).i;
        return h.Messages.Describe(death, m => m is not CirclDestroyedMessage and not TileDestroyedMessage);
    }

    /// <summary>
    /// Shifts the player sideways and leaves height and depth alone, so the landing is still
    /// checked at its usual moment.
    /// </summary>
    private static void OffTheFirstTile(LevelHarness h)
    {
        var local = h.Player.Transform.LocalPosition;
        h.Player.Transform.LocalPosition = new Vector3(2f, local.Y, local.Z);
    }

    /// <summary>Holds the player a lane and a half beside its next tile until it falls.</summary>
    private static void FallAtTheNextLanding(LevelHarness h)
    {
        var deaths = h.Messages.Count<PlayerDieMessage>();
        var frames = 0;
        while (h.Messages.Count<PlayerDieMessage>() == deaths)
        {
            // Two seconds without a fall fails the test here instead of looping for ever.
            Assert.True(frames++ < 120, "the player did not fall");
            var target = h.Jump.NextTile;
            // Without a next tile the frame just runs until there is one.
            if (target is not null)
            {
                var x = target.Transform.Position.X;
                var local = h.Player.Transform.LocalPosition;
                // The shift goes towards or across the middle, which limits how far out the player
                // is put: a tile at 1 gives -0.5, a tile at -1 gives 0.5.
                h.Player.Transform.LocalPosition = new Vector3(x >= 0f ? x - 1.5f : x + 1.5f, local.Y, local.Z);
            }

            h.Driver.Step();
        }
    }

    /// <summary>
    /// Jumps the track and runs one frame so the manager sees the new time. Steering first keeps
    /// that frame from ending in a fall.
    /// </summary>
    private static void Seek(LevelHarness h, float seconds)
    {
        h.TrackPlayer.Time = seconds;
        h.SteerOntoTarget();
        h.Driver.Step();
    }
}
