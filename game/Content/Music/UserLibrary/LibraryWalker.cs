using System.Security;
using Quelvar.Platform.Storage;

namespace Assets.Scripts.Content.Music.UserLibrary;

/// <summary>
/// Lists the music files under a folder. Links are followed, each folder and each file at most once
/// by where it really is, so a loop of links ends and a file reached by two paths (or two names of
/// one file) is listed once.
/// Real subfolders are walked before linked ones, and linked files taken after all real ones, so a
/// file is listed under its own path when it has one. Hidden entries are passed over; everything else that is left out is reported with its reason.
/// </summary>
internal sealed class LibraryWalker(string root, IReadOnlySet<string> extensions, Func<string, IEnumerable<FileSystemInfo>>? listFolder = null)
{
    private static readonly EnumerationOptions oneLevel = new() { IgnoreInaccessible = false, AttributesToSkip = 0, RecurseSubdirectories = false };

    private readonly Func<string, IEnumerable<FileSystemInfo>> list = listFolder ?? (folder => new DirectoryInfo(folder).EnumerateFileSystemInfos("*", oneLevel));

    // The files listed, by the file system's identity where it is known: hard links share it.
    private readonly Dictionary<(ulong Device, ulong Inode), string> identities = [];

    public List<LibraryFile> Files { get; } = [];

    public List<SkippedItem> Skipped { get; } = [];

    public void Walk()
    {
        var start = LinkPaths.Resolve(root, out _) ?? Path.GetFullPath(root);
        var folders = new HashSet<string>(StringComparer.Ordinal);
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        var linkedFiles = new List<(string Path, string Target)>();
        var real = new Queue<(string Folder, string Relative)>();
        var linked = new Queue<(string Folder, string Relative)>();
        real.Enqueue((start, string.Empty));
        while (real.Count > 0 || linked.Count > 0)
        {
            var isLinked = real.Count == 0;
            var (folder, relative) = isLinked ? linked.Dequeue() : real.Dequeue();
            // Marked when walked, not when found, so a real folder found after a link to it still comes first.
            if (!folders.Add(folder))
            {
                if (isLinked) Skipped.Add(new SkippedItem(relative, true, "it links to a folder that is already listed"));
                continue;
            }

            FileSystemInfo[] entries;
            try
            {
                entries = [.. list(folder)];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException)
            {
                Skipped.Add(new SkippedItem(relative.Length == 0 ? "." : relative, true, $"it cannot be read ({e.Message})"));
                continue;
            }

            Array.Sort(entries, (a, b) => string.CompareOrdinal(a.Name, b.Name));
            foreach (var entry in entries)
            {
                if (entry.Name.StartsWith('.') || (entry.Attributes & (FileAttributes.Hidden | FileAttributes.System)) != 0) continue;
                var path = relative.Length == 0 ? entry.Name : relative + "/" + entry.Name;
                var isLink = (entry.Attributes & FileAttributes.ReparsePoint) != 0;
                var target = Path.Combine(folder, entry.Name);
                if (isLink)
                {
                    var resolved = LinkPaths.Resolve(target, out var problem);
                    if (resolved is null)
                    {
                        if (IsMusic(entry.Name) || entry is DirectoryInfo) Skipped.Add(new SkippedItem(path, false, problem!));
                        continue;
                    }

                    target = resolved;
                }

                if (Directory.Exists(target))
                    (isLink ? linked : real).Enqueue((target, path));
                else if (isLink && IsMusic(entry.Name))
                    linkedFiles.Add((path, target));
                else if (IsMusic(entry.Name))
                    AddFile(entry as FileInfo, path, target, false, files);
            }
        }

        foreach (var (path, target) in linkedFiles) AddFile(null, path, target, true, files);

        Files.Sort((a, b) => string.CompareOrdinal(a.Relative, b.Relative));
    }

    private bool IsMusic(string name) => extensions.Contains(Path.GetExtension(name));

    private void AddFile(FileInfo? entry, string path, string target, bool isLink, Dictionary<string, string> files)
    {
        var relative = UserTrackId.Normalise(path);
        if (isLink && !File.Exists(target))
        {
            Skipped.Add(new SkippedItem(relative, false, "it is a link to something that is not there"));
            return;
        }

        if (!files.TryAdd(target, relative))
        {
            Skipped.Add(new SkippedItem(relative, false, $"it is the same file as '{files[target]}'"));
            return;
        }

        if (FileIdentity.Of(target) is { } identity && !identities.TryAdd(identity, relative))
        {
            Skipped.Add(new SkippedItem(relative, false, $"it is the same file as '{identities[identity]}'"));
            return;
        }

        try
        {
            // An entry of the listing already knows its size and stamp; a link's target is asked.
            var file = entry ?? new FileInfo(target);
            Files.Add(new LibraryFile(relative, target, file.Length, file.LastWriteTimeUtc.Ticks));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Skipped.Add(new SkippedItem(relative, false, $"it cannot be read ({e.Message})"));
        }
    }
}
