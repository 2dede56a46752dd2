using System.Numerics;
using Quelvar.Platform.Input;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Ui;

namespace Assets.Common.Scripts.Helpers;

/// <summary>The UI hit test under the first touch of the frame, or at a given point.</summary>
public static class UiHelper
{
    // One buffer per thread: hosts on different threads hit-test at the same time.
    [ThreadStatic]
    private static List<GameObject>? raycastResults;

    /// <summary>The objects under the first touch, topmost first, that exist and are active; empty without a touch.</summary>
    public static List<GameObject> GetCurrentlyHoverdObjects()
    {
        var results = new List<GameObject>();
        GetCurrentlyHoverdObjects(results);
        return results;
    }

    /// <summary>The same objects mapped to their component of kind <typeparamref name="TType"/>, those without one left out.</summary>
    public static List<TType> GetCurrentlyHoverdObjects<TType>() where TType : class
    {
        var results = new List<TType>();
        GetCurrentlyHoverdObjects(results);
        return results;
    }

    /// <summary>Fills <paramref name="results"/> like <see cref="GetCurrentlyHoverdObjects()"/>, without allocating.</summary>
    public static void GetCurrentlyHoverdObjects(List<GameObject> results)
    {
        results.Clear();
        if (DeviceInput.TouchCount == 0) return;
        var hits = raycastResults ??= new List<GameObject>();
        UiTree.Raycast(DeviceInput.GetTouch(0).Position, hits);
        foreach (var gameObject in hits)
        {
            if (gameObject.Exists && gameObject.ActiveSelf && gameObject.ActiveInHierarchy) results.Add(gameObject);
        }

        hits.Clear();
    }

    /// <summary>Fills <paramref name="results"/> like <see cref="GetCurrentlyHoverdObjects{TType}()"/>, without allocating.</summary>
    public static void GetCurrentlyHoverdObjects<TType>(List<TType> results) where TType : class
    {
        if (DeviceInput.TouchCount == 0) results.Clear();
        else GetObjectsAt(DeviceInput.GetTouch(0).Position, results);
    }

    /// <summary>The components of kind <typeparamref name="TType"/> under <paramref name="screenPoint"/>, topmost first, on objects that exist and are active.</summary>
    public static void GetObjectsAt<TType>(Vector2 screenPoint, List<TType> results) where TType : class
    {
        results.Clear();
        var hits = raycastResults ??= new List<GameObject>();
        UiTree.Raycast(screenPoint, hits);
        foreach (var gameObject in hits)
        {
            if (!gameObject.Exists || !gameObject.ActiveSelf || !gameObject.ActiveInHierarchy) continue;
            if (gameObject.GetComponent<TType>() is { } component) results.Add(component);
        }

        hits.Clear();
    }

    /// <summary>Whether the hit test at the first touch finds <paramref name="target"/>; false without a touch.</summary>
    public static bool IsPointerOverUIObject(GameObject target)
    {
        if (DeviceInput.TouchCount == 0) return false;
        var hits = raycastResults ??= new List<GameObject>();
        UiTree.Raycast(DeviceInput.GetTouch(0).Position, hits);
        var hit = hits.Contains(target);
        hits.Clear();
        return hit;
    }
}
