namespace Assets.Scripts.Content.Music.UserLibrary;

/// <summary>Names taken from a file name of the form "Author - Title.ext"; without the separator the whole name is the title.</summary>
internal static class FileNameTags
{
    public static TagInfo Parse(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path).Trim();
        var dash = name.IndexOf(" - ", StringComparison.Ordinal);
        if (dash > 0 && dash + 3 < name.Length)
        {
            var author = name[..dash].Trim();
            var title = name[(dash + 3)..].Trim();
            if (author.Length > 0 && title.Length > 0) return new TagInfo(author, title, null);
        }
        return new TagInfo(null, name.Length > 0 ? name : Path.GetFileName(path), null);
    }
}
