/*
 * Renders small scenes through the real window and judges the captured PNG by the hue and
 * brightness of chosen pixels. A test attaches a headless driver to the shared host, adds camera
 * and objects, then steps once to draw and once more to fulfil the screenshot request. Renderer
 * and Set create objects and give them their own property blocks, Capture saves and loads the
 * picture, and AssertHue compares colours regardless of brightness. Sample positions scale with
 * the captured height, so the checks do not depend on one window size.
 */
using System.Numerics;
using Quelvar.Platform.Core;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Rendering;
using Quelvar.Platform.Scene;
using Quelvar.Testing;

namespace Quelvar.Platform.Raylib.Tests.Rendering;

/// <summary>
/// Draws a small scene in a real window and checks the captured frame: a camera at z -10 looks
/// along +Z with a 60° field of view, so a point (x, y) at z 0 lands on screen at
/// (W/2 + x·k, H/2 − y·k) with k = H / (2·10·tan 30°).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SceneDrawingTests : IDisposable
{
    /// <summary>
    /// The scene colours differ clearly in their channel proportions, which is what AssertHue
    /// compares, so a swapped or missing colour is noticed.
    /// </summary>
    private static readonly Color TileColor = new(1f, 0.25f, 0.1f);
    private static readonly Color OtherTileColor = new(0.1f, 0.35f, 1f);
    private static readonly Color RingColor = new(0.2f, 1f, 0.4f);
    private static readonly Color TextColor = new(1f, 1f, 0f);
    private static readonly Color TubeColor = new(0.15f, 0.1f, 0.45f);
    private readonly WindowFixture window;
    private readonly string folder = Directory.CreateTempSubdirectory("fawnstep-window-").FullName;

    public SceneDrawingTests(WindowFixture window) => this.window = window;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void TheCapturedFrameShowsTubeTilesHalfLitRingAndText()
    {
        var host = window.RequireHost();
        var driver = new HeadlessDriver();
        host.Attach(driver.Engine);
        BuildScene();
        driver.Step();

        var path = Path.Combine(folder, "scene.png");
        // This only places the request; the following step carries it out, so its result can be
        // read only after that.
        var request = ScreenCapture.CaptureScreenshot(path);
        driver.Step();
        Assert.True(request.Succeeded, request.Error);
        // The test's folder is deleted on dispose, so this variable can name an existing folder
        // that keeps a copy to look at.
        if (Environment.GetEnvironmentVariable("FAWNSTEP_KEEP_SCREENSHOTS") is { Length: > 0 } keep) File.Copy(path, Path.Combine(keep, "window-scene.png"), true);

        var picture = Picture.Load(path);
        var frame = host.Frame;
        Assert.Equal((frame.RenderWidth, frame.RenderHeight), (picture.Width, picture.Height));
        Assert.Equal((frame.RenderWidth, frame.RenderHeight), (request.Width, request.Height));
        // Pixels per world unit at z 0: a picture 720 pixels high gives 720 / 11.547, about 62.4.
        var k = picture.Height / (2f * 10f * MathF.Tan(MathF.PI / 6f));
        (int X, int Y) Screen(float x, float y) => ((int)(picture.Width / 2f + x * k), (int)(picture.Height / 2f - y * k));

        Assert.True(picture.DistinctColours() > 50, "The frame is (nearly) blank.");

        // The tube fills the corners with its own colour.
        AssertHue(picture[8, picture.Height - 8], TubeColor, "tube");

        // Two tiles share one material; each shows the colour of its own property block.
        var (tx, ty) = Screen(-2f, -4f);
        AssertHue(picture[tx, ty], TileColor, "left tile");
        var (ox, oy) = Screen(2f, -4f);
        AssertHue(picture[ox, oy], OtherTileColor, "right tile");

        // "_Fill" 0.5 lights the band clockwise from the top: the right half.
        var (rx, ry) = Screen(0f, 3f);
        // The bright core lies at 0.44 of the unit mesh, and the ring is scaled by 6: 2.64 units,
        // or about 165 pixels in a 720-pixel picture.
        var radius = 0.44f * 6f * k;
        int lit = 0, litOnRight = 0;
        const int samples = 120;
        for (var i = 0; i < samples; i++)
        {
            // The half step keeps samples off the ends of the arc: around the half turn they fall
            // at 0.4958 and 0.5042.
            var turn = (i + 0.5f) / samples;
            var px = rx + radius * MathF.Sin(turn * 2f * MathF.PI);
            var py = ry - radius * MathF.Cos(turn * 2f * MathF.PI);
            var c = picture[(int)MathF.Round(px), (int)MathF.Round(py)];
            // Green is the ring colour's strongest channel and weak in the tube behind it, so it
            // separates lit from unlit.
            if (c.G < 150) continue;
            lit++;
            if (turn < 0.5f) litOnRight++;
        }

        // Half of 120 is 60; 54 to 66 pass, which leaves room for soft ends.
        Assert.InRange(lit, samples * 0.45, samples * 0.55);
        Assert.True(litOnRight >= lit - 2, $"{lit - litOnRight} lit samples lie on the left half.");

        // The text's block holds yellow glyph pixels; the same-sized area beside it none.
        var (cx, cy) = Screen(2f, -1.5f);
        // The block is four units wide and one high. With h = 62 that is 248 by 62 pixels, and
        // more than 961 of them, a sixteenth, must be yellow.
        var h = (int)k;
        static bool Yellow(Raylib_cs.Color c) => c.R > 180 && c.G > 180 && c.B < 110;
        Assert.True(picture.Count(cx - 2 * h, cy - h / 2, 4 * h, h, Yellow) > h * h / 4, "The text region shows no text.");
        // The mirrored spot at the same height lies between the left tile and the ring, so yellow
        // there would mean misplaced text.
        var (ex, ey) = Screen(-2f, -1.5f);
        Assert.Equal(0, picture.Count(ex - 2 * h, ey - h / 2, 4 * h, h, Yellow));
    }

    [SkippableTheory]
    [InlineData(0.2f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void ARingIsLitClockwiseFromTheTopOverItsFill(float fill)
    {
        var driver = StartWithCamera();
        var ring = Renderer("ring", MeshKind.Ring, new Material("ring", ShaderKind.Ring, RenderMode.Additive), Vector3.Zero, new Vector3(6f, 6f, 1f));
        Set(ring, b =>
        {
            b.SetFloat("_Fill", fill);
            b.SetColor("_Emission", RingColor);
        });
        var (picture, k) = Capture(driver, "filled-ring.png");
        var radius = 0.44f * 6f * k;

        // Samples away from the two ends of the arc: lit exactly when their turn is within the fill.
        const int samples = 100;
        var wrong = new List<float>();
        for (var i = 0; i < samples; i++)
        {
            var turn = (i + 0.5f) / samples;
            // Skips samples near the top and near the end of the fill, where the edge is soft. For
            // a fill of 0.2 that drops 0.185 to 0.215 and two at each side of the top, leaving 92
            // of 100.
            if (MathF.Abs(turn - fill) < 0.02f || turn < 0.02f || turn > 0.98f) continue;
            var c = picture[(int)MathF.Round(picture.Width / 2f + radius * MathF.Sin(turn * 2f * MathF.PI)), (int)MathF.Round(picture.Height / 2f - radius * MathF.Cos(turn * 2f * MathF.PI))];
            // Catches both errors, dark inside the fill and lit outside it, and keeps the turn so
            // the failure message shows where.
            if ((c.G >= 150) != (turn <= fill)) wrong.Add(turn);
        }

        Assert.True(wrong.Count == 0, $"Wrongly lit or dark at turns {string.Join(", ", wrong)}.");
    }

    [SkippableFact]
    public void ARingWhoseSubLinesAreRevealedShowsThemInsideItsBand()
    {
        var driver = StartWithCamera();
        var ring = Renderer("released ring", MeshKind.Ring, new Material("ring", ShaderKind.Ring, RenderMode.Additive), Vector3.Zero, new Vector3(6f, 6f, 1f));
        Set(ring, b =>
        {
            // A value below 1 reveals the sub-lines; a ring without this setting shows none, as
            // the test with 24 rings checks.
            b.SetFloat("_InactiveOpacity", 0.9f);
            b.SetColor("_Emission", RingColor);
        });
        var (picture, k) = Capture(driver, "released-ring.png");

        // The innermost sub-line, at radius 0.32, lies well inside the band of a ring at rest.
        foreach (var turn in new[] { 0.125f, 0.375f, 0.625f, 0.875f })
        {
            var brightest = 0;
            // Scans three pixels to either side of the expected radius, since rounding and the
            // thin line can shift the brightest pixel.
            for (var step = -3; step <= 3; step++)
            {
                var radius = 0.32f * 6f * k + step;
                var c = picture[(int)MathF.Round(picture.Width / 2f + radius * MathF.Sin(turn * 2f * MathF.PI)), (int)MathF.Round(picture.Height / 2f - radius * MathF.Cos(turn * 2f * MathF.PI))];
                brightest = Math.Max(brightest, c.G);
            }

            Assert.True(brightest > 100, $"No sub-line at radius 0.32, turn {turn}: the brightest green is {brightest}.");
        }
    }

    [SkippableFact]
    public void TwentyFourRingsInOneFrameEachShowTheirOwnColourBrightnessAndSubLines()
    {
        var driver = StartWithCamera();
        // One material for all rings, so their differences come solely from the property blocks.
        var material = new Material("ring", ShaderKind.Ring, RenderMode.Additive);

        // More rings at rest than one instanced draw holds, among them some with their sub-lines
        // revealed, which draw apart; each of its own hue (neighbours far apart) and every other one
        // faint, so a ring drawn with another's values, in the other draw, or left out shows.
        var rings = new List<(Vector2 Centre, Color Colour, bool Faint, bool Revealed)>();
        for (var i = 0; i < 24; i++)
        {
            // Four columns 1.6 apart and six rows 1.8 apart; ring 5 sits in the second column and
            // row at (-0.8, 2.8). Rings are 1.5 wide, so they do not overlap.
            var centre = new Vector2(-2.4f + 1.6f * (i % 4), 4.6f - 1.8f * (i / 4));
            // 7 and 24 share no factor, so the 24 hues are all different; rings 0, 1 and 2 get 0,
            // 7/24 and 14/24.
            var colour = Hue((i * 7 % 24) / 24f);
            var faint = i % 2 == 1;
            // Rings 0, 6, 12 and 18, all with even numbers and therefore at full brightness, which
            // keeps their sub-lines easy to detect.
            var revealed = i % 6 == 0;
            Set(Renderer("ring " + i, MeshKind.Ring, material, new Vector3(centre, 0f), new Vector3(1.5f, 1.5f, 1f)), b =>
            {
                b.SetColor("_Emission", colour.WithAlpha(faint ? 0.3f : 1f));
                if (revealed) b.SetFloat("_InactiveOpacity", 0.5f);
            });
            rings.Add((centre, colour, faint, revealed));
        }

        var (picture, k) = Capture(driver, "twenty-four-rings.png");

        for (var i = 0; i < rings.Count; i++)
        {
            var (centre, colour, faint, revealed) = rings[i];
            // The brightest pixel across the band, a little clockwise from the top.
            var brightest = Brightest();
            AssertHue(brightest, colour, $"ring {i}");
            var peak = Peak(brightest);
            // An alpha of 0.3 puts the peak near 0.3 · 255, about 77, well apart from the 180 a
            // full ring must reach.
            if (faint) Assert.InRange(peak, 45, 110);
            else Assert.True(peak >= 180, $"Ring {i} peaks at {peak}.");

            var line = LinePeak();
            // The gap between 5 and 60 tells a revealed line from a stray glow of the main band.
            if (revealed) Assert.True(line >= 60, $"Ring {i} shows no sub-line: it peaks at {line} there.");
            else Assert.True(line <= 5, $"Ring {i}, at rest, shows light at its sub-line: {line}.");

            // Samples at 0.6 radians, about 34° clockwise from the top, and looks five pixels to
            // either side of the core. If nothing there is lit, the result stays black and
            // AssertHue fails.
            Raylib_cs.Color Brightest()
            {
                var best = new Raylib_cs.Color(0, 0, 0, 255);
                for (var step = -5; step <= 5; step++)
                {
                    var radius = 0.44f * 1.5f * k + step;
                    var c = picture[(int)MathF.Round(picture.Width / 2f + centre.X * k + radius * MathF.Sin(0.6f)), (int)MathF.Round(picture.Height / 2f - centre.Y * k - radius * MathF.Cos(0.6f))];
                    if (Peak(c) > Peak(best)) best = c;
                }

                return best;
            }

            // The innermost sub-line is about a pixel wide here: the brightest pixel near where it crosses the turn.
            int LinePeak()
            {
                // At 720 pixels the line lies about 30 pixels from the centre and the core about
                // 41, so the 5 by 5 search below stays clear of the core.
                var radius = 0.32f * 1.5f * k;
                var x = (int)MathF.Round(picture.Width / 2f + centre.X * k + radius * MathF.Sin(0.6f));
                var y = (int)MathF.Round(picture.Height / 2f - centre.Y * k - radius * MathF.Cos(0.6f));
                var best = 0;
                for (var dx = -2; dx <= 2; dx++)
                {
                    for (var dy = -2; dy <= 2; dy++) best = Math.Max(best, Peak(picture[x + dx, y + dy]));
                }

                return best;
            }
        }

        // The strongest channel measures brightness whatever the hue: pure blue counts as much as
        // white.
        static int Peak(Raylib_cs.Color c) => Math.Max(c.R, Math.Max(c.G, c.B));
    }

    // A driver on the shared window, with the camera every test's layout assumes (see the class summary).
    private HeadlessDriver StartWithCamera()
    {
        var driver = new HeadlessDriver();
        window.RequireHost().Attach(driver.Engine);
        AddCamera();
        return driver;
    }

    // Draws a frame, captures the next one, and gives the picture with its pixels per unit at z 0.
    private (Picture Picture, float K) Capture(HeadlessDriver driver, string file)
    {
        // The first step draws the scene before a capture is pending. Callers must have set up
        // their objects by now, since the next step takes the picture.
        driver.Step();
        var path = Path.Combine(folder, file);
        var request = ScreenCapture.CaptureScreenshot(path);
        driver.Step();
        Assert.True(request.Succeeded, request.Error);
        var picture = Picture.Load(path);
        return (picture, picture.Height / (2f * 10f * MathF.Tan(MathF.PI / 6f)));
    }

    private static void AddCamera()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        camera.FieldOfView = 60f;
    }

    private static Color Hue(float hue)
    {
        // A triangle wave clamped to 0..1, shifted for each channel. Hue 0 gives (1, 0, 0) and hue
        // 1/3 gives (0, 1, 0).
        float Channel(float offset) => Math.Clamp(MathF.Abs((hue * 6f + offset) % 6f - 3f) - 1f, 0f, 1f);
        return new Color(Channel(0f), Channel(4f), Channel(2f));
    }

    private static void AssertHue(Raylib_cs.Color actual, Color expected, string what)
    {
        float sum = actual.R + actual.G + actual.B;
        // Rejects near-black pixels first: their proportions are mostly noise, and a sum of 0
        // could not be divided by.
        Assert.True(sum > 60, $"The {what} is black: {actual}.");
        var want = expected.R + expected.G + expected.B;
        // Compares each channel's share of the sum, so light and shading do not matter. A pixel
        // (200, 50, 20) has shares 0.741, 0.185 and 0.074, just like the colour (1, 0.25, 0.1).
        var share = (R: actual.R / sum, G: actual.G / sum, B: actual.B / sum);
        var message = $"The {what} shows {actual}, not the hue of {expected}.";
        Assert.True(MathF.Abs(share.R - expected.R / want) < 0.06f, message);
        Assert.True(MathF.Abs(share.G - expected.G / want) < 0.06f, message);
        Assert.True(MathF.Abs(share.B - expected.B / want) < 0.06f, message);
    }

    private static void BuildScene()
    {
        AddCamera();

        // Centred at z 20 and 80 long, the tube runs from -20 to 60 with radius 15. The camera at
        // -10 is therefore inside it, and the wall fills the background.
        var tube = Renderer("tube", MeshKind.Tube, new Material("tube", ShaderKind.Tube), new Vector3(0f, 0f, 20f), new Vector3(30f, 30f, 80f));
        Set(tube, b => b.SetColor("_TubeColor", TubeColor));

        var tileMaterial = new Material("tile", ShaderKind.Lit);
        Set(Renderer("tile", MeshKind.Box, tileMaterial, new Vector3(-2f, -4f, 0f), new Vector3(2f, 2f, 0.2f)), b => b.SetColor("_BaseColor", TileColor));
        Set(Renderer("tile 2", MeshKind.Box, tileMaterial, new Vector3(2f, -4f, 0f), new Vector3(2f, 2f, 0.2f)), b => b.SetColor("_BaseColor", OtherTileColor));

        var ring = Renderer("ring", MeshKind.Ring, new Material("ring", ShaderKind.Ring, RenderMode.Additive), new Vector3(0f, 3f, 0f), new Vector3(6f, 6f, 1f));
        Set(ring, b =>
        {
            b.SetFloat("_Fill", 0.5f);
            b.SetColor("_Emission", RingColor);
        });

        var text = new GameObject("text").AddComponent<Text3D>();
        text.Transform.LocalPosition = new Vector3(2f, -1.5f, 0f);
        text.Text = "Жук 42";
        text.FontSize = 1f;
        text.Color = TextColor;
    }

    /// <summary>
    /// Leaves the colour to the caller, who sets it through Set; the unit mesh takes its size from
    /// the scale, so a ring scaled by 6 has an outer radius of 3.
    /// </summary>
    private static MeshRenderer Renderer(string name, MeshKind mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    private static void Set(MeshRenderer renderer, Action<MaterialPropertyBlock> fill)
    {
        // A new block for each call, so no value carries over from one renderer to another that
        // shares its material.
        var block = new MaterialPropertyBlock();
        fill(block);
        renderer.SetPropertyBlock(block);
    }
}
