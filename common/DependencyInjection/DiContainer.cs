using System.Globalization;
using Quelvar.Platform.Core;

namespace Assets.Common.Scripts.DependencyInjection;

/// <summary>
/// The map from a type key to one instance, one per engine context (disposing a context drops
/// its registrations). Enumeration follows first registration; replacing a value keeps its
/// position, which fixes the tick order.
/// </summary>
public static class DiContainer
{
    private static List<KeyValuePair<Type, object>> Mappings => EngineContext.Current.Part<Registrations>().Entries;

    /// <summary>Registers <paramref name="instance"/> under <typeparamref name="T"/> and returns it.</summary>
    public static T RegisterInstance<T>(T instance, bool replace = false) where T : notnull
    {
        var mappings = Mappings;
        var key = typeof(T);
        var index = IndexOf(mappings, key);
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
        var mappings = Mappings;
        var index = IndexOf(mappings, typeof(T));
        if (index < 0) throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "{0} is not registered", typeof(T).FullName));
        return (T)mappings[index].Value;
    }

    public static bool IsRegistered<T>() => IndexOf(Mappings, typeof(T)) >= 0;

    /// <summary>Every registered instance, in registration order; an instance under two keys appears twice.</summary>
    public static IReadOnlyList<object> GetRegistrations()
    {
        var mappings = Mappings;
        var result = new object[mappings.Count];
        for (var i = 0; i < mappings.Count; i++) result[i] = mappings[i].Value;
        return result;
    }

    /// <summary>The registered keys, in registration order.</summary>
    public static IReadOnlyList<Type> GetKeys() => Mappings.Select(m => m.Key).ToArray();

    /// <summary>Forgets every registration of the current context without disposing anything.</summary>
    public static void Reset() => Mappings.Clear();

    private static int IndexOf(List<KeyValuePair<Type, object>> mappings, Type key)
    {
        for (var i = 0; i < mappings.Count; i++)
        {
            if (mappings[i].Key == key) return i;
        }

        return -1;
    }

    private sealed class Registrations
    {
        public List<KeyValuePair<Type, object>> Entries { get; } = new();
    }
}
