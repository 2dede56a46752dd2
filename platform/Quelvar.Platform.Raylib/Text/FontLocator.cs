/*
 * Chooses the font files by existence and name alone, without opening them. Find returns at the
 * first hit: an explicit path, or else a known face located by FindFile in the given folders. The
 * bold file is settled separately, from its own variable if that names an existing file, else from
 * a file named like the regular one, and may end up null. Failed attempts are gathered as notes,
 * which surface only in the problem text when nothing is found.
 */
namespace Quelvar.Platform.Raylib.Text;

/// <summary>
/// Finds a TrueType font with Latin and Cyrillic letters: the configured file, then the
/// FAWNSTEP_FONT environment variable (FAWNSTEP_FONT_BOLD for the bold face), then well-known
/// sans-serif faces in the system's font folders, searched recursively.
/// </summary>
public static class FontLocator
{
    public const string FontVariable = "FAWNSTEP_FONT";
    public const string BoldFontVariable = "FAWNSTEP_FONT_BOLD";

    // Faces known to carry Cyrillic, each with its bold sibling, best first.
    private static readonly (string Regular, string Bold)[] KnownFaces =
    [
        ("DejaVuSans.ttf", "DejaVuSans-Bold.ttf"),
        ("NotoSans-Regular.ttf", "NotoSans-Bold.ttf"),
        ("LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf"),
        ("FreeSans.ttf", "FreeSansBold.ttf"),
        ("segoeui.ttf", "segoeuib.ttf"),
        ("arial.ttf", "arialbd.ttf"),
        ("Arial.ttf", "Arial Bold.ttf"),
    ];

    /// <summary>The font to use, or null with <paramref name="problem"/> telling what was tried.</summary>
    public static FontLocation? Find(string? configuredPath, IReadOnlyList<string> searchFolders, out string problem)
    {
        // Stays empty on success, even when a configured path was missing and a later candidate
        // was taken.
        problem = string.Empty;
        var notes = new List<string>();
        var bold = Environment.GetEnvironmentVariable(BoldFontVariable);
        // A blank or missing bold path counts as unset and leaves no note.
        bold = !string.IsNullOrWhiteSpace(bold) && File.Exists(bold) ? bold : null;

        foreach (var (source, path) in new[] { ("the configured font", configuredPath), (FontVariable, Environment.GetEnvironmentVariable(FontVariable)) })
        {
            if (string.IsNullOrWhiteSpace(path)) continue;
            if (File.Exists(path)) return new FontLocation(path, bold ?? Sibling(path));
            notes.Add($"{source} '{path}' does not exist");
        }

        // Faces form the outer loop, so preference beats folder order: DejaVuSans.ttf in the last
        // folder wins over NotoSans-Regular.ttf in the first.
        foreach (var (regular, boldName) in KnownFaces)
        {
            foreach (var folder in searchFolders)
            {
                var found = FindFile(folder, regular);
                if (found is null) continue;
                // Looks beside the regular file first, so the pair comes from one place if
                // possible, then through the whole search folder.
                var boldPath = bold ?? FindFile(Path.GetDirectoryName(found)!, boldName) ?? FindFile(folder, boldName);
                return new FontLocation(found, boldPath);
            }
        }

        notes.Add($"none of {string.Join(", ", KnownFaces.Select(f => f.Regular))} is in {string.Join(", ", searchFolders)}");
        problem = $"No TrueType font with Cyrillic letters was found ({string.Join("; ", notes)}). " +
            $"Install fonts-dejavu-core or set {FontVariable} to a .ttf file.";
        return null;
    }

    /// <summary>The folders where this system keeps its fonts.</summary>
    public static IReadOnlyList<string> SystemFontFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var folders = new List<string>();
        if (OperatingSystem.IsWindows())
        {
            folders.Add(Environment.GetFolderPath(Environment.SpecialFolder.Fonts));
            folders.Add(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts"));
        }
        else if (OperatingSystem.IsMacOS())
        {
            folders.AddRange(["/System/Library/Fonts", "/Library/Fonts", Path.Combine(home, "Library", "Fonts")]);
        }
        else
        {
            folders.AddRange(["/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local", "share", "fonts"), Path.Combine(home, ".fonts")]);
        }

        // GetFolderPath returns an empty string for a folder the system lacks; those are dropped
        // here, while paths that do not exist are skipped by FindFile.
        return folders.Where(f => !string.IsNullOrEmpty(f)).ToArray();
    }

    private static string? Sibling(string regularPath)
    {
        var name = Path.GetFileNameWithoutExtension(regularPath);
        var folder = Path.GetDirectoryName(regularPath) ?? ".";
        // "Foo-Regular" tries "Foo-Regular-Bold", "Foo-Bold" and "Foo-Regularbd"; "arial" reaches
        // "arialbd" as the third.
        foreach (var candidate in new[] { name + "-Bold", name.Replace("-Regular", "-Bold"), name + "bd" })
        {
            var path = Path.Combine(folder, candidate + Path.GetExtension(regularPath));
            // A name without "-Regular" passes through Replace unchanged, and the comparison keeps
            // the regular file from being returned as its own bold.
            if (path != regularPath && File.Exists(path)) return path;
        }

        return null;
    }

    private static string? FindFile(string folder, string fileName)
    {
        if (!Directory.Exists(folder)) return null;
        try
        {
            // Case must match even on Windows, which is why KnownFaces lists arial.ttf and
            // Arial.ttf separately.
            var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseSensitive };
            // Enumeration order is not guaranteed, so sorting makes the pick repeatable when
            // several subfolders hold the file. The query runs lazily and has to finish inside the
            // try for its errors to be caught.
            return Directory.EnumerateFiles(folder, fileName, options).Order(StringComparer.Ordinal).FirstOrDefault();
        }
        catch (IOException)
        {
            // A folder that fails while being read counts as not having the file, so the search
            // goes on.
            return null;
        }
    }
}
