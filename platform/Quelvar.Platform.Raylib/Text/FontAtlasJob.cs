using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quelvar.Platform.Raylib.Text;

/// <summary>
/// One font atlas made off the main thread: the glyphs are rasterised and packed into an image on
/// a worker (the slow part, 50 to 200 ms for a few hundred glyphs), with its mipmap chain when
/// asked; the main thread only uploads the finished images as a texture. The chain is made on the
/// worker because the driver's own mipmap generation can hold a frame up (on a software renderer
/// its first use took 165 ms). Loaded fonts are freed with raylib's UnloadFont as usual.
/// </summary>
internal sealed unsafe class FontAtlasJob
{
    // raylib's own padding for TrueType atlases, so glyphs come out as LoadFontFromMemory makes them.
    private const int Padding = 4;
    private readonly int pixelSize;
    private readonly int count;
    private readonly bool mipmaps;
    private readonly Task<Packed> work;
    private bool taken;

    /// <summary>Starts rasterising <paramref name="codepoints"/> at <paramref name="pixelSize"/>; with <paramref name="mipmaps"/> the texture gets a mipmap chain and trilinear filtering, else bilinear.</summary>
    public FontAtlasJob(byte[] fontData, int pixelSize, int[] codepoints, bool mipmaps)
    {
        this.pixelSize = pixelSize;
        this.mipmaps = mipmaps;
        count = codepoints.Length;
        work = Task.Run(() => Rasterize(fontData, pixelSize, codepoints, mipmaps));
    }

    /// <summary>True once the worker is done, so <see cref="Upload"/> will not wait.</summary>
    public bool IsDone => work.IsCompleted;

    /// <summary>
    /// Main thread, once: the font with its atlas uploaded (waiting for the worker if need be);
    /// null when the font data holds no usable glyphs.
    /// </summary>
    public Font? Upload()
    {
        if (taken) throw new InvalidOperationException("The atlas has been uploaded already.");
        taken = true;
        var packed = work.GetAwaiter().GetResult();
        if (packed.Glyphs is null) return null;
        var font = new Font
        {
            BaseSize = pixelSize,
            GlyphCount = count,
            GlyphPadding = Padding,
            Glyphs = packed.Glyphs,
            Recs = packed.Recs,
            Texture = Rl.LoadTextureFromImage(packed.Atlas),
        };
        Rl.UnloadImage(packed.Atlas);
        Rl.SetTextureFilter(font.Texture, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        if (Rl.IsFontValid(font)) return font;
        Rl.UnloadFont(font);
        return null;
    }

    /// <summary>Frees what the worker made, waiting for it if need be, when the font is no longer wanted.</summary>
    public void Discard()
    {
        if (taken) return;
        taken = true;
        var packed = work.GetAwaiter().GetResult();
        if (packed.Glyphs is null) return;
        Rl.UnloadFontData(packed.Glyphs, count);
        Rl.MemFree(packed.Recs);
        Rl.UnloadImage(packed.Atlas);
    }

    // Only raylib's CPU-side font code runs here (TrueType rasteriser and packer, no graphics calls).
    private static Packed Rasterize(byte[] data, int size, int[] codepoints, bool mipmaps)
    {
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            var glyphs = Rl.LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs is null) return default;
            Rectangle* recs = null;
            var atlas = Rl.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            if (mipmaps) Rl.ImageMipmaps(&atlas);
            return new Packed(glyphs, recs, atlas);
        }
    }

    private readonly struct Packed(GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public Image Atlas { get; } = atlas;
    }
}
