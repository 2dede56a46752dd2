using System.Reflection;

namespace Quelvar.Platform.Storage;

/// <summary>
/// Text resources packaged with the application: resources embedded in the registered assemblies,
/// found by logical name. Either separator may be used, so "Localization\English" finds the
/// resource that the build named "Localization/English".
/// </summary>
public static class TextResources
{
    private static readonly object gate = new();
    private static readonly List<(Assembly Assembly, Dictionary<string, string> Names)> sources = new();

    /// <summary>Adds the embedded resources of <paramref name="assembly"/>; registering twice has no effect.</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (gate)
        {
            if (sources.Exists(source => source.Assembly == assembly))
            {
                return;
            }

            var names = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var name in assembly.GetManifestResourceNames())
            {
                names.TryAdd(Normalize(name), name);
            }

            sources.Add((assembly, names));
        }
    }

    /// <summary>The text of the resource named <paramref name="name"/>, or null when no registered assembly has it.</summary>
    public static string? Load(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var key = Normalize(name);
        Assembly? owner = null;
        string? resourceName = null;
        lock (gate)
        {
            foreach (var source in sources)
            {
                if (source.Names.TryGetValue(key, out resourceName))
                {
                    owner = source.Assembly;
                    break;
                }
            }
        }

        if (owner is null || resourceName is null)
        {
            return null;
        }

        using var stream = owner.GetManifestResourceStream(resourceName);
        if (stream is null)
        {
            return null;
        }

        using var reader = new StreamReader(stream, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static string Normalize(string name) => name.Replace('\\', '/');
}
