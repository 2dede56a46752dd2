using Quelvar.Platform.Core;
using Quelvar.Platform.Diagnostics;

namespace Quelvar.Platform.Storage;

/// <summary>
/// The application's persistent data folder. In order of precedence: a folder set for the current
/// flow with <see cref="Use"/> (tests and tools), the folder of the current engine context (given by
/// the program, or with <see cref="Configure"/>), the environment variable <c>FAWNSTEP_DATA_DIR</c>, and the per-user
/// application data folder of the OS (on Linux <c>~/.local/share/Fawnstep</c>).
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "FAWNSTEP_DATA_DIR";

    private const string ApplicationName = "Fawnstep";

    private static readonly AsyncLocal<string?> scoped = new();

    /// <summary>The full path of the folder in use; the folder is created when missing.</summary>
    public static string Path
    {
        get
        {
            var path = scoped.Value ?? Resolve(EngineContext.Current.DataFolder);
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>The full path of <paramref name="explicitPath"/>, or without one the environment's or the OS default folder.</summary>
    public static string Resolve(string? explicitPath) =>
        string.IsNullOrWhiteSpace(explicitPath) ? FromEnvironment() ?? DefaultPath() : System.IO.Path.GetFullPath(explicitPath);

    /// <summary>The folder's path, then "/", then <paramref name="fileName"/>.</summary>
    public static string GetFilePath(string fileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        return Path + "/" + fileName;
    }

    /// <summary>Sets the folder that the program was told to use, or with null goes back to the environment and OS default.</summary>
    public static void Configure(string? explicitPath) => EngineContext.Current.DataFolder = explicitPath;

    /// <summary>Uses <paramref name="path"/> for the current flow until the result is disposed.</summary>
    public static IDisposable Use(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var previous = scoped.Value;
        scoped.Value = System.IO.Path.GetFullPath(path);
        return new Restore(previous);
    }

    private static string? FromEnvironment()
    {
        var value = Environment.GetEnvironmentVariable(EnvironmentVariable);
        return string.IsNullOrWhiteSpace(value) ? null : System.IO.Path.GetFullPath(value);
    }

    private static string DefaultPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (!string.IsNullOrEmpty(root))
        {
            return System.IO.Path.Combine(root, ApplicationName);
        }

        var fallback = System.IO.Path.Combine(System.IO.Path.GetTempPath(), ApplicationName + "-" + Environment.UserName);
        Log.Warning($"The user has no application data folder; data goes to {fallback}. Set {EnvironmentVariable} to choose a folder.");
        return fallback;
    }

    private sealed class Restore(string? previous) : IDisposable
    {
        public void Dispose() => scoped.Value = previous;
    }
}
