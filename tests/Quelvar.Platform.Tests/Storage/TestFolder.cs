/*
 * Gives its user a uniquely named folder, so tests running side by side don't meet in the same
 * files; File only builds a path and creates nothing.
 */
namespace Quelvar.Platform.Tests.Storage;

/// <summary>A fresh temporary folder, deleted with its content on dispose.</summary>
internal sealed class TestFolder : IDisposable
{
    public TestFolder()
    {
        Path = Directory.CreateTempSubdirectory("fawnstep-test-").FullName;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
