using System.Numerics;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Messaging;
using Assets.Scripts.Scene;
using Quelvar.Platform.Core;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Input;

namespace Quelvar.Fawnstep.Tests.Game;

/// <summary>
/// The whole game, through its real composition root, in an engine context of its own: a headless
/// engine with scripted input, a seeded random source and a data folder of its own.
/// </summary>
internal sealed class GameHost : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly EngineContext context;
    private readonly bool ownsFolder;

    public GameHost(string? dataFolder = null, bool offline = false, bool demo = false, int seed = 7, Action<string>? prepareFolder = null)
    {
        ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("fawnstep-game-").FullName;
        prepareFolder?.Invoke(DataFolder);
        Logs = new MemoryLogSink();
        context = new EngineContext { Random = new Random(seed), LogSink = Logs, DataFolder = DataFolder };
        Driver = new HeadlessDriver(Frame);
        Input = new ScriptedInput(Driver.Engine) { ScreenSize = new Vector2(1080f, 1920f) };
        Game = FawnstepGame.Create(Driver.Engine, new FawnstepGameOptions { SkipUserMusic = true, Offline = offline, Demo = demo, AnswerServicesNextFrame = true });
        Hub = DiContainer.Resolve<MessagingHub>();
        Driver.Engine.FrameEnded += () =>
        {
            if (Quelvar.Platform.Rendering.ScreenCapture.HasPending) Quelvar.Platform.Rendering.ScreenCapture.FailPending("there is no window to capture");
        };
    }

    public string DataFolder { get; }

    public MemoryLogSink Logs { get; }

    public HeadlessDriver Driver { get; }

    public ScriptedInput Input { get; }

    public FawnstepGame Game { get; }

    public MessagingHub Hub { get; }

    /// <summary>Steps until the main menu is open and the splash fades; fails after 10 s of game time.</summary>
    public void StartUp() => Assert.True(Driver.StepUntil(() => Game.Startup.IsStarted, 600), "start-up did not reach the main menu: " + string.Join(" | ", Logs.Entries.Select(e => e.Message)));

    /// <summary>Touches the middle of <paramref name="element"/> through the scripted touch input, lifts the finger, and runs those frames.</summary>
    public void Tap(Quelvar.Platform.Scene.Component element)
    {
        var rect = element.GetComponent<Quelvar.Platform.Ui.RectTransform>() ?? throw new InvalidOperationException($"'{element.Name}' has no rectangle.");
        Assert.True(element.GameObject.ActiveInHierarchy, $"'{element.Name}' is not on the screen");
        var bounds = rect.GetScreenRect();
        Input.Tap((bounds.XMin + bounds.XMax) / 2f, (bounds.YMin + bounds.YMax) / 2f);
        Driver.Step(3);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="seconds"/> of game time.</summary>
    public void StepUntil(Func<bool> condition, float seconds, string what) =>
        Assert.True(Driver.StepUntil(condition, (int)(seconds / Frame)), what);

    public void Dispose()
    {
        Game.Services.WaitForPendingWork(TimeSpan.FromSeconds(10));
        Game.Services.Dispose();
        context.Dispose();
        if (ownsFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
