/*
 * Creates the splash on a canvas of its own and returns its SplashScreenComponent with the splash
 * still inactive, so it has to be activated before it shows. The backdrop, title and spinner are
 * all children of that one object and appear or vanish with it.
 */
using System.Numerics;
using Assets.Common.Scripts.Components.Loading;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Ui;

namespace Assets.Scripts.Scene;

/// <summary>Builds the splash that covers the start-up: the game's name and a spinning crystal on the night colour.</summary>
public static class SplashSceneBuilder
{
    private static readonly Color Night = Color.FromHex("#0B0618");
    private static readonly Color Title = Color.FromHex("#F4ECFF");
    private static readonly Color Accent = Color.FromHex("#7CF3FF");

    public static SplashScreenComponent Build()
    {
        // Must stay above StatusNoticesBuilder.CanvasSortOrder, 1500, for the splash to cover the
        // status notice.
        var canvas = UiFactory.CreateCanvas("SplashCanvas", sortOrder: 2000);
        var root = canvas.GetComponent<RectTransform>()!;
        var splash = UiFactory.CreateStretched("Splash", root);
        // Switched off before the parts are added, so the spinner's rotation does not start while
        // the splash is being built.
        splash.GameObject.SetActive(false);

        UiFactory.CreateImage("Backdrop", splash, Night).RectTransform.StretchToParent();
        var title = UiFactory.CreateText("Title", splash, "FAWNSTEP", 150f, Title);
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 160f), new Vector2(1000f, 220f));

        var spinner = UiFactory.CreateIcon("Spinner", splash, IconKind.Crystal, Accent);
        spinner.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -160f), new Vector2(120f, 120f));
        spinner.GameObject.AddComponent<Rotate2dComponent>();

        return splash.GameObject.AddComponent<SplashScreenComponent>();
    }
}
