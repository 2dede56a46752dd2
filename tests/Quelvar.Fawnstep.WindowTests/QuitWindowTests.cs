using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Quelvar.Fawnstep.Testing;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Storage;
using Quelvar.Platform.Ui;
using App = Quelvar.Platform.Application.Application;

namespace Quelvar.Fawnstep.WindowTests;

/// <summary>The exit screen's yes button ends the window's frame loop, and only after the pending writes are on disk.</summary>
[Collection(ScreenWindowCollection.Name)]
public sealed class QuitWindowTests(ScreenWindowFixture window)
{
    [SkippableFact]
    public void YesLeavesTheFrameLoopAfterThePendingWritesHaveFinished()
    {
        var host = window.RequireHost();
        using var game = new ScreenHarness(fakeScreenshots: false);
        host.Attach(game.Driver.Engine);
        try
        {
            window.Resize(game, 540, 960);
            game.Open<MainMenuLayerUi>(UiLayerTypes.MainMenuLayer);
            var exit = game.Open<ExitMenuLayerUi>(UiLayerTypes.ExitUiLayer);
            var saved = Path.Combine(game.DataFolder, "slow.data");
            BackgroundFileWriter.Shared.Enqueue(new object(), () =>
            {
                Thread.Sleep(400);
                File.WriteAllBytes(saved, [1, 2, 3]);
            });

            // The yes button is pressed by a scripted touch in the window's own frame loop; a watchdog ends a loop that never quits.
            var bounds = exit.YesButton!.GetComponent<RectTransform>()!.GetScreenRect();
            game.Input.Tap((bounds.XMin + bounds.XMax) / 2f, (bounds.YMin + bounds.YMax) / 2f);
            new GameObject("Watchdog").AddComponent(new Watchdog(host.RequestClose, frames: 600));
            host.Run();

            Assert.True(App.IsQuitRequested);
            Assert.Equal([1, 2, 3], File.ReadAllBytes(saved));
        }
        finally
        {
            host.Detach();
        }
    }

    private sealed class Watchdog(Action close, int frames) : Component
    {
        private int left = frames;

        protected override void Update()
        {
            if (--left == 0) close();
        }
    }
}
