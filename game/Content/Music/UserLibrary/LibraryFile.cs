namespace Assets.Scripts.Content.Music.UserLibrary;

/// <summary>One music file the walk found: its path in the library, where it really is, and its size and time stamp.</summary>
internal readonly record struct LibraryFile(string Relative, string Full, long Size, long ModifiedTicks);
