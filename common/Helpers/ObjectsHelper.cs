using Quelvar.Platform.Scene;

namespace Assets.Common.Scripts.Helpers;

/// <summary>Scene searches.</summary>
public static class ObjectsHelper
{
    /// <summary>
    /// Components of a kind on every object of the active scene, inactive ones included: root by
    /// root in scene order, each root's subtree depth first. A component is listed once, even when
    /// it sits on a root and so is met both as the root's own and as part of its subtree.
    /// </summary>
    public static List<T> FindObjectsOfTypeAll<T>() where T : class
    {
        var results = new List<T>();
        var seen = new HashSet<T>(ReferenceEqualityComparer.Instance);
        foreach (var root in Quelvar.Platform.Core.Engine.Current.Scene.RootObjects.ToArray())
        {
            foreach (var component in root.GetComponentsInChildren<T>(includeInactive: true))
            {
                if (seen.Add(component)) results.Add(component);
            }
        }

        return results;
    }

    /// <summary>The first component of a kind in the active scene, inactive objects included, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => FindObjectsOfTypeAll<T>().FirstOrDefault();
}
