using System.Collections.Concurrent;
using System.Reflection;
using Assets.Common.Scripts.Attributes;

namespace Assets.Common.Scripts.Extensions;

/// <summary>Display names of enumeration members.</summary>
public static class EnumExtensions
{
    private static readonly ConcurrentDictionary<string, string> names = new();

    /// <summary>The member's <see cref="EnumNameAttribute"/> description when set, else its name; cached per member.</summary>
    public static string GetName(this Enum value)
    {
        var type = value.GetType();
        var member = value.ToString();
        var key = type.FullName + member;
        if (names.TryGetValue(key, out var cached)) return cached;

        var description = type.GetField(member)?.GetCustomAttribute<EnumNameAttribute>()?.Description;
        var name = string.IsNullOrEmpty(description) ? member : description;
        names[key] = name;
        return name;
    }

    internal static int CacheSize => names.Count;
}
