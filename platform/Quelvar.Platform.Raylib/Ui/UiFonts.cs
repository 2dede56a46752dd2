using System.Globalization;
using System.Text;
using Quelvar.Platform.Raylib.Text;
using Quelvar.Platform.Ui;
using Raylib_cs;

namespace Quelvar.Platform.Raylib.Ui;

/// <summary>
/// The UI's TrueType font with Latin, Greek and Cyrillic glyphs, loaded from bytes (the face the shared
/// <see cref="FontLibrary"/> found). Glyphs are rasterised
/// at the exact pixel size they are drawn at (atlases are cached per size, the least recently used
/// dropped), so text is crisp at any window size; advances come from one reference atlas, so
/// measuring and drawing agree. A size not seen before is rasterised on a worker; until it is in,
/// a frame or a few later, its text is drawn scaled from the nearest atlas at hand, so no frame
/// waits for one. A character the font lacks is drawn as a box (a combining mark it lacks, as
/// nothing), measured as it is drawn, so the rest of a line keeps its place. Needs a window (a graphics context); main thread only.
/// </summary>
public sealed unsafe class UiFonts : ITextMeasurer, IDisposable
{
    /// <summary>Pixel size of the atlas advances are measured in.</summary>
    public const int ReferenceSize = 64;
    public const float LineHeightFactor = 1.2f;

    /// <summary>Drawn for a character the font cannot draw: a white square.</summary>
    public const int Replacement = 0x25A1;
    private const int MaxAtlases = 24;
    private const int MinPixelSize = 4;
    private const int MaxPixelSize = 320;

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly byte[] fontData;
    private readonly Dictionary<int, Font> atlases = new();
    private readonly Dictionary<int, FontAtlasJob> making = new();
    private readonly List<int> recentSizes = new();
    private readonly Dictionary<int, float> advances = new();
    private readonly Dictionary<int, int> drawable = new();
    private readonly Font reference;
    private bool disposed;

    public UiFonts(byte[] trueTypeData)
        : this(trueTypeData ?? throw new ArgumentNullException(nameof(trueTypeData)), null)
    {
    }

    private UiFonts(byte[] trueTypeData, FontAtlasJob? referenceJob)
    {
        fontData = trueTypeData;
        referenceJob ??= new FontAtlasJob(fontData, ReferenceSize, Codepoints, mipmaps: false);
        reference = referenceJob.Upload() is { GlyphCount: > 1 } font
            ? font
            : throw new InvalidDataException("The UI font could not be read: it has no glyphs.");
    }

    /// <summary>The pixel size text of <paramref name="fontPixels"/> is drawn at.</summary>
    public static int PixelSize(float fontPixels) => Math.Clamp((int)MathF.Round(fontPixels), MinPixelSize, MaxPixelSize);

    /// <summary>
    /// Has <paramref name="library"/> start the reference atlas now, on a worker, so that
    /// <see cref="FromLibrary"/> later finds it made; the window need not be open yet.
    /// </summary>
    public static void PrepareReference(FontLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        library.PrepareAtlas(ReferenceSize, Codepoints);
    }

    /// <summary>The UI face of the shared font library (the configured font or the system's).</summary>
    public static UiFonts FromLibrary(FontLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        var location = library.Location ?? throw new FileNotFoundException("No TrueType font for the UI: " + FindProblem());
        if (library.RegularData is { } data) return new UiFonts(data, library.TakeAtlas(ReferenceSize, Codepoints));
        return new UiFonts(File.ReadAllBytes(location.RegularPath));
    }

    /// <summary>The configured or system font, as the font library finds it.</summary>
    public static UiFonts FromSystem(string? configuredPath = null)
    {
        var location = FontLocator.Find(configuredPath, FontLocator.SystemFontFolders(), out var problem)
            ?? throw new FileNotFoundException("No TrueType font for the UI: " + problem);
        return new UiFonts(File.ReadAllBytes(location.RegularPath));
    }

    /// <summary>
    /// The atlas rasterised at <paramref name="pixelSize"/> (clamped to a sane range) when it is in;
    /// else the nearest one at hand, while that size is made on a worker.
    /// </summary>
    public Font GetAtlas(int pixelSize)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        pixelSize = Math.Clamp(pixelSize, MinPixelSize, MaxPixelSize);
        if (pixelSize == ReferenceSize) return reference;
        if (atlases.TryGetValue(pixelSize, out var font))
        {
            recentSizes.Remove(pixelSize);
            recentSizes.Add(pixelSize);
            return font;
        }

        if (!making.TryGetValue(pixelSize, out var job))
        {
            making[pixelSize] = new FontAtlasJob(fontData, pixelSize, Codepoints, mipmaps: false);
            return Nearest(pixelSize);
        }

        if (!job.IsDone) return Nearest(pixelSize);
        making.Remove(pixelSize);
        if (job.Upload() is not { } made) return reference;
        if (atlases.Count >= MaxAtlases)
        {
            var oldest = recentSizes[0];
            recentSizes.RemoveAt(0);
            Raylib_cs.Raylib.UnloadFont(atlases[oldest]);
            atlases.Remove(oldest);
        }

        atlases[pixelSize] = made;
        recentSizes.Add(pixelSize);
        return made;
    }

    /// <summary>Whether the font has a glyph of its own for <paramref name="codepoint"/> (else <see cref="Drawable"/> stands in).</summary>
    public bool HasGlyph(int codepoint)
    {
        var index = Raylib_cs.Raylib.GetGlyphIndex(reference, codepoint);
        return reference.Glyphs[index].Value == codepoint;
    }

    /// <summary>
    /// What is drawn for <paramref name="codepoint"/>: itself when the font has it; nothing (0) for a
    /// combining mark, joiner or variation selector it lacks, so the letter before it stays as it is;
    /// else <see cref="Replacement"/>, a box that shows something is there without passing for a '?'
    /// the text really holds.
    /// </summary>
    public int Drawable(int codepoint)
    {
        if (drawable.TryGetValue(codepoint, out var shown)) return shown;
        if (codepoint is ' ' or '\t' || HasGlyph(codepoint)) shown = codepoint;
        else if (Rune.IsValid(codepoint) && Rune.GetUnicodeCategory(new Rune(codepoint)) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format) shown = 0;
        else shown = HasGlyph(Replacement) ? Replacement : '?';
        drawable[codepoint] = shown;
        return shown;
    }

    /// <summary>Advance of a codepoint in reference pixels: that of what is drawn for it.</summary>
    public float Advance(int codepoint)
    {
        if (advances.TryGetValue(codepoint, out var advance)) return advance;
        var shown = Drawable(codepoint);
        if (shown == 0)
        {
            advances[codepoint] = 0f;
            return 0f;
        }

        var index = Raylib_cs.Raylib.GetGlyphIndex(reference, shown);
        var glyph = reference.Glyphs[index];
        advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : reference.Recs[index].Width;
        advances[codepoint] = advance;
        return advance;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var codepoint = NextCodepoint(text, ref i);
            width += Advance(codepoint);
        }

        return width * fontSize / ReferenceSize;
    }

    public float LineHeight(float fontSize) => LineHeightFactor * fontSize;

    /// <summary>The codepoint at <paramref name="index"/>, moving it past a surrogate pair.</summary>
    public static int NextCodepoint(ReadOnlySpan<char> text, ref int index)
    {
        var c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            index++;
            return char.ConvertToUtf32(c, text[index]);
        }

        return c;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var job in making.Values) job.Discard();
        making.Clear();
        foreach (var font in atlases.Values) Raylib_cs.Raylib.UnloadFont(font);
        atlases.Clear();
        Raylib_cs.Raylib.UnloadFont(reference);
    }

    private static string FindProblem()
    {
        FontLocator.Find(null, FontLocator.SystemFontFolders(), out var problem);
        return problem;
    }

    // The loaded atlas closest in size, the larger one on a tie: scaled to the size asked for, it stands in until that one is in.
    private Font Nearest(int pixelSize)
    {
        var best = reference;
        foreach (var (size, font) in atlases)
        {
            var gap = Math.Abs(size - pixelSize);
            var bestGap = Math.Abs(best.BaseSize - pixelSize);
            if (gap < bestGap || (gap == bestGap && size > best.BaseSize)) best = font;
        }

        return best;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (var c = 0xA0; c <= 0x24F; c++) list.Add(c);
        for (var c = 0x384; c <= 0x3CE; c++) list.Add(c);
        for (var c = 0x400; c <= 0x45F; c++) list.Add(c);
        for (var c = 0x2010; c <= 0x2027; c++) list.Add(c);
        list.AddRange([0x2116, 0x20BD, 0x2190, 0x2192, 0x2605, 0x2606, 0x2713, Replacement]);
        return list.ToArray();
    }
}
