using System.Reflection;

namespace Assets.Common.Scripts.Managers;

/// <summary>
/// Text resources packaged with the application, by name: manifest resources of the loaded
/// assemblies. Names are written with a backslash between folder and file ("Localization\English");
/// builds on other systems name the same resource with a slash, so both forms are looked up.
/// </summary>
public static class TextResourceLoader
{
    /// <summary>The resource's text (UTF-8), or null when no loaded assembly has it.</summary>
    public static string? Load(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var slashed = name.Replace('\\', '/');
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            var stream = Open(assembly, slashed) ?? Open(assembly, name);
            if (stream is null) continue;
            using (stream)
            using (var reader = new StreamReader(stream, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true))
            {
                return reader.ReadToEnd();
            }
        }

        return null;
    }

    private static Stream? Open(Assembly assembly, string name)
    {
        try
        {
            return assembly.GetManifestResourceStream(name);
        }
        catch (NotSupportedException)
        {
            return null;
        }
    }
}
