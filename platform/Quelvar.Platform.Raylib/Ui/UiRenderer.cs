/*
 * Paints a scene's UI in the order of the draw list that UiTree builds: for each item the clip is
 * set first, then the graphic is drawn as an image or a label. Scene coordinates have y up and
 * raylib's have y down, so points and clip rectangles are flipped using the surface height stored
 * at the start of each draw. Images become rectangles, icons or cached textures; labels become
 * glyph runs and inline icons. The scissor state lives in fields, so that neighbouring items can
 * share a clip, and it is closed before the draw returns.
 */
using System.Numerics;
using Quelvar.Platform.Ui;
using Raylib_cs;
using PColor = Quelvar.Platform.Mathematics.Color;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using UiImage = Quelvar.Platform.Ui.Image;

namespace Quelvar.Platform.Raylib.Ui;

/// <summary>
/// Draws the canvases of a scene: images (rounded rectangles, vector icons, PNG pictures), text
/// labels in the UI font at their exact pixel size with inline sprites, each graphic clipped to its
/// masks with the scissor. Installs its font as the platform's text measurer. As a draw pass of
/// <see cref="RaylibHost"/> (after the 3D scene) it draws the running engine's scene.
/// </summary>
public sealed class UiRenderer : IDrawPass, IDisposable
{
    private const int CornerSegments = 10;

    private readonly UiFonts fonts;
    private readonly List<UiDrawItem> items = new();
    /// <summary>
    /// One texture per Sprite instance, compared by reference: two equal sprites get two textures.
    /// Entries stay until Dispose.
    /// </summary>
    private readonly Dictionary<Sprite, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    private float screenHeight;
    private bool scissoring;
    private ScreenRect scissor;

    public UiRenderer(UiFonts fonts)
    {
        this.fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));
        // Layout then measures with the same advances that DrawGlyphs steps by, so line breaks and
        // drawn text agree. The setting is global, so the renderer built last decides it.
        TextMeasurement.Measurer = fonts;
    }

    public UiFonts Fonts => fonts;

    public void Draw(in FrameInfo frame)
    {
        var engine = Core.Engine.CurrentOrNull;
        if (engine is not null) Draw(engine.Scene, new Vector2(frame.RenderWidth, frame.RenderHeight));
    }

    /// <summary>Draws every live canvas of <paramref name="scene"/> for a surface of <paramref name="screenSize"/> pixels.</summary>
    public void Draw(Scene.Scene scene, Vector2 screenSize)
    {
        // Must be set before any item is handled, since SetClip and ToScreen flip y with it.
        screenHeight = screenSize.Y;
        UiTree.BuildDrawList(scene, screenSize, items);
        foreach (var item in items)
        {
            SetClip(item);
            if (item.Clipped && item.Clip.IsEmpty) continue;
            switch (item.Graphic)
            {
                case UiImage image:
                    DrawImage(image);
                    break;
                case TextLabel label:
                    DrawLabel(label);
                    break;
            }
        }

        // Without this the last item's clip would go on cutting whatever is drawn after the UI.
        if (scissoring) RL.EndScissorMode();
        scissoring = false;
        items.Clear();
    }

    /// <summary>
    /// Frees only the picture textures. The fonts were handed in and are left to whoever made them.
    /// </summary>
    public void Dispose()
    {
        foreach (var texture in textures.Values) RL.UnloadTexture(texture);
        textures.Clear();
    }

    private static RColor ToRaylib(PColor color) => new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    /// <summary>
    /// Rounds to the nearest step and clamps, so a channel above 1 becomes 255 instead of wrapping
    /// round. An alpha below about 0.002 becomes 0, and such graphics are skipped.
    /// </summary>
    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);

    private void SetClip(in UiDrawItem item)
    {
        if (!item.Clipped)
        {
            if (scissoring) RL.EndScissorMode();
            scissoring = false;
            return;
        }

        // An unchanged clip stays open, which spares raylib a flush of its batch for every item
        // under the same mask.
        if (scissoring && scissor == item.Clip) return;
        if (scissoring) RL.EndScissorMode();
        scissor = item.Clip;
        scissoring = true;
        // Rounds outwards so that partly covered pixels stay visible. At a height of 720, YMin
        // 100.5 and YMax 200.25 give a top of 519 and a bottom of 620, so 101 rows.
        var x = (int)MathF.Floor(scissor.XMin);
        var y = (int)MathF.Floor(screenHeight - scissor.YMax);
        RL.BeginScissorMode(x, y, (int)MathF.Ceiling(scissor.XMax) - x, (int)MathF.Ceiling(screenHeight - scissor.YMin) - y);
    }

    /// <summary>A point of the element's local space in raylib screen pixels (y down).</summary>
    private Vector2 ToScreen(in Matrix4x4 matrix, float x, float y)
    {
        var world = Vector3.Transform(new Vector3(x, y, 0f), matrix);
        return new Vector2(world.X, screenHeight - world.Y);
    }

    private void DrawImage(UiImage image)
    {
        var color = ToRaylib(image.Color);
        if (color.A == 0) return;
        var rect = image.RectTransform;
        var matrix = rect.LocalToWorldMatrix;
        var (min, max) = rect.Rect;
        var sprite = image.Sprite;
        if (sprite is null)
        {
            DrawRectangle(matrix, min, max, image.CornerRadius, color, image.OutlineWidth);
            return;
        }

        var size = max - min;
        var (frameMin, frameSize) = (min, size);
        if (image.PreserveAspect)
        {
            // Fits the largest box of the sprite's width-to-height ratio into the rectangle and
            // centres it. A 200 by 100 rectangle with ratio 1 gives 100 by 100, moved in by 50 on
            // the left.
            var width = Math.Min(size.X, size.Y * sprite.Aspect);
            var height = width / sprite.Aspect;
            frameSize = new Vector2(width, height);
            frameMin = min + (size - frameSize) / 2f;
        }

        // Local y points up, so the top-left corner has the largest y. The axes are differences
        // between mapped corners and so carry the element's rotation and scale into the frame.
        var origin = ToScreen(matrix, frameMin.X, frameMin.Y + frameSize.Y);
        var frame = new IconFrame(origin, ToScreen(matrix, frameMin.X + frameSize.X, frameMin.Y + frameSize.Y) - origin, ToScreen(matrix, frameMin.X, frameMin.Y) - origin);
        if (sprite.Png is null) IconPainter.Draw(sprite.Icon, frame, color);
        else DrawPicture(sprite, frame, color);
    }

    private void DrawRectangle(in Matrix4x4 matrix, Vector2 min, Vector2 max, float cornerRadius, RColor color, float outlineWidth)
    {
        var topLeft = ToScreen(matrix, min.X, max.Y);
        var topRight = ToScreen(matrix, max.X, max.Y);
        var bottomLeft = ToScreen(matrix, min.X, min.Y);
        var bottomRight = ToScreen(matrix, max.X, min.Y);
        // The 0.01 pixel tolerance absorbs rounding in the matrix. A half turn or a mirrored scale
        // also passes, which is why the code below takes minima and absolute values instead of
        // relying on topLeft.
        var axisAligned = MathF.Abs(topRight.Y - topLeft.Y) < 0.01f && MathF.Abs(bottomLeft.X - topLeft.X) < 0.01f;
        if (!axisAligned)
        {
            IconPainter.ScreenTriangle(topLeft, bottomLeft, bottomRight, color);
            IconPainter.ScreenTriangle(topLeft, bottomRight, topRight, color);
            return;
        }

        var x = Math.Min(topLeft.X, topRight.X);
        var y = Math.Min(topLeft.Y, bottomLeft.Y);
        var screenRect = new Rectangle(x, y, MathF.Abs(topRight.X - topLeft.X), MathF.Abs(bottomLeft.Y - topLeft.Y));
        // Screen pixels per local unit along the width, used for the radius and the outline; the
        // lower bound avoids dividing by a zero width.
        var scale = Vector2.Distance(topLeft, topRight) / Math.Max(1e-6f, max.X - min.X);
        var radius = cornerRadius * scale;
        var shortest = Math.Min(screenRect.Width, screenRect.Height);
        if (outlineWidth > 0f)
        {
            // Raylib wants roundness as a share of half the shorter side. A radius of 16 on a 200
            // by 80 rectangle gives 2 * 16 / 80 = 0.4; a radius of 50 would give 1.25 and is
            // capped at 1, fully round ends.
            var roundness = radius <= 0.5f || shortest <= 0f ? 0f : Math.Min(1f, 2f * radius / shortest);
            RL.DrawRectangleRoundedLinesEx(screenRect, roundness, CornerSegments, Math.Max(1f, outlineWidth * scale), color);
            return;
        }

        if (radius <= 0.5f || shortest <= 0f) RL.DrawRectangleRec(screenRect, color);
        else RL.DrawRectangleRounded(screenRect, Math.Min(1f, 2f * radius / shortest), CornerSegments, color);
    }

    private void DrawPicture(Sprite sprite, in IconFrame frame, RColor color)
    {
        if (!textures.TryGetValue(sprite, out var texture))
        {
            var picture = RL.LoadImageFromMemory(".png", sprite.Png!);
            texture = RL.LoadTextureFromImage(picture);
            // The decoded pixels are no longer needed once the texture is uploaded. Decoding
            // happens only at a sprite's first draw.
            RL.UnloadImage(picture);
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            textures[sprite] = texture;
        }

        var width = frame.AxisX.Length();
        var height = frame.AxisY.Length();
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        var destination = new Rectangle(frame.Origin.X, frame.Origin.Y, width, height);
        // The zero origin makes the destination's top-left corner the pivot, which matches the
        // frame's origin. The colour multiplies the picture, so white leaves it unchanged.
        RL.DrawTexturePro(texture, source, destination, Vector2.Zero, frame.Angle, color);
    }

    private void DrawLabel(TextLabel label)
    {
        var color = ToRaylib(label.Color);
        if (color.A == 0 || label.Text.Length == 0) return;
        var layout = label.GetLayout();
        var rect = label.RectTransform;
        var matrix = rect.LocalToWorldMatrix;
        var (min, max) = rect.Rect;
        // Length on the screen of one local unit along x; font size, line height and inline
        // sprites are all scaled by it.
        var scale = new Vector2(matrix.M11, matrix.M12).Length();
        var fontPixels = layout.FontSize * scale;
        if (fontPixels < 1f) return;
        // Glyphs need a whole, clamped pixel size, while fontPixels stays fractional for the
        // advances, so the line keeps its measured width.
        var pixelSize = UiFonts.PixelSize(fontPixels);
        var font = fonts.GetAtlas(pixelSize);
        var lineHeight = layout.LineHeight * scale;
        var text = label.Text.AsSpan();
        foreach (var run in layout.Runs)
        {
            var origin = ToScreen(matrix, min.X + run.X, max.Y - run.Y);
            switch (run.Kind)
            {
                case TextRunKind.Text:
                    DrawGlyphs(font, pixelSize, text.Slice(run.Start, run.Length), origin, fontPixels, lineHeight, color);
                    break;
                case TextRunKind.Ellipsis:
                    DrawGlyphs(font, pixelSize, TextLayout.EllipsisText, origin, fontPixels, lineHeight, color);
                    break;
                case TextRunKind.Sprite:
                    var side = run.Width * scale;
                    // Centres the square icon in the line: a side of 20 in a line of 24 starts 2
                    // pixels down.
                    var top = origin + new Vector2(0f, (lineHeight - side) / 2f);
                    IconPainter.Draw(label.SpriteIcons[run.SpriteIndex], new IconFrame(top, new Vector2(side, 0f), new Vector2(0f, side)), color);
                    break;
            }
        }
    }

    // The atlas may be a stand-in of another size: glyphs are drawn at pixelSize whatever its own.
    private void DrawGlyphs(Font font, int pixelSize, ReadOnlySpan<char> text, Vector2 lineTopLeft, float fontPixels, float lineHeight, RColor color)
    {
        var y = MathF.Round(lineTopLeft.Y + (lineHeight - pixelSize) / 2f);
        var x = lineTopLeft.X;
        var advanceScale = fontPixels / UiFonts.ReferenceSize;
        for (var i = 0; i < text.Length; i++)
        {
            var codepoint = UiFonts.NextCodepoint(text, ref i);
            var shown = fonts.Drawable(codepoint);
            // Only the drawn position is rounded; x itself stays fractional, so errors don't add
            // up. An advance of 32 reference pixels at 20.4 font pixels is 10.2, placing glyphs at
            // 0, 10 and 20. Spaces, tabs and marks shown as nothing are not drawn, yet their
            // advance still counts.
            if (shown is not (0 or ' ' or '\t')) RL.DrawTextCodepoint(font, shown, new Vector2(MathF.Round(x), y), pixelSize, color);
            x += fonts.Advance(codepoint) * advanceScale;
        }
    }
}
