namespace Assets.Common.Scripts.Extensions;

/// <summary>Dictionary helpers.</summary>
public static class DictionaryExtensions
{
    /// <summary>Sets the value of <paramref name="key"/>, adding the key when it is missing.</summary>
    public static void AddOrReplace<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, TValue value) =>
        dictionary[key] = value;
}
