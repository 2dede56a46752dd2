/*
 * Exercises the backdrop rings: the active ring that fills with loudness, the trail of rings
 * released from it, the glow pulses and the floating text. Most tests colour and start the effects
 * directly and set the loudness by hand, so no music is needed; one goes through the level and its
 * messages instead. What a ring shows is read back from its renderer's property block. Timings are
 * counted in frames of fixed length, with a frame or so to spare for rounding.
 */
using System.Numerics;
using Assets.Scripts.Components.Go;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Rendering;

namespace Quelvar.Fawnstep.Tests.Level;

/// <summary>The backdrop rings played by hand: the loudness is set directly, as the band analysis would leave it.</summary>
public sealed class RingEffectsTests : IDisposable
{
    private readonly LevelHarness h = new();
    /// <summary>
    /// Three different colours, so a value written to the wrong renderer would be noticed.
    /// </summary>
    private readonly EffectColors colors = new() { ActiveRingColor = Color.FromHex("#FF2E97"), BackgroundColor = Color.FromHex("#1A0630"), CenterCircleCOlor = Color.FromHex("#5E1A8F") };

    private CircleEffectsComponent Effects => h.Scene.CircleEffects;

    /// <summary>
    /// Rings waiting in the pool stay in the container but are inactive, so they are filtered out.
    /// The query runs anew at each use and reflects the current frame.
    /// </summary>
    private IEnumerable<InactiveCircleComponent> Released =>
        Effects.InactiveCirclesContainer!.Children.Select(c => c.GameObject).Where(g => g.ActiveSelf).Select(g => g.GetComponent<InactiveCircleComponent>()!);

    [Fact]
    public void TheActiveRingFillsWithTheLoudnessRelativeToTheLoudestMomentSinceThePlayStarted()
    {
        Effects.ActiveCircleLimits = new Vector2(0f, 0.8f);
        Start();

        var fills = new List<float>();
        foreach (var amplitude in new[] { 1f, 3f, 1.5f })
        {
            h.Bands.AmplitudeBuffer = amplitude;
            h.Driver.Step();
            fills.Add(Float(Effects.ActiveCircleRenderer!, CircleEffectsComponent.FillProperty));
        }

        // The limits run from 0 to 0.8. Loudness 3 is the highest so far and fills 3/3 of 0.8; the
        // 1.5 after it is measured against that 3 and fills 0.4. The opening 1 also gives 0.4, so
        // it is not measured against itself alone.
        Assert.Equal(new[] { 0.4f, 0.8f, 0.4f }, fills);
        Assert.Equal(3f, Effects.MaxAmplitude);
        Assert.Equal(colors.ActiveRingColor, Colour(Effects.ActiveCircleRenderer!, CircleEffectsComponent.EmissionProperty));
        Assert.Equal(colors.BackgroundColor, Colour(Effects.TubeRenderer!, CircleEffectsComponent.TubeColorProperty));
        Assert.Equal(colors.CenterCircleCOlor, Colour(Effects.CenterRenderer!, CircleEffectsComponent.EmissionProperty));
    }

    [Fact]
    public void ARingIsReleasedEveryHalfSecondAndAFrameAndOnlyTheFirstGetsSubLines()
    {
        Start();
        var releaseFrames = new List<int>();
        var seen = new List<InactiveCircleComponent>();
        for (var frame = 1; frame <= 100; frame++)
        {
            h.Driver.Step();
            // A ring counts as released in the frame it first appears among the active ones.
            foreach (var ring in Released.Except(seen).ToList())
            {
                releaseFrames.Add(frame);
                seen.Add(ring);
            }
        }

        Assert.Equal(1, releaseFrames[0]);
        // Half a second is 30 frames; the extra frame makes 31, and 32 allows for frame times that
        // add up to just under the half second.
        Assert.All(releaseFrames.Zip(releaseFrames.Skip(1)), p => Assert.InRange(p.Second - p.First, 31, 32));
        Assert.Equal(0.985f, Float(seen[0].Renderer!, InactiveCircleComponent.InactiveOpacityProperty), 4);
        Assert.All(seen.Skip(1), r => Assert.Equal(1f, Float(r.Renderer!, InactiveCircleComponent.InactiveOpacityProperty)));
    }

    [Fact]
    public void TheFirstRingReleasedAfterTwoSecondsJoinsThePulsingSetAndPulsesOneGlowLineUpToFiftyAndBack()
    {
        Start();
        var added = new List<(float Time, InactiveCircleComponent Ring)>();
        var known = new List<InactiveCircleComponent>();
        // 150 frames are 2.5 s. With 31 or 32 frames between releases, one falls after the two
        // second mark and the next comes after the loop ends, so a single addition is expected.
        for (var frame = 1; frame <= 150; frame++)
        {
            h.Driver.Step();
            var time = frame * LevelHarness.Frame;
            var newest = Released.Except(known).ToList();
            known.AddRange(newest);
            foreach (var ring in newest.Where(r => Effects.GlowItemsList.Contains(r))) added.Add((time, ring));
        }

        var (addedAt, pulsing) = Assert.Single(added);
        Assert.InRange(addedAt, 2f, 2.6f);
        Assert.Contains(pulsing, Effects.GlowItemsList);

        pulsing.Glow();
        var glow = new List<float>();
        // 36 frames are 0.6 s, enough for the whole pulse of about a quarter second up and a
        // quarter second down.
        for (var i = 0; i < 36; i++)
        {
            h.Driver.Step();
            glow.Add(Float(pulsing.Renderer!, pulsing.GlowProperty));
        }

        var top = glow.IndexOf(glow.Max());
        Assert.Equal(50f, glow[top]);
        // Entry 0 is read after one step, so an index of 14 means 15 frames, or 0.25 s.
        Assert.InRange((top + 1) * LevelHarness.Frame, 0.23f, 0.3f);
        Assert.Equal(1f, glow[^1]);
        Assert.InRange((glow.IndexOf(1f) + 1) * LevelHarness.Frame, 0.48f, 0.56f);
        // A pulse uses one of the three glow lines; the other two must stay at their resting value
        // of 1.
        foreach (var other in new[] { "_Glow1", "_Glow2", "_Glow3" }.Where(p => p != pulsing.GlowProperty))
        {
            Assert.Equal(1f, Float(pulsing.Renderer!, other));
        }
    }

    [Fact]
    public void ARingDriftsToTheTargetInOneJourneyAndGoesBackToThePoolOnTheFrameAfterItArrives()
    {
        // At speed 1 the journey takes one second, which the frame count below relies on.
        Effects.MoveSpeed = 1f;
        Start();
        h.Driver.Step();
        var ring = Released.Single();
        var target = Effects.MoveTarget!.Position;

        var frames = 0;
        var last = ring.Transform.Position;
        while (ring.GameObject.ActiveSelf)
        {
            // Read before each step, so after the loop it holds the last place where the ring was
            // still active, not where the pool left it.
            last = ring.Transform.Position;
            h.Driver.Step();
            frames++;
        }

        // A second of travel (a frame more when the frame times add up to just under 1), then the return on the next frame.
        Assert.InRange(frames, 62, 63);
        Assert.Equal(target, last);
        Assert.True(ring.Released);
        Assert.Equal(0f, ring.MovementProgress);
        Assert.Single(h.Messages.Of<CirclDestroyedMessage>(), m => m.Component == ring);
    }

    [Fact]
    public void PausingFreezesTheTrailAndTheActiveRingAndStoppingEmptiesIt()
    {
        Start();
        h.Driver.RunFor(1.1f);
        Effects.Pause();
        h.Hub.Send(new StopLevelMessage());
        var positions = Released.Select(r => r.Transform.Position).ToList();
        var rotation = Effects.ActiveCircleRenderer!.Transform.Rotation;
        var fill = Effects.CurrentFillRate;
        // A new loudness would change the fill if the paused ring were still listening.
        h.Bands.AmplitudeBuffer = 1.7f;
        h.Driver.Step(20);

        Assert.Equal(positions, Released.Select(r => r.Transform.Position));
        Assert.Equal(rotation, Effects.ActiveCircleRenderer.Transform.Rotation);
        Assert.Equal(fill, Effects.CurrentFillRate);

        // Pausing kept the trail in place; stopping returns the rings, clears the pulsing set and
        // empties the active ring.
        Effects.Stop();
        Assert.Empty(Released);
        Assert.Empty(Effects.GlowItemsList);
        Assert.Equal(0f, Float(Effects.ActiveCircleRenderer, CircleEffectsComponent.FillProperty));
    }

    [Fact]
    public void TheRingIsInTheLevelsColoursAndEmptyFromTheFirstFrameItShows()
    {
        Start();

        // Nothing has run a frame of the effects yet: what the ring shows now comes from the scheme, not from its material.
        Assert.True(Effects.ActiveCircleRenderer!.GameObject.ActiveSelf);
        Assert.Equal(colors.ActiveRingColor, Colour(Effects.ActiveCircleRenderer, CircleEffectsComponent.EmissionProperty));
        Assert.Equal(0f, Float(Effects.ActiveCircleRenderer, CircleEffectsComponent.FillProperty));
    }

    [Fact]
    public void HomeFromAPausedRunStopsTheRingsAsAFallDoes()
    {
        h.StartLevel();
        h.Driver.RunFor(1f);
        h.Play();
        h.Bands.AmplitudeBuffer = 1f;
        h.Driver.RunFor(1.1f);
        h.Hub.Send(new PauseLevelMessage());
        Assert.NotEmpty(Released);

        // Sent while paused, when the trail is still on screen, so the clearing has to come from
        // the way home and not from the pause.
        h.Hub.Send(new GoToMainMenuMessage());
        h.Driver.Step();

        Assert.Empty(Released);
        Assert.False(Effects.Playing);
        Assert.Equal(0f, Float(Effects.ActiveCircleRenderer!, CircleEffectsComponent.FillProperty));
    }

    [Fact]
    public void TheFloatingTextGrowsInAndFliesToItsAnchorIn25DividedByTheFlySpeedSeconds()
    {
        // At speed 5 the flight lasts 25 / 5 = 5 s. The text is still there after 0.25 + 4.6 =
        // 4.85 s and gone after 5.05 s.
        h.LevelSettings.TilesFlySpeed = 5f;
        var text = h.Scene.InfoText;
        h.Scene.TilesSpawner.SpawnText("60%");
        Assert.Equal("60%", text.TextComponent!.Text);
        Assert.True(text.Flying);
        var start = text.Transform.Position;

        h.Driver.RunFor(0.25f);
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
        h.Driver.RunFor(4.6f);
        Assert.True(text.GameObject.ActiveSelf);
        h.Driver.RunFor(0.2f);
        Assert.False(text.GameObject.ActiveSelf);
        Assert.False(text.Flying);
        Assert.Equal(Assets.Scripts.Scene.SceneValues.InfoTextStart, start);
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Colours go in before play, so the ring has its scheme from the moment it is shown. The
    /// loudness is left to the test.
    /// </summary>
    private void Start()
    {
        Effects.SetColors(colors);
        Effects.Play(h.Bands);
    }

    /// <summary>
    /// Reads the renderer's own override of the property, not the value in its material.
    /// </summary>
    private static float Float(MeshRenderer renderer, string name)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block.GetFloat(name);
    }

    private static Color Colour(MeshRenderer renderer, string name)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block.GetColor(name);
    }
}
