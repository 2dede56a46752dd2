/*
 * Draws a running level in a real window, saves a frame and compares single pixels with where the
 * scene says things should be. A run is played until the ball is high and the ring partly filled,
 * then one more step renders the screenshot. World points are projected through the camera's
 * blended view to find the pixels to sample. Nothing steps the engine after the capture, so the
 * positions and colours read from the scene still belong to the picture. The window is shared with
 * other tests, so its placement is put back at the end.
 */
using System.Numerics;
using Assets.Scripts.Components.Go;
using Assets.Scripts.Constants;
using Assets.Scripts.Models.Messages;
using Assets.Scripts.Scene;
using Quelvar.Platform.Raylib.Window;
using Quelvar.Platform.Rendering;
using Quelvar.Testing;

namespace Quelvar.Fawnstep.Tests.Level;

/// <summary>
/// A level in play drawn in a real window and captured: tiles in several lanes, the ball in
/// mid-hop and the ring lit, at the default window size and at full HD.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LevelCaptureTests : IDisposable
{
    private readonly WindowFixture window;
    /// <summary>
    /// A fresh folder for each test case, deleted with its pictures in Dispose.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("fawnstep-level-").FullName;

    public LevelCaptureTests(WindowFixture window) => this.window = window;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void ALevelInPlayShowsItsTilesTheBallInMidHopAndTheLitRing(int width, int height)
    {
        var host = window.RequireHost();
        var before = host.Placement;
        using var h = new LevelHarness(seed: 4);
        try
        {
            host.Placement = new WindowPlacement(0, 0, width, height, false);
            // When the screen cannot hold the window the frame comes out at another height, and
            // the case is skipped rather than failed.
            Skip.If(host.Frame.ScreenHeight != height, $"The screen is too small for a {width} x {height} window.");
            host.Attach(h.Driver.Engine);
            var picture = CaptureInPlay(h, $"level-{width}x{height}.png");

            Assert.True(picture.DistinctColours() > 80, "The frame is (nearly) blank.");
            var view = ViewOf(h.Scene.CameraRig, picture.Width, picture.Height);
            var scheme = h.Level.CurrentEffectColor;

            var lanes = new HashSet<float>();
            // Keeps tiles a fair way ahead of the start and not sunk below the path, where the top
            // face can be expected in view.
            foreach (var tile in h.Tiles.Where(t => t.Transform.Position.Z is > 2f and < 30f && t.Transform.Position.Y > -0.5f))
            {
                // The sample point is the middle of the top face, half a tile height above the
                // centre.
                var (x, y) = view.Project(tile.Transform.Position + new Vector3(0f, SceneValues.TileSize.Y / 2f, 0f));
                Assert.True(SameHue(picture[x, y], scheme.TileColor), $"The tile at {tile.Transform.Position} shows {picture[x, y]}, not the tile colour {scheme.TileColor}.");
                lanes.Add(tile.Transform.Position.X);
            }

            Assert.True(lanes.Count >= 2, "The tiles ahead are not in several lanes.");

            // The player's position is at the foot of the ball, so one radius up gives its middle.
            var ball = h.Player.Transform.Position + new Vector3(0f, SceneValues.BallRadius, 0f);
            var (bx, by) = view.Project(ball);
            var ballPixel = picture[bx, by];
            Assert.True(ballPixel.R > 150 && ballPixel.G > 150 && ballPixel.B > 150, $"The ball is not drawn at its place: {ballPixel}.");

            var ring = h.Scene.CircleEffects.ActiveCircleRenderer!.Transform;
            var (rx, ry) = view.Project(ring.Position);
            // The ring's neon line runs at 0.44 of the ring mesh's unit size.
            var rim = view.Project(ring.Position + new Vector3(0f, SceneValues.RingScale * 0.44f, 0f));
            // The ring's radius in pixels is the vertical distance between its projected centre
            // and a projected point on its neon line.
            var radius = MathF.Abs(rim.Y - ry);
            var lit = 0;
            for (var i = 0; i < 90; i++)
            {
                // Walks the circle in steps of 4 degrees, starting at the top: i = 0 samples
                // straight above the centre, i = 45 straight below.
                var turn = i / 90f * 2f * MathF.PI;
                var pixel = picture[(int)(rx + radius * MathF.Sin(turn)), (int)(ry - radius * MathF.Cos(turn))];
                // The brightness floor keeps faint points of the right hue from counting as lit.
                if (SameHue(pixel, scheme.ActiveRingColor) && pixel.R + pixel.G + pixel.B > 200) lit++;
            }

            Assert.True(lit >= 9, $"Only {lit} of 90 points around the ring are lit.");
        }
        finally
        {
            // Detaching comes before the harness is disposed at the end of the method, so the
            // window does not hold on to a disposed engine.
            host.Detach();
            host.Placement = before;
        }
    }

    /// <summary>Plays a few seconds perfectly, then captures a frame with the ball high in its hop and the ring well filled.</summary>
    private Picture CaptureInPlay(LevelHarness h, string name)
    {
        h.Hub.Send(new ChangeCameraMessage(CameraStates.Level, showTransition: true));
        h.StartLevel();
        h.Driver.RunFor(0.7f);
        h.Play();
        h.PlayPerfectly(6f);
        var top = h.LevelSettings.MaxJumpHeight;
        var effects = h.Scene.CircleEffects;
        // The condition also steers, so the ball keeps to its tiles while up to 600 frames are
        // searched for a good moment.
        Assert.True(h.Driver.StepUntil(() =>
        {
            h.SteerOntoTarget();
            var rise = h.Player.Transform.Position.Y - SceneValues.PlayerStart.Y;
            return rise > 0.6f * top && effects.CurrentFillRate > 0.35f;
        }, 600), "No frame had the ball high and the ring lit.");

        var path = Path.Combine(folder, name);
        var request = ScreenCapture.CaptureScreenshot(path);
        // The screenshot is only requested above; this step draws the frame that fulfils it, and
        // the result can be checked afterwards.
        h.Driver.Step();
        Assert.True(request.Succeeded, request.Error);
        // The test's own folder is deleted on dispose, so a copy goes to the folder named by the
        // variable when one is set. That folder must exist already.
        if (Environment.GetEnvironmentVariable("FAWNSTEP_KEEP_SCREENSHOTS") is { Length: > 0 } keep) File.Copy(path, Path.Combine(keep, name), true);
        return Picture.Load(path);
    }

    private static bool SameHue(Raylib_cs.Color actual, Quelvar.Platform.Mathematics.Color expected)
    {
        // Compares each channel's share of the sum, which cancels brightness and the different
        // scales of the two colour types. A pixel of 200, 50, 50 has shares 0.67, 0.17, 0.17, the
        // same as an expected 1, 0.25, 0.25.
        float sum = actual.R + actual.G + actual.B;
        // A nearly black pixel has no dependable hue, and a fully black one would divide by zero.
        if (sum < 40f) return false;
        var want = expected.R + expected.G + expected.B;
        return MathF.Abs(actual.R / sum - expected.R / want) < 0.12f
            && MathF.Abs(actual.G / sum - expected.G / want) < 0.12f
            && MathF.Abs(actual.B / sum - expected.B / want) < 0.12f;
    }

    private static Projection ViewOf(CameraRig rig, int width, int height)
    {
        Assert.True(rig.TryGetBlendedView(out var view));
        return new Projection(view, width, height);
    }

    /// <summary>Where a world point lands on the captured frame through a camera view (perspective, vertical field of view).</summary>
    private readonly struct Projection(CameraView view, int width, int height)
    {
        /// <summary>
        /// The point must lie in front of the camera: the depth is a divisor and is not checked.
        /// </summary>
        public (int X, int Y) Project(Vector3 world)
        {
            var offset = world - view.Position;
            var right = Vector3.Transform(Vector3.UnitX, view.Rotation);
            var depth = Vector3.Dot(offset, view.Forward);
            // Pixels per unit at depth 1. Dividing by 360 rather than 180 halves the angle while
            // turning it into radians: a 60 degree view 960 pixels high gives 480 / tan 30°, about
            // 831.
            var k = height / 2f / MathF.Tan(view.FieldOfView * MathF.PI / 360f);
            var x = width / 2f + Vector3.Dot(offset, right) / depth * k;
            // Subtracted because pixel rows count downwards while the camera's up points upwards.
            var y = height / 2f - Vector3.Dot(offset, view.Up) / depth * k;
            return ((int)MathF.Round(x), (int)MathF.Round(y));
        }
    }
}
