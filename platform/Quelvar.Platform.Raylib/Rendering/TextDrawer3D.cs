/*
 * Draw lays a text out in its local plane and sends it to raylib's batch glyph by glyph. Measure
 * runs first and fills lineWidths, which DrawGlyphs then reads to align each line; the two must
 * walk the text with the same lookup, advance and line rules or the alignment drifts. An outlined
 * text goes through DrawGlyphs once per offset direction and a last time in its own colour.
 * Because lineWidths is reused by each call, one instance can lay out only one text at a time.
 */
using System.Numerics;
using Quelvar.Platform.Raylib.Text;
using Quelvar.Platform.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quelvar.Platform.Raylib.Rendering;

/// <summary>
/// Draws <see cref="Text3D"/> as one textured quad per glyph in the text's local plane, from the
/// font atlas, without allocating.
/// </summary>
internal sealed class TextDrawer3D
{
    /// <summary>The pixel size of the atlases 3D text is drawn from.</summary>
    public const int PixelSize = 96;
    /// <summary>
    /// Text after the 63rd line break is measured into the last entry, so no index passes the end
    /// of lineWidths.
    /// </summary>
    private const int MaxLines = 64;
    private readonly FontLibrary fonts;
    private readonly float[] lineWidths = new float[MaxLines];

    /// <summary>Starts rasterising both faces on a worker, so the first frame with 3D text does not wait for them.</summary>
    public TextDrawer3D(FontLibrary fonts)
    {
        this.fonts = fonts;
        // The size must match the one Draw asks for, as fonts are keyed by face and size. Without
        // a bold file the second call resolves to the regular key and starts nothing new.
        fonts.Prepare(PixelSize);
        fonts.Prepare(PixelSize, boldFace: true);
    }

    // Directions of the outline copies, drawn before the glyphs themselves.
    private static readonly Vector2[] OutlineOffsets =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7f, 0.7f), new(-0.7f, 0.7f), new(0.7f, -0.7f), new(-0.7f, -0.7f),
    ];

    public void Draw(Text3D text)
    {
        if (text.Text.Length == 0) return;
        var font = fonts.Get(PixelSize, text.Bold);
        // Converts atlas pixels to local units: a FontSize of 0.48 over a BaseSize of 96 gives
        // 0.005, so an advance of 40 pixels becomes 0.2.
        var scale = text.FontSize / font.BaseSize;
        var lines = Measure(font, text.Text, scale);
        var world = text.Transform.LocalToWorldMatrix;
        if (text.OutlineColor.A > 0f && text.OutlineWidth > 0f)
        {
            var outline = ColorConvert.ToRaylib(text.OutlineColor);
            // The outline width is a fraction of the font size: 0.05 at size 2 shifts the copies
            // by 0.1. Diagonal offsets of 0.7 have a length of about 0.99, so they reach nearly as
            // far as the straight ones.
            var width = text.OutlineWidth * text.FontSize;
            foreach (var offset in OutlineOffsets) DrawGlyphs(text, font, scale, lines, world, outline, offset * width);
        }

        DrawGlyphs(text, font, scale, lines, world, ColorConvert.ToRaylib(text.Color), Vector2.Zero);
    }

    private unsafe void DrawGlyphs(Text3D text, Font font, float scale, int lines, in Matrix4x4 world, Raylib_cs.Color color, Vector2 shift)
    {
        var padding = font.GlyphPadding;
        // Centres the block vertically on the origin: 3 lines of size 2 start at y = 3, 1 and -1
        // and end at -3.
        var top = lines * text.FontSize * 0.5f + shift.Y;
        var line = 0;
        var x = Start(text.Alignment, lineWidths[0]) + shift.X;

        Rlgl.SetTexture(font.Texture.Id);
        foreach (var rune in text.Text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                // Clamped as in Measure, while top keeps falling with each break.
                line = Math.Min(line + 1, MaxLines - 1);
                x = Start(text.Alignment, lineWidths[line]) + shift.X;
                top -= text.FontSize;
                continue;
            }

            var index = Rl.GetGlyphIndex(font, rune.Value);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            // Blanks emit no quad but still advance x below.
            if (rune.Value != ' ' && rune.Value != '\t')
            {
                // The quad and its texture area both grow by the padding on each side, so the
                // glyph keeps its size. Atlas y runs down and text y runs up, hence the
                // subtraction for the upper edge.
                var left = x + (glyph.OffsetX - padding) * scale;
                var upper = top - (glyph.OffsetY - padding) * scale;
                var width = (rec.Width + 2 * padding) * scale;
                var height = (rec.Height + 2 * padding) * scale;
                var u0 = (rec.X - padding) / font.Texture.Width;
                var v0 = (rec.Y - padding) / font.Texture.Height;
                var u1 = (rec.X + rec.Width + padding) / font.Texture.Width;
                var v1 = (rec.Y + rec.Height + padding) / font.Texture.Height;
                // Must come before Begin: it flushes the batch if four more vertices would not
                // fit.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Vertex(world, left, upper, u0, v0);
                Vertex(world, left, upper - height, u0, v1);
                Vertex(world, left + width, upper - height, u1, v1);
                Vertex(world, left + width, upper, u1, v0);
                Rlgl.End();
            }

            x += Advance(glyph, rec) * scale;
        }

        // Unbinds the atlas so that later batched shapes are not drawn with it.
        Rlgl.SetTexture(0);
    }

    private static void Vertex(in Matrix4x4 world, float x, float y, float u, float v)
    {
        // The world matrix applies in platform space, so the conversion to raylib's axes has to
        // come after it.
        var p = CoordinateSpace.ToRaylib(Vector3.Transform(new Vector3(x, y, 0f), world));
        // rlgl attaches the current texture coordinate to the next vertex, so it is set first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Glyphs with no advance of their own use their atlas width instead.
    /// </summary>
    private static unsafe float Advance(GlyphInfo glyph, Rectangle rec) => glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width;

    private static float Start(TextAlignment alignment, float width) => alignment switch
    {
        TextAlignment.Left => 0f,
        TextAlignment.Right => -width,
        _ => -width * 0.5f,
    };

    /// <summary>
    /// Returns the line count, at most MaxLines. A trailing line break counts, so "ab" plus a break
    /// gives 2. Widths are reset only as lines are reached; entries beyond the count are left from
    /// earlier texts.
    /// </summary>
    private unsafe int Measure(Font font, string text, float scale)
    {
        var line = 0;
        lineWidths[0] = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                if (line < MaxLines - 1) lineWidths[++line] = 0f;
                continue;
            }

            var index = Rl.GetGlyphIndex(font, rune.Value);
            lineWidths[line] += Advance(font.Glyphs[index], font.Recs[index]) * scale;
        }

        return line + 1;
    }
}
