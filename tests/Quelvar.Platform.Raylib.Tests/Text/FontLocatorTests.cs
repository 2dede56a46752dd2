/*
 * Checks the order in which FontLocator looks for a font and the message it gives when it finds
 * none. Each test builds its candidates under a temporary root, so fonts installed on the machine
 * play no part. xUnit makes a new instance per test: the field initialisers save the two variables
 * before the body changes them, and Dispose puts them back and deletes the root.
 */
using Quelvar.Platform.Raylib.Tests.Rendering;
using Quelvar.Platform.Raylib.Text;
using Quelvar.Platform.Raylib.Window;

namespace Quelvar.Platform.Raylib.Tests.Text;

/// <summary>Changes process environment variables, so it runs with the other tests that must run alone.</summary>
[Collection(WindowCollection.Name)]
public sealed class FontLocatorTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("fawnstep-fonts-").FullName;
    private readonly string? savedFont = Environment.GetEnvironmentVariable(FontLocator.FontVariable);
    private readonly string? savedBold = Environment.GetEnvironmentVariable(FontLocator.BoldFontVariable);

    public void Dispose()
    {
        NativeEnvironment.Set(FontLocator.FontVariable, savedFont ?? string.Empty);
        NativeEnvironment.Set(FontLocator.BoldFontVariable, savedBold ?? string.Empty);
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void TheConfiguredFontWinsThenTheVariableThenTheSystemFolders()
    {
        var configured = Touch("custom", "Mine.ttf");
        var mineBold = Touch("custom", "Mine-Bold.ttf");
        var fromVariable = Touch("env", "Other.ttf");
        var system = Touch("share/fonts/truetype/dejavu", "DejaVuSans.ttf");
        var systemBold = Touch("share/fonts/truetype/dejavu", "DejaVuSans-Bold.ttf");
        var folders = new[] { Path.Combine(root, "share") };
        NativeEnvironment.Set(FontLocator.FontVariable, fromVariable);
        NativeEnvironment.Set(FontLocator.BoldFontVariable, string.Empty);

        Assert.Equal(new FontLocation(configured, mineBold), FontLocator.Find(configured, folders, out _));
        // No bold face is expected: Other.ttf has no Other-Bold.ttf beside it, and the system bold
        // must not be paired with another family.
        Assert.Equal(new FontLocation(fromVariable, null), FontLocator.Find(null, folders, out _));

        // A variable naming a missing file must not end the search, which goes on to the system
        // folders.
        NativeEnvironment.Set(FontLocator.FontVariable, Path.Combine(root, "gone.ttf"));
        Assert.Equal(new FontLocation(system, systemBold), FontLocator.Find(null, folders, out _));
    }

    [Fact]
    public void NoFontAnywhereSaysWhatWasTriedAndWhatToDo()
    {
        NativeEnvironment.Set(FontLocator.FontVariable, Path.Combine(root, "gone.ttf"));
        // A font file is present but under an unfamiliar name, so the search must not settle for
        // just any .ttf.
        Touch("share", "Unknown.ttf");

        Assert.Null(FontLocator.Find(null, [Path.Combine(root, "share"), Path.Combine(root, "missing")], out var problem));

        Assert.Contains("gone.ttf' does not exist", problem);
        Assert.Contains("DejaVuSans.ttf", problem);
        Assert.Contains("FAWNSTEP_FONT", problem);
    }

    private string Touch(string folder, string name)
    {
        var directory = Path.Combine(root, folder);
        Directory.CreateDirectory(directory);
        var path = Path.Combine(directory, name);
        // One byte is no valid font, so Find has to decide by path without parsing the file.
        File.WriteAllBytes(path, [0]);
        return path;
    }
}
