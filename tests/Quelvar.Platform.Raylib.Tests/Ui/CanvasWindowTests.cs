/*
 * Drives the canvas UI through the shared window and judges it by the pixels read back. The main
 * test attaches an engine and two draw passes to the host, then Run builds a screen, steps frames
 * by hand, sends real X input with xdotool and compares regions of the captured frames. The other
 * two tests cover the font atlases and the fallback for missing characters. Screen rectangles
 * measure Y upwards from the bottom while pixel arrays start at the top row, so each lookup flips
 * Y with Height. The container and the text measurer are static, so the main test resets them when
 * it ends.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Assets.Common.Scripts.Components.Buttons;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Systems;
using Quelvar.Platform.Core;
using Quelvar.Platform.Input;
using Quelvar.Platform.Raylib.Input;
using Quelvar.Platform.Raylib.Tests.Rendering;
using Quelvar.Platform.Raylib.Ui;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Timing;
using Quelvar.Platform.Ui;
using Quelvar.Testing;
using Xunit.Abstractions;
using PColor = Quelvar.Platform.Mathematics.Color;
using RL = Raylib_cs.Raylib;

namespace Quelvar.Platform.Raylib.Tests.Ui;

/// <summary>
/// The canvas in the real window of the test host: a screen with an English and a Russian label,
/// icons and a scrolled list, a button pressed with a synthetic mouse press through raylib's input,
/// the wheel over the list, and the pixels read back after the canvas pass.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CanvasWindowTests
{
    /// <summary>
    /// Width is also the row stride of the captured pixels, index = y * Width + x, so a framebuffer
    /// of another size would be misread. The main test asserts the size before anything else.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;
    /// <summary>
    /// Must equal the title WindowFixture gives the window, because xdotool finds the window by
    /// this name.
    /// </summary>
    private const string Title = "Fawnstep window tests";
    private static readonly PColor CrystalColor = PColor.FromBytes(60, 220, 255);

    private readonly WindowFixture window;
    private readonly ITestOutputHelper output;

    public CanvasWindowTests(WindowFixture window, ITestOutputHelper output)
    {
        this.window = window;
        this.output = output;
    }

    [SkippableFact]
    public void DrawsTextIconsAndAClippedListAndAMousePressReachesTheButton()
    {
        var host = window.RequireHost();
        Assert.Equal((Width, Height), (host.Frame.RenderWidth, host.Frame.RenderHeight));
        DiContainer.Reset();
        var engine = new Engine(new StopwatchClock());
        using var fonts = UiFonts.FromLibrary(host.Fonts);
        using var renderer = new UiRenderer(fonts);
        var capture = new CapturePass();
        host.Attach(engine);
        host.DrawPasses.Add(renderer);
        // Added after the renderer so that the capture sees the canvas already drawn.
        host.DrawPasses.Add(capture);
        try
        {
            Run(engine, fonts, capture);
        }
        finally
        {
            // The host outlives this test, and this block runs before the using declarations
            // dispose the renderer and the fonts. Leaving the passes attached would let a later
            // frame draw with disposed objects.
            host.DrawPasses.Remove(renderer);
            host.DrawPasses.Remove(capture);
            host.Detach();
            // The measurer is static, so it is set back to the fixed-width one for the tests that
            // follow.
            TextMeasurement.Measurer = new FixedWidthTextMeasurer();
            DiContainer.Reset();
        }
    }

    [SkippableFact]
    public void ANewTextSizeIsDrawnFromTheNearestAtlasUntilItsOwnIsMadeOnAWorker()
    {
        window.RequireHost();
        using var fonts = UiFonts.FromLibrary(window.RequireHost().Fonts);

        // No atlas of size 37 exists yet, so the reference atlas stands in, and this request is
        // what starts the making of the right one.
        Assert.Equal(UiFonts.ReferenceSize, fonts.GetAtlas(37).BaseSize);
        // Polls because the atlas arrives from a worker; after 20 seconds the loop gives up and
        // the assertion below reports the failure.
        var watch = Stopwatch.StartNew();
        while (fonts.GetAtlas(37).BaseSize != 37 && watch.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(5);

        Assert.Equal(37, fonts.GetAtlas(37).BaseSize);
        // Size 40 has no atlas of its own yet, and 37 is now the nearest one.
        Assert.Equal(37, fonts.GetAtlas(40).BaseSize);
        Assert.True(fonts.HasGlyph('Ж'));
    }

    [SkippableFact]
    public void CharactersTheFontLacksShowAsABoxAndLackingMarksAsNothing()
    {
        using var fonts = UiFonts.FromLibrary(window.RequireHost().Fonts);

        Assert.Equal('Ж', fonts.Drawable('Ж'));
        Assert.Equal('λ', fonts.Drawable('λ'));
        // Passed as a code point because it lies above U+FFFF, where a single char cannot hold it.
        Assert.Equal(UiFonts.Replacement, fonts.Drawable(0x1F98A));
        Assert.Equal(UiFonts.Replacement, fonts.Drawable('桜'));
        // Zero means that nothing is drawn. A combining accent and a variation selector belong to
        // the character before them, so a box for them would be an extra character in the text.
        Assert.Equal(0, fonts.Drawable(0x0301));
        Assert.Equal(0, fonts.Drawable(0xFE0F));
        Assert.True(fonts.HasGlyph(UiFonts.Replacement));
        // A fox in a title takes the room of one box, not of a '?' per UTF-16 unit, and a lacking mark takes none.
        Assert.Equal(fonts.MeasureWidth("Fox \u25A1", 40f), fonts.MeasureWidth("Fox 🦊", 40f), 3);
        Assert.Equal(fonts.MeasureWidth("Cafe", 40f), fonts.MeasureWidth("Cafe\u20DD", 40f), 3);
    }

    /// <summary>
    /// The steps build on each other: the pointer stays where an earlier step left it, pressedAt
    /// keeps growing, and the icon sheet needs the first screen hidden. Moving a step can break
    /// those after it.
    /// </summary>
    private void Run(Engine engine, UiFonts fonts, CapturePass capture)
    {
        using var input = new RaylibInput(engine);
        var inputSystem = DiContainer.RegisterInstance(new InputSystem());
        new GameObject("ticker").AddComponent(new Ticker(inputSystem));

        var screen = BuildScreen(out var button, out var scroll, out var labels);
        var pressedAt = new List<Vector2>();
        // Records each press, so the count shows how many arrived and the position shows where.
        button.Initialize(position => pressedAt.Add(position));

        void Frames(int count)
        {
            for (var i = 0; i < count; i++) engine.RunFrame(1f / 60f);
        }

        // Pixels can only be read while a frame is being drawn, so this raises the flag and runs
        // one frame for the pass to answer it. Each capture therefore also advances the engine by
        // 1/60 s.
        Raylib_cs.Color[] Capture()
        {
            capture.Requested = true;
            Frames(1);
            return capture.Pixels ?? throw new InvalidOperationException("no frame was captured");
        }

        Frames(10);
        Assert.Equal(new Vector2(Width, Height), DeviceInput.ScreenSize);
        var pixels = Capture();
        SaveScreenshot("canvas.png", pixels);

        // The labels show real glyphs: ink where the text is, and not the fallback box of a missing glyph.
        Assert.True(fonts.HasGlyph('Ж') && fonts.HasGlyph('ё'), "the UI font has no Cyrillic");
        var english = Mask(pixels, labels.English);
        var russian = Mask(pixels, labels.Russian);
        var missing = Mask(pixels, labels.Missing);
        output.WriteLine($"ink: english {Ink(english):P1}, russian {Ink(russian):P1}, missing-glyph {Ink(missing):P1}; russian vs missing differ by {Difference(russian, missing):P1}");
        // The lower bound rejects a blank label, the upper one a solid block.
        Assert.InRange(Ink(english), 0.04, 0.6);
        Assert.InRange(Ink(russian), 0.04, 0.6);
        Assert.True(Ink(missing) > 0.01, "the missing-glyph reference drew nothing");
        // More than half of the pixels inked in either label must be inked in only one of them.
        Assert.True(Difference(russian, missing) > 0.5, "the Russian label looks like missing glyphs");
        Assert.True(Difference(english, missing) > 0.5, "the English label looks like missing glyphs");

        // The crystal icon and the inline crystal are drawn in their colour.
        Assert.True(ColourShare(pixels, labels.Icon, CrystalColor) > 0.2, "the crystal icon is missing");
        // The limit is far lower than for the icon because a line of text leaves most of its 600
        // by 120 box empty.
        Assert.True(ColourShare(pixels, labels.InlineSprite, CrystalColor) > 0.02, "the inline crystal is missing");

        // The list is scrolled and clipped: rows fill the viewport's top edge but nothing spills above it.
        var viewport = scroll.Viewport.GetScreenRect();
        // Turns the upward Y of the top edge into a pixel row: a YMax of 610 gives row 960 - 610 =
        // 350. The samples three pixels to either side keep clear of blending on the edge itself.
        var top = (int)(Height - viewport.YMax);
        Assert.True(IsRowColour(pixels[(top + 3) * Width + 100]), "no row at the top of the list");
        Assert.False(IsRowColour(pixels[(top - 3) * Width + 100]), "a row is drawn outside the list");

        // A synthetic mouse press at the button goes through raylib's input to the button.
        var buttonRect = button.GetComponent<RectTransform>()!.GetScreenRect();
        var x = (int)((buttonRect.XMin + buttonRect.XMax) / 2);
        // xdotool counts window coordinates from the top left, so the button's centre is flipped.
        var y = (int)(Height - (buttonRect.YMin + buttonRect.YMax) / 2);
        // With --sync the search waits for the window to appear. It prints one window id per line,
        // and the first is used.
        var window = XDoTool.Run("search", "--sync", "--name", Title).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        XDoTool.Run("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "mousedown", "1");
        // The X event arrives at its own pace, so frames run until the press is seen, 300 at most.
        for (var i = 0; i < 300 && pressedAt.Count == 0; i++) Frames(1);
        XDoTool.Run("mouseup", "1");
        Frames(5);
        // Checked after the release and five more frames, so a release that counted as a second
        // press would fail here.
        Assert.Single(pressedAt);
        Assert.InRange(pressedAt[0].X, buttonRect.XMin, buttonRect.XMax);
        Assert.InRange(pressedAt[0].Y, buttonRect.YMin, buttonRect.YMax);

        // Clicks and key taps whose press and release both fall between two frames still arrive, each once.
        var clicksBefore = pressedAt.Count;
        var backFrames = 0;
        // The pointer still rests on the button. In each round xdotool sends press and release
        // while no frame runs, the sleep gives the events time to arrive, and four frames then
        // take them in. BackKeyDown is counted per frame, so a tap reported in two frames would
        // push the total above 10.
        for (var i = 0; i < 10; i++)
        {
            XDoTool.Run("mousedown", "1", "mouseup", "1", "key", "--delay", "0", "Escape");
            Thread.Sleep(30);
            for (var frame = 0; frame < 4; frame++)
            {
                Frames(1);
                if (DeviceInput.BackKeyDown) backFrames++;
            }
        }

        Assert.Equal(10, pressedAt.Count - clicksBefore);
        Assert.Equal(10, backFrames);

        // The wheel over the list scrolls it further.
        var before = scroll.Offset;
        // Button 5 is a downward wheel step in X, sent over the middle of the list's height.
        XDoTool.Run("mousemove", "--window", window, "200", ((int)(Height - (viewport.YMin + viewport.YMax) / 2)).ToString(CultureInfo.InvariantCulture), "click", "5");
        for (var i = 0; i < 120 && scroll.Offset == before; i++) Frames(1);
        Assert.True(scroll.Offset > before, $"the wheel did not scroll the list ({before} -> {scroll.Offset})");

        SaveScreenshot("canvas-after-input.png", Capture());

        // Every icon draws something of its own inside its square.
        screen.GameObject.SetActive(false);
        var sheet = IconSheet(out var cells);
        pixels = Capture();
        SaveScreenshot("icons.png", pixels);
        var masks = cells.Select(cell => Mask(pixels, cell.Rect)).ToList();
        for (var i = 0; i < cells.Count; i++)
        {
            Assert.True(Ink(masks[i]) > 0.05, $"icon {cells[i].Icon} is blank");
            // Compares each pair once, since j stays below i.
            for (var j = 0; j < i; j++) Assert.True(Difference(masks[i], masks[j]) > 0.1, $"icons {cells[i].Icon} and {cells[j].Icon} look the same");
        }

        Assert.NotNull(sheet);
    }

    private static Canvas IconSheet(out List<(IconKind Icon, RectTransform Rect)> cells)
    {
        var canvas = UiFactory.CreateCanvas("icons");
        cells = new List<(IconKind, RectTransform)>();
        // None is left out because each cell must show ink.
        var icons = Enum.GetValues<IconKind>().Where(i => i != IconKind.None).ToList();
        for (var i = 0; i < icons.Count; i++)
        {
            var icon = UiFactory.CreateIcon(icons[i].ToString(), canvas.RectTransform, icons[i], PColor.White);
            // Four columns 250 apart, with rows going down by 300 from 1600: icon 5 is in column 1
            // of row 1, at (310, 1300). The cells share one size, so their masks can be compared
            // pixel by pixel.
            icon.RectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(60 + (i % 4) * 250, 1600 - (i / 4) * 300), new Vector2(200, 200));
            cells.Add((icons[i], icon.RectTransform));
        }

        return canvas;
    }

    private static Canvas BuildScreen(out SimpleButton button, out ScrollView scroll, out Regions regions)
    {
        var canvas = UiFactory.CreateCanvas();
        var root = canvas.RectTransform;
        var white = PColor.White;

        var english = Label(root, "Hello! Settings, leaderboard", 54, 160, 1600);
        var russian = Label(root, "Привет! Настройки, рейтинг", 54, 160, 1480);
        // U+E000 is a private-use character, so this label shows what missing glyphs look like. It
        // has 26 of them, the length of the Russian text, at the same size.
        var missing = Label(root, new string('\uE000', 26), 54, 160, 1360);

        var icon = UiFactory.CreateIcon("crystal", root, IconKind.Crystal, CrystalColor);
        icon.RectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(40, 1700), new Vector2(160, 160));
        var star = UiFactory.CreateIcon("star", root, IconKind.Star, PColor.FromBytes(255, 210, 60));
        star.RectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(880, 1700), new Vector2(160, 160));

        var gems = UiFactory.CreateText("gems", root, "<sprite index=0>1250", 80, CrystalColor, TextAnchor.MiddleLeft);
        gems.RectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(240, 1720), new Vector2(600, 120));

        scroll = UiFactory.CreateScrollView("list", root);
        scroll.Viewport.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(60, 420), new Vector2(960, 800));
        UiFactory.CreateImage("list background", scroll.Viewport, PColor.FromBytes(30, 36, 70), 24).RectTransform.StretchToParent();
        // The background was created after the content and is child 1, which would draw it over
        // the rows. Moving it to the front of the child list puts it behind them.
        scroll.Viewport.Transform.GetChild(1).SetAsFirstSibling();
        var content = scroll.Content!;
        const float rowHeight = 160f;
        for (var i = 0; i < 12; i++)
        {
            var row = UiFactory.CreateImage($"row {i}", content, i % 2 == 0 ? PColor.FromBytes(200, 40, 90) : PColor.FromBytes(40, 160, 90), 20);
            // Anchored to the content's top edge and stretched across it, 40 units narrower. Row i
            // hangs i * 160 below the top, so row 2 starts at -320, and a height of 150 leaves a
            // gap of 10.
            row.RectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -i * rowHeight), new Vector2(-40, rowHeight - 10));
            var name = UiFactory.CreateText("name", row.RectTransform, $"Трек {i + 1} — Track {i + 1}", 56, white, TextAnchor.MiddleLeft);
            name.RectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(20, 0), new Vector2(-80, 0));
            name.Overflow = TextOverflowMode.Ellipsis;
            name.WordWrap = false;
        }

        content.SizeDelta = new Vector2(0, 12 * rowHeight);
        // Row 1 covers 160 to 310, so an offset of 240 makes the viewport's top edge cut through
        // its body and not a gap, which the clipping check needs. The content is 1920 high against
        // a viewport of 800, which leaves room for the wheel to scroll further.
        scroll.Offset = 240f;

        var buttonImage = UiFactory.CreateImage("play button", root, PColor.FromBytes(255, 140, 40), 50);
        buttonImage.RectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(290, 140), new Vector2(500, 200));
        var play = UiFactory.CreateIcon("play icon", buttonImage.RectTransform, IconKind.Play, white);
        play.RectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(30, 30), new Vector2(140, 140));
        var caption = UiFactory.CreateText("caption", buttonImage.RectTransform, "Играть", 70, white);
        caption.RectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(60, 0), new Vector2(-120, 0));
        button = buttonImage.GameObject.AddComponent<SimpleButton>();

        regions = new Regions(english.RectTransform, russian.RectTransform, missing.RectTransform, icon.RectTransform, gems.RectTransform);
        return canvas;
    }

    private static TextLabel Label(RectTransform parent, string text, float size, float x, float y)
    {
        var label = UiFactory.CreateText("label", parent, text, size, PColor.White, TextAnchor.MiddleLeft);
        // The labels share one box size, so their masks have equal dimensions.
        label.RectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(900, 90));
        label.WordWrap = false;
        return label;
    }

    private static unsafe Raylib_cs.Color[] ReadScreen()
    {
        // Draw calls are batched until the frame ends: flush them so the framebuffer holds this frame.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        var colors = RL.LoadImageColors(image);
        // The colours sit in native memory that is released just below, so they are copied into a
        // managed array first.
        var result = new Raylib_cs.Color[image.Width * image.Height];
        for (var i = 0; i < result.Length; i++) result[i] = colors[i];
        RL.UnloadImageColors(colors);
        RL.UnloadImage(image);
        return result;
    }

    /// <summary>
    /// Pictures are saved before their pixels are checked, so a failed run leaves its image behind.
    /// A later run overwrites it.
    /// </summary>
    private void SaveScreenshot(string name, Raylib_cs.Color[] pixels)
    {
        var folder = Path.Combine(Path.GetTempPath(), "fawnstep-ui");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        var rgba = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            rgba[i * 4] = pixels[i].R;
            rgba[i * 4 + 1] = pixels[i].G;
            rgba[i * 4 + 2] = pixels[i].B;
            // Forced opaque, so the alpha read back from the framebuffer cannot affect the
            // picture.
            rgba[i * 4 + 3] = 255;
        }

        using (var file = File.Create(path)) Quelvar.Platform.Rendering.PngEncoder.Encode(rgba, Width, Height, file);
        output.WriteLine("screenshot " + path);
    }

    /// <summary>The ink (bright pixels) of an element's screen rectangle, row by row.</summary>
    private static bool[,] Mask(Raylib_cs.Color[] pixels, RectTransform rect)
    {
        var r = rect.GetScreenRect();
        // Converts to top-down rows and truncates to whole pixels. The rectangle must lie inside
        // the window: a column past the right edge would read from the next row.
        int x0 = (int)r.XMin, y0 = (int)(Height - r.YMax), w = (int)r.Width, h = (int)r.Height;
        var mask = new bool[h, w];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var p = pixels[(y0 + y) * Width + x0 + x];
                // The channels must sum to more than 384. White text gives 765 and the crystal
                // colour 535, while the list background gives only 136.
                mask[y, x] = p.R + p.G + p.B > 3 * 128;
            }
        }

        return mask;
    }

    private static double Ink(bool[,] mask) => mask.Cast<bool>().Count(b => b) / (double)mask.Length;

    /// <summary>
    /// The share of inked pixels on which two masks disagree: 0 for identical shapes, 1 for shapes
    /// that never overlap. With 100 pixels inked in either and 60 of them in both, it is 0.4. Two
    /// blank masks give 0 and so count as alike. The loops follow the size of a, so b must be at
    /// least as large.
    /// </summary>
    private static double Difference(bool[,] a, bool[,] b)
    {
        int either = 0, differ = 0;
        for (var y = 0; y < a.GetLength(0); y++)
        {
            for (var x = 0; x < a.GetLength(1); x++)
            {
                if (a[y, x] || b[y, x]) either++;
                if (a[y, x] != b[y, x]) differ++;
            }
        }

        return either == 0 ? 0 : differ / (double)either;
    }

    /// <summary>
    /// Returns the part of the rectangle's pixels that are clearly blue-green. The full crystal
    /// colour (60, 220, 255) passes, as 255 is above 60 + 60 and 220 above 60 + 40. White fails,
    /// because its blue does not exceed its red.
    /// </summary>
    private static double ColourShare(Raylib_cs.Color[] pixels, RectTransform rect, PColor colour)
    {
        var r = rect.GetScreenRect();
        int x0 = (int)r.XMin, y0 = (int)(Height - r.YMax), w = (int)r.Width, h = (int)r.Height;
        var near = 0;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var p = pixels[(y0 + y) * Width + x0 + x];
                // The gem is drawn in lighter and darker shades of its colour: compare the hue direction.
                if (p.B > 150 && p.B > p.R + 60 && p.G > p.R + 40) near++;
            }
        }

        return near / (double)(w * h);
    }

    /// <summary>
    /// The first half accepts the red rows (200, 40, 90), the second the green ones (40, 160, 90).
    /// The list background (30, 36, 70) and white text fail both.
    /// </summary>
    private static bool IsRowColour(Raylib_cs.Color p) => (p.R > 150 && p.G < 90) || (p.G > 130 && p.R < 90 && p.B < 120);

    private sealed record Regions(RectTransform English, RectTransform Russian, RectTransform Missing, RectTransform Icon, RectTransform InlineSprite);

    /// <summary>Reads the frame back after the canvas pass when asked.</summary>
    private sealed class CapturePass : IDrawPass
    {
        public bool Requested { get; set; }

        public Raylib_cs.Color[]? Pixels { get; private set; }

        public void Draw(in FrameInfo frame)
        {
            if (!Requested) return;
            // Cleared at once so that one request reads back one frame, and later frames skip the
            // slow copy.
            Requested = false;
            Pixels = ReadScreen();
        }
    }

    /// <summary>
    /// Ticks the input system from a component's Update, so input moves on only when Run steps the
    /// engine.
    /// </summary>
    private sealed class Ticker(InputSystem inputSystem) : Component
    {
        protected override void Update() => inputSystem.TickWithInterval();
    }
}
