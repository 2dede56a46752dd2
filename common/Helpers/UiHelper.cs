using System.Numerics;
using Quelvar.Platform.Input;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Ui;

namespace Assets.Common.Scripts.Helpers;

/// <summary>The UI hit test under the first touch of the frame, or at a given point.</summary>
public static class UiHelper
{
    private static readonly List<GameObject> raycastResults = new();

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
        UiTree.Raycast(DeviceInput.GetTouch(0).Position, raycastResults);
        foreach (var gameObject in raycastResults)
        {
            if (gameObject.Exists && gameObject.ActiveSelf && gameObject.ActiveInHierarchy) results.Add(gameObject);
        }

        raycastResults.Clear();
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
        UiTree.Raycast(screenPoint, raycastResults);
        foreach (var gameObject in raycastResults)
        {
            if (!gameObject.Exists || !gameObject.ActiveSelf || !gameObject.ActiveInHierarchy) continue;
            if (gameObject.GetComponent<TType>() is { } component) results.Add(component);
        }

        raycastResults.Clear();
    }

    /// <summary>Whether the hit test at the first touch finds <paramref name="target"/>; false without a touch.</summary>
    public static bool IsPointerOverUIObject(GameObject target)
    {
        if (DeviceInput.TouchCount == 0) return false;
        UiTree.Raycast(DeviceInput.GetTouch(0).Position, raycastResults);
        var hit = raycastResults.Contains(target);
        raycastResults.Clear();
        return hit;
    }
}
