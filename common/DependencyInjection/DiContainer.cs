using System.Globalization;

namespace Assets.Common.Scripts.DependencyInjection;

/// <summary>
/// The process-wide map from a type key to one instance. Enumeration follows first
/// registration; replacing a value keeps its position, which fixes the tick order.
/// </summary>
public static class DiContainer
{
    private static readonly List<KeyValuePair<Type, object>> mappings = new();

    /// <summary>Registers <paramref name="instance"/> under <typeparamref name="T"/> and returns it.</summary>
    public static T RegisterInstance<T>(T instance, bool replace = false) where T : notnull
    {
        var key = typeof(T);
        var index = IndexOf(key);
        if (index >= 0)
        {
            if (!replace) throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "{0} is already registered", key.FullName));
            var old = mappings[index].Value;
            if (!ReferenceEquals(old, instance) && old is IDisposable disposable) disposable.Dispose();
            mappings[index] = new KeyValuePair<Type, object>(key, instance);
            return instance;
        }

        mappings.Add(new KeyValuePair<Type, object>(key, instance));
        return instance;
    }

    public static T Resolve<T>()
    {
        var index = IndexOf(typeof(T));
        if (index < 0) throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "{0} is not registered", typeof(T).FullName));
        return (T)mappings[index].Value;
    }

    public static bool IsRegistered<T>() => IndexOf(typeof(T)) >= 0;

    /// <summary>Every registered instance, in registration order; an instance under two keys appears twice.</summary>
    public static IReadOnlyList<object> GetRegistrations()
    {
        var result = new object[mappings.Count];
        for (var i = 0; i < mappings.Count; i++) result[i] = mappings[i].Value;
        return result;
    }

    /// <summary>Forgets every registration without disposing anything, for a fresh game host in the same process.</summary>
    public static void Reset() => mappings.Clear();

    private static int IndexOf(Type key)
    {
        for (var i = 0; i < mappings.Count; i++)
        {
            if (mappings[i].Key == key) return i;
        }

        return -1;
    }
}
