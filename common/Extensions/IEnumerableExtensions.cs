using Quelvar.Platform.Mathematics;

namespace Assets.Common.Scripts.Extensions;

/// <summary>Sequence helpers.</summary>
public static class IEnumerableExtensions
{
    /// <summary>A uniformly random element from the engine's random numbers; default for an empty sequence.</summary>
    public static T? GetRandom<T>(this IEnumerable<T> source)
    {
        var list = source as IReadOnlyList<T> ?? source.ToList();
        return list.Count == 0 ? default : list[RandomSource.Range(0, list.Count)];
    }
}
