using Quelvar.Platform.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quelvar.Platform.Raylib.Text;

/// <summary>
/// The fonts of 3D text and the UI, loaded once per face and pixel size from bytes read in .NET
/// (raylib's default font has ASCII only, and file names reach native code as ANSI). Each
/// carries Latin with its accents, Cyrillic, and common punctuation and symbols. Without a
/// usable font the default font is used and the log says so. A font can be prepared ahead: it is
/// then rasterised on a worker and uploaded by <see cref="UploadPrepared"/> on a later frame.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private static readonly int[] Codepoints = BuildCodepoints();

    // Mipmaps keep small, distant 3D text smooth instead of shimmering.
    private const bool Mipmaps = true;
    private readonly Dictionary<(bool Bold, int Size), Font> fonts = new();
    private readonly Dictionary<(bool Bold, int Size), FontAtlasJob> prepared = new();
    private readonly Dictionary<(int Size, int[] Codepoints), FontAtlasJob> ahead = new();
    private readonly byte[]? regular;
    private readonly byte[]? bold;

    public FontLibrary(string? configuredPath = null)
    {
        var location = FontLocator.Find(configuredPath, FontLocator.SystemFontFolders(), out var problem);
        if (location is null)
        {
            Log.Error(problem + " Text falls back to the built-in font, which shows Latin letters only.");
            return;
        }

        Location = location;
        regular = TryRead(location.RegularPath);
        bold = location.BoldPath is null ? null : TryRead(location.BoldPath);
        if (regular is not null) Log.Info($"Font: {location.RegularPath}" + (bold is null ? string.Empty : $" (bold {location.BoldPath})"));
    }

    public FontLocation? Location { get; }

    /// <summary>Whether a TrueType font is in use (false: the ASCII-only built-in font).</summary>
    public bool HasTrueType => regular is not null;

    /// <summary>The font of a face at a pixel size, loaded at the first request.</summary>
    public Font Get(int pixelSize = 64, bool boldFace = false)
    {
        var (key, data) = Face(pixelSize, boldFace);
        if (fonts.TryGetValue(key, out var font)) return font;
        if (data is null) return Rl.GetFontDefault();
        if (!prepared.Remove(key, out var job)) job = new FontAtlasJob(data, pixelSize, Codepoints, Mipmaps);
        return Upload(key, job);
    }

    /// <summary>Starts rasterising a face at a pixel size on a worker, so that its first use does not hold up a frame.</summary>
    public void Prepare(int pixelSize, bool boldFace = false)
    {
        var (key, data) = Face(pixelSize, boldFace);
        if (data is null || fonts.ContainsKey(key) || prepared.ContainsKey(key)) return;
        prepared[key] = new FontAtlasJob(data, pixelSize, Codepoints, Mipmaps);
    }

    /// <summary>
    /// Starts rasterising the regular face at <paramref name="pixelSize"/> with
    /// <paramref name="codepoints"/> (no mipmaps) for another user of the face, the UI's text,
    /// which takes it with <see cref="TakeAtlas"/>; it needs no window, so it can run while one opens.
    /// </summary>
    internal void PrepareAtlas(int pixelSize, int[] codepoints)
    {
        if (regular is null || ahead.ContainsKey((pixelSize, codepoints))) return;
        ahead[(pixelSize, codepoints)] = new FontAtlasJob(regular, pixelSize, codepoints, mipmaps: false);
    }

    /// <summary>The atlas started by <see cref="PrepareAtlas"/> for exactly this size and character array, once; null when none was.</summary>
    internal FontAtlasJob? TakeAtlas(int pixelSize, int[] codepoints) => ahead.Remove((pixelSize, codepoints), out var job) ? job : null;

    /// <summary>The regular face's TrueType data; null without a usable font.</summary>
    internal byte[]? RegularData => regular;

    /// <summary>Main thread, once a frame: uploads one prepared font whose worker is done, keeping the frame short.</summary>
    public void UploadPrepared()
    {
        foreach (var (key, job) in prepared)
        {
            if (!job.IsDone) continue;
            prepared.Remove(key);
            Upload(key, job);
            return;
        }
    }

    public void Dispose()
    {
        foreach (var job in prepared.Values) job.Discard();
        prepared.Clear();
        foreach (var job in ahead.Values) job.Discard();
        ahead.Clear();
        foreach (var font in fonts.Values) Rl.UnloadFont(font);
        fonts.Clear();
    }

    private ((bool Bold, int Size) Key, byte[]? Data) Face(int pixelSize, bool boldFace)
    {
        if (pixelSize < 8 || pixelSize > 256) throw new ArgumentOutOfRangeException(nameof(pixelSize), $"Fonts are loaded at 8 to 256 pixels, not {pixelSize}.");
        return ((boldFace && bold is not null, pixelSize), boldFace ? bold ?? regular : regular);
    }

    private Font Upload((bool Bold, int Size) key, FontAtlasJob job)
    {
        if (job.Upload() is not { } font)
        {
            Log.Error($"The font {Location?.RegularPath} could not be loaded; text falls back to the built-in font.");
            return Rl.GetFontDefault();
        }

        fonts[key] = font;
        return font;
    }

    private static byte[]? TryRead(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The font {path} cannot be read ({exception.Message}); text falls back to the built-in font.");
            return null;
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (var c = 0xA0; c <= 0x17F; c++) list.Add(c);
        for (var c = 0x400; c <= 0x45F; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2116, 0x20BD, 0x2190, 0x2192, 0x2605, 0x2606, 0x2713]);
        return list.ToArray();
    }
}
