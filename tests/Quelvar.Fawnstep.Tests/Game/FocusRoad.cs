using System.Numerics;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Systems;
using Assets.Scripts.Constants;
using Assets.Scripts.Managers;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Ui;

namespace Quelvar.Fawnstep.Tests.Game;

/// <summary>
/// Drives the focus of the real game towards a control by its direction keys alone, the way a
/// player at a keyboard or a gamepad would: each step presses the direction in which the control
/// lies further, until the focus is on it.
/// </summary>
internal static class FocusRoad
{
    public static Component? Focused => DiContainer.Resolve<FocusNavigationSystem>().Focused;

    public static bool IsTop(UiLayerTypes type)
    {
        var layers = DiContainer.Resolve<UiLayersManager>().OpenedLayers;
        return layers.Count > 0 && layers[^1].UiLayerType == type && layers[^1].GameObject.ActiveInHierarchy;
    }

    /// <summary>Presses directions (through <paramref name="press"/>, which also runs the frames) until <paramref name="target"/> has the focus.</summary>
    public static void MoveTo(Component target, Action<NavigationDirection> press, int maxPresses = 24)
    {
        for (var i = 0; i < maxPresses && !ReferenceEquals(Focused, target); i++)
        {
            var from = Focused ?? throw new InvalidOperationException($"nothing has the focus on the way to '{target.Name}'");
            var offset = Centre(target) - Centre(from);
            press(MathF.Abs(offset.Y) >= MathF.Abs(offset.X)
                ? offset.Y > 0f ? NavigationDirection.Up : NavigationDirection.Down
                : offset.X > 0f ? NavigationDirection.Right : NavigationDirection.Left);
        }

        Assert.True(ReferenceEquals(Focused, target), $"the focus stopped on '{Focused?.Name}' on the way to '{target.Name}'");
    }

    private static Vector2 Centre(Component control)
    {
        var rect = control.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2((rect.XMin + rect.XMax) / 2f, (rect.YMin + rect.YMax) / 2f);
    }
}
