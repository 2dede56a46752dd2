/*
 * Keeps the window's placement in a small JSON file whose path the caller supplies. WindowRun
 * calls Load before it opens the window and Save after its loop ends, with StoredWindow as the
 * file's format between them. File errors are logged and not thrown, so they cannot stop the game
 * from starting or from ending its session.
 */
using System.Text.Json;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Raylib.Window;
using Quelvar.Platform.Storage;

namespace Fawnstep;

/// <summary>
/// Remembers the window's place, size and fullscreen state between runs in "window.json" beside
/// the settings file. A missing or unreadable file means the default window.
/// </summary>
public static class WindowStateStore
{
    public const string FileName = "window.json";

    public static WindowPlacement? Load(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var stored = JsonSerializer.Deserialize<StoredWindow>(File.ReadAllBytes(path));
            // A property missing from the file stays 0, so a file without a width is refused here
            // as well. This case gives null without a warning, and the position is not checked.
            if (stored is null || stored.Width < 200 || stored.Height < 200 || stored.Width > 16384 || stored.Height > 16384) return null;
            return new WindowPlacement(stored.X, stored.Y, stored.Width, stored.Height, stored.Fullscreen);
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window state in '{path}' cannot be read ({exception.Message}); the default window is used.");
            return null;
        }
    }

    public static void Save(string path, WindowPlacement placement)
    {
        try
        {
            var stored = new StoredWindow { X = placement.X, Y = placement.Y, Width = placement.Width, Height = placement.Height, Fullscreen = placement.Fullscreen };
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(stored));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window state cannot be written to '{path}': {exception.Message}");
        }
    }

    /// <summary>
    /// The property names are the keys in the file. Renaming Width or Height makes existing files
    /// fail the size check in Load; renaming another property silently loses its saved value.
    /// </summary>
    private sealed class StoredWindow
    {
        public int X { get; set; }

        public int Y { get; set; }

        public int Width { get; set; }

        public int Height { get; set; }

        public bool Fullscreen { get; set; }
    }
}
