using Assets.Common.Scripts.DependencyInjection;
using Assets.Scripts.Constants;
using Assets.Scripts.Managers;
using Assets.Scripts.Scene;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Rendering;
using Quelvar.Platform.Timing;

namespace Fawnstep;

/// <summary>
/// Takes the showcase screenshots: "menu.png" once the main menu has been on screen for a while,
/// "level.png" once a level has been in play for a while.
/// </summary>
internal sealed class ShowcaseCapture
{
    // The menu is captured once the splash has faded over it, before the demo leaves it; a level once
    // it has been in play for a while and for enough frames, so a slow machine's long frames still show it moving.
    private const float MenuSettle = 1.5f;
    private const float LevelSettle = 2f;
    private const int LevelSettleFrames = 90;

    private readonly FawnstepGame game;
    private readonly string folder;
    private UiLayerTypes? shown;
    private float shownFor;
    private int shownFrames;
    private bool menuTaken;
    private bool levelTaken;
    private UiLayersManager? layersManager;

    public ShowcaseCapture(FawnstepGame game, string folder)
    {
        this.game = game;
        this.folder = Directory.CreateDirectory(folder).FullName;
        game.Engine.FrameEnded += OnFrame;
    }

    private void OnFrame()
    {
        if (!game.Startup.IsStarted || (menuTaken && levelTaken)) return;
        layersManager ??= DiContainer.Resolve<UiLayersManager>();
        var layers = layersManager.OpenedLayers;
        UiLayerTypes? top = layers.Count == 0 ? null : layers[^1].UiLayerType;
        if (top != shown)
        {
            shown = top;
            shownFor = 0f;
            shownFrames = 0;
        }

        shownFor += Time.UnscaledDeltaTime;
        shownFrames++;
        if (top == UiLayerTypes.MainMenuLayer && !menuTaken && shownFor >= MenuSettle)
        {
            menuTaken = true;
            Capture("menu.png");
        }
        else if (top == UiLayerTypes.LevelUiLayer && !levelTaken && shownFor >= LevelSettle && shownFrames >= LevelSettleFrames)
        {
            levelTaken = true;
            Capture("level.png");
        }
    }

    private void Capture(string name)
    {
        var path = Path.Combine(folder, name);
        ScreenCapture.CaptureScreenshot(path, request =>
        {
            if (request.Succeeded) Log.Info($"Screenshot written: {path}");
        });
    }
}
