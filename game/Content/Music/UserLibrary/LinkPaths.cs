namespace Assets.Scripts.Content.Music.UserLibrary;

/// <summary>
/// Resolves every link along a path, one component at a time, the way the operating system does,
/// so two paths to the same folder or file come out as the same text. A loop of links is found by
/// counting the links followed instead of hanging.
/// </summary>
internal static class LinkPaths
{
    /// <summary>As many links as Linux follows for one path before it gives up.</summary>
    private const int MaxLinks = 40;

    private static readonly char[] separators = Path.DirectorySeparatorChar == Path.AltDirectorySeparatorChar
        ? [Path.DirectorySeparatorChar]
        : [Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar];

    /// <summary>The path with no link left in it, or null with the reason when the links loop or cannot be read.</summary>
    public static string? Resolve(string path, out string? problem)
    {
        var full = Path.GetFullPath(path);
        var current = Path.GetPathRoot(full)!;
        var pending = new Stack<string>();
        Push(pending, full[current.Length..]);
        var followed = 0;
        while (pending.TryPop(out var part))
        {
            if (part == ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            var next = Path.Combine(current, part);
            string? target;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"its link cannot be read ({e.Message})";
                return null;
            }

            if (target is null)
            {
                current = next;
                continue;
            }

            if (++followed > MaxLinks)
            {
                problem = "it is part of a loop of links";
                return null;
            }

            // A relative target counts from the folder that holds the link; a rooted one starts again at its root.
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target)!;
                target = target[current.Length..];
            }

            Push(pending, target);
        }

        problem = null;
        return current;
    }

    private static void Push(Stack<string> pending, string relative)
    {
        var parts = relative.Split(separators, StringSplitOptions.RemoveEmptyEntries);
        for (var i = parts.Length - 1; i >= 0; i--) pending.Push(parts[i]);
    }
}
