using System.Text.Json;
using Assets.Common.Scripts.Constants;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Storage;

namespace Assets.Common.Scripts.Managers;

/// <summary>
/// The per-language tables of keyed texts. A table is loaded from the text resource
/// "Localization\{language}" (one JSON object of key and text pairs) on first use and kept for the
/// lifetime of the application; a failed load caches nothing, so the next request tries again.
/// </summary>
public class LocalizationManager
{
    private const string ResourcePrefix = "Localization\\";

    private readonly Dictionary<SystemLanguage, Dictionary<string, string>> dictionaries = new();
    private readonly Func<string, string?> loadResource;

    /// <summary>Loads the tables from the application's packaged text resources.</summary>
    public LocalizationManager()
        : this(LoadPackaged)
    {
    }

    /// <param name="loadResource">Gives a text resource by name, or null when there is none.</param>
    public LocalizationManager(Func<string, string?> loadResource) => this.loadResource = loadResource ?? throw new ArgumentNullException(nameof(loadResource));

    public Dictionary<string, string> GetDictionary(SystemLanguage language)
    {
        if (dictionaries.TryGetValue(language, out var cached)) return cached;
        var name = ResourcePrefix + language;
        var json = loadResource(name) ?? throw new FileNotFoundException("Resource localization file '" + name + "' not found", name);
        var table = Parse(name, json);
        dictionaries[language] = table;
        return table;
    }

    public string GetLocalizedString(string key, SystemLanguage language)
    {
        ArgumentNullException.ThrowIfNull(key);
        return GetDictionary(language).TryGetValue(key, out var text) ? text : throw new KeyNotFoundException("Key '" + key + "' not found");
    }

    /// <summary>
    /// A packaged text resource; on a miss every loaded assembly is registered with the resources
    /// first, so the tables are found even when nobody registered the game's assembly.
    /// </summary>
    private static string? LoadPackaged(string name)
    {
        var text = TextResources.Load(name);
        if (text is not null) return text;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!assembly.IsDynamic) TextResources.Register(assembly);
        }

        return TextResources.Load(name);
    }

    private static Dictionary<string, string> Parse(string name, string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException($"Resource localization file '{name}' is not valid JSON: {exception.Message}", exception);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"Resource localization file '{name}' must hold one JSON object of key and text pairs.");
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String) throw new InvalidDataException($"Resource localization file '{name}': the value of '{member.Name}' is not a text.");
                if (table.ContainsKey(member.Name)) Log.Warning($"Resource localization file '{name}' repeats the key '{member.Name}'; the last text is used.");
                table[member.Name] = member.Value.GetString()!;
            }

            return table;
        }
    }
}
