/*
 * Checks how the layer manager opens, stacks, toggles and closes screens, through direct calls,
 * hub messages and the back key. The constructor builds a canvas with four test screens, puts them
 * in the catalogue and creates the manager on top of them. Each screen writes its routine steps to
 * one shared log, which shows what ran and in what order. Routines are coroutines, so what happens
 * at once is checked before driver.Step and the rest after it.
 */
using System.Collections;
using Assets.Common.Scripts.Contracts.Systems;
using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Messaging;
using Assets.Common.Scripts.Systems;
using Assets.Scripts.Components.System;
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Assets.Scripts.Managers;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Core;
using Quelvar.Platform.Input;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Ui;

namespace Quelvar.Fawnstep.Tests.Ui;

public sealed class UiLayersManagerTests : IDisposable
{
    private readonly EngineContext context = new();
    private readonly HeadlessDriver driver = new(0.1f);
    private readonly ScriptedInput input;
    private readonly MessagingHub hub;
    private readonly UiLayersManager manager;
    /// <summary>
    /// Shared by the screens and the fallback listener. Tests clear it when only later entries
    /// matter.
    /// </summary>
    private readonly List<string> log = new();
    private readonly Canvas canvas;
    private readonly ResourcesContextComponent resources;
    private readonly TestScreen menu;
    private readonly TestScreen settings;
    private readonly TestScreen exit;
    private readonly TestScreen pause;

    public UiLayersManagerTests()
    {
        input = new ScriptedInput(driver.Engine);
        hub = DiContainer.RegisterInstance(new MessagingHub());
        var host = resources = new GameObject("startup").AddComponent<ResourcesContextComponent>();
        var factory = DiContainer.RegisterInstance(new CoroutineFactory(host));
        canvas = UiFactory.CreateCanvas();
        // RatingUiLayer and the result layer get no screen here. The test of an empty entry relies
        // on the first, and the template test fills the second itself.
        var screens = host.UiLayersSubContext;
        // The only screen that listens to the back key itself; the others leave that key to the
        // manager.
        screens.MainMenuLayer = menu = Screen<ListenerScreen>("menu", UiLayerTypes.MainMenuLayer, closeable: false);
        screens.SettingsUiLayer = settings = Screen<TestScreen>("settings", UiLayerTypes.SettingsUiLayer, closeable: true);
        screens.ExitUiLayer = exit = Screen<TestScreen>("exit", UiLayerTypes.ExitUiLayer, closeable: true);
        screens.PauseUiLayer = pause = Screen<TestScreen>("pause", UiLayerTypes.PauseMenu, closeable: false);
        manager = new UiLayersManager(host, factory, hub);
        driver.Step();
    }

    public void Dispose() => context.Dispose();

    [Fact]
    public void EveryScreenStartsHidden()
    {
        Assert.All(new[] { menu, settings, exit, pause }, s => Assert.False(s.GameObject.ActiveSelf));
        Assert.Equal(new[] { "menu", "settings", "exit", "pause" }, canvas.Transform.Children.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void OpenPutsTheLayerOnTopAtOnceAndShowsItAfterItsInitialisation()
    {
        var opened = manager.Open(UiLayerTypes.SettingsUiLayer, "argument");

        Assert.Same(settings, opened);
        Assert.Equal(new[] { settings }, manager.OpenedLayers);
        // The last child of the canvas is drawn on top, so opening must move the layer to the end.
        Assert.Same(settings.Transform, canvas.Transform.GetChild(canvas.Transform.ChildCount - 1));
        Assert.Equal("argument", settings.Argument);
        // Opening runs the routine up to its first yield, so only the first entry is there. The
        // rest of the initialisation and Show follow with the next step.
        Assert.Equal(new[] { "settings.init" }, log);

        driver.Step();
        Assert.Equal(new[] { "settings.init", "settings.initialised", "settings.show" }, log);
        Assert.True(settings.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void OpeningAnOpenLayerRunsItAgainAndListsItTwiceUntilOneCloseRemovesOne()
    {
        manager.Open(UiLayerTypes.SettingsUiLayer);
        driver.Step(2);
        manager.Open(UiLayerTypes.SettingsUiLayer);
        driver.Step(2);

        Assert.Equal(2, log.Count(e => e == "settings.show"));
        Assert.Equal(new[] { settings, settings }, manager.OpenedLayers);

        // One close takes out one of the two entries but hides the screen, so the layer is still
        // listed while inactive.
        manager.Close(settings);
        Assert.Equal(new[] { settings }, manager.OpenedLayers);
        Assert.False(settings.GameObject.ActiveSelf);
    }

    [Fact]
    public void ADirectCloseNeedsForceForALayerThatIsNotCloseable()
    {
        manager.Open(UiLayerTypes.PauseMenu);
        driver.Step(2);

        // Without force the call is ignored without an error: the layer stays listed and visible.
        manager.Close(pause);
        Assert.Equal(new[] { pause }, manager.OpenedLayers);
        Assert.True(pause.GameObject.ActiveSelf);

        manager.Close(pause, force: true);
        Assert.Empty(manager.OpenedLayers);
        Assert.False(pause.GameObject.ActiveSelf);
        // A direct close hides the layer without running its Close routine. Only closing by
        // message runs it.
        Assert.DoesNotContain("pause.close", log);
    }

    [Fact]
    public void ToggleOpensOrClosesAtOnceButLeavesALayerThatIsNotCloseable()
    {
        hub.Send(new ToggleUiLayerMessage(UiLayerTypes.SettingsUiLayer));
        driver.Step(2);
        Assert.Equal(new[] { settings }, manager.OpenedLayers);

        hub.Send(new ToggleUiLayerMessage(UiLayerTypes.SettingsUiLayer));
        Assert.Empty(manager.OpenedLayers);
        Assert.False(settings.GameObject.ActiveSelf);
        // Like a direct close, the toggle skips the Close routine, which is why the layer is gone
        // without a step in between.
        Assert.DoesNotContain("settings.close", log);

        hub.Send(new OpenUiLayerMessage(UiLayerTypes.PauseMenu));
        driver.Step(2);
        // The pause layer is neither closed nor opened a second time, as its single init entry
        // shows.
        hub.Send(new ToggleUiLayerMessage(UiLayerTypes.PauseMenu));
        driver.Step(2);
        Assert.Equal(new[] { pause }, manager.OpenedLayers);
        Assert.Equal(1, log.Count(e => e == "pause.init"));
    }

    [Fact]
    public void ACloseMessageRunsTheCloseRoutineEvenOfALayerThatIsNotCloseable()
    {
        // Closing a layer that is not open does nothing, not even its routine.
        hub.Send(new CloseUiLayerMessage(UiLayerTypes.PauseMenu));
        driver.Step(2);
        Assert.Empty(log);

        hub.Send(new OpenUiLayerMessage(UiLayerTypes.PauseMenu, 7));
        driver.Step(2);
        // No step follows: the routine runs and the layer is removed within the send itself. The
        // message does not heed IsCloseable, unlike Close and the toggle.
        hub.Send(new CloseUiLayerMessage(UiLayerTypes.PauseMenu));

        Assert.Contains("pause.close", log);
        Assert.Empty(manager.OpenedLayers);
        Assert.False(pause.GameObject.ActiveSelf);
        Assert.Equal(7, pause.Argument);
        Assert.NotNull(pause.CloseCallback);
    }

    [Fact]
    public void CloseAllClosesTheCloseableLayersOrAllWhenForcedOneAfterTheOther()
    {
        manager.Open(UiLayerTypes.MainMenuLayer);
        manager.Open(UiLayerTypes.SettingsUiLayer);
        manager.Open(UiLayerTypes.ExitUiLayer);
        driver.Step(2);
        log.Clear();

        hub.Send(new CloseAllUiLayersMessage { Forced = false });
        // The menu is skipped because it is not closeable. Exit has not begun yet, since each
        // layer's routine must end before the next one starts.
        Assert.Equal(new[] { "settings.close" }, log);
        driver.Step(5);
        Assert.Equal(new[] { "settings.close", "exit.close" }, log);
        Assert.Equal(new[] { menu }, manager.OpenedLayers);

        // Forced closing also takes the menu, which the unforced one left open.
        hub.Send(new CloseAllUiLayersMessage { Forced = true });
        driver.Step(3);
        Assert.Empty(manager.OpenedLayers);
        Assert.False(menu.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheBackKeyGoesToTheTopLayer()
    {
        var backKey = new BackButtonSystem();
        // The manager is added before the fallback, so the fallback's log entry shows when the
        // manager lets the key pass.
        backKey.Listeners.Add(manager);
        var fallback = new Fallback(log);
        backKey.Listeners.Add(fallback);

        PressBack(backKey);
        Assert.Equal(new[] { "fallback" }, log);

        manager.Open(UiLayerTypes.MainMenuLayer);
        driver.Step(2);
        log.Clear();
        // The menu's listener returns false, yet it stays open and the fallback is not reached:
        // the manager keeps the key while a layer is open.
        PressBack(backKey);
        Assert.Equal(new[] { "menu.back" }, log);
        Assert.Equal(new[] { menu }, manager.OpenedLayers);

        manager.Open(UiLayerTypes.ExitUiLayer);
        driver.Step(2);
        // Exit has no listener of its own and is closeable, so the manager closes it.
        PressBack(backKey);
        Assert.Equal(new[] { menu }, manager.OpenedLayers);
        Assert.False(exit.GameObject.ActiveSelf);

        manager.Open(UiLayerTypes.PauseMenu);
        driver.Step(2);
        log.Clear();
        // Pause has no listener and is not closeable: the key is swallowed, and neither the menu
        // below nor the fallback sees it.
        PressBack(backKey);
        Assert.Empty(log);
        Assert.Equal(new TestScreen[] { menu, pause }, manager.OpenedLayers);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void ATypeOutsideTheTableIsOutOfRange(int value)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => manager.Open((UiLayerTypes)value));
        Assert.Equal("uiLayerType", error.ParamName);
        Assert.Equal((UiLayerTypes)value, error.ActualValue);
        // The failed call must leave no entry behind in the list of open layers.
        Assert.Empty(manager.OpenedLayers);
    }

    [Fact]
    public void AnEmptyCatalogueEntryIsReportedByName()
    {
        var error = Assert.Throws<InvalidOperationException>(() => manager.Open(UiLayerTypes.RatingUiLayer));
        Assert.Contains("RatingUiLayer", error.Message);
    }

    [Fact]
    public void ATemplateLayerOpensAFreshCopyAtTheTopLevelAndIsDestroyedOnClose()
    {
        // The setup runs for each instance made from the template, so copies get the shared log
        // and the same flags as the catalogue entry.
        var prototype = new GameObjectTemplate("result", go =>
        {
            go.AddComponent<RectTransform>();
            var screen = go.AddComponent<TestScreen>();
            screen.Log = log;
            screen.IsTemplate = true;
            screen.IsCloseable = true;
            screen.UiLayerType = UiLayerTypes.LevelResultUiLayer;
        });
        var catalogue = prototype.Instantiate<TestScreen>(canvas.RectTransform.Transform);
        // The catalogue entry is an instance itself and points back to its template, from which
        // the opened copy is made.
        catalogue.Template = prototype;
        resources.UiLayersSubContext.ResultMenuLayerUi = catalogue;

        var copy = manager.Open(UiLayerTypes.LevelResultUiLayer);
        driver.Step(2);

        Assert.NotSame(catalogue, copy);
        // The copy has no parent, unlike the fixed screens, which stay under the canvas.
        Assert.Null(copy.Transform.Parent);
        Assert.True(copy.GameObject.ActiveSelf);
        manager.Close(copy);
        // Closing destroys a template copy instead of hiding it; its absence is checked after a
        // step.
        driver.Step();
        Assert.False(copy.GameObject.Exists);
        Assert.Empty(manager.OpenedLayers);
    }

    /// <summary>
    /// The step lets the engine take in the scripted key before the system is ticked. The tests
    /// tick the system by hand, once for each press.
    /// </summary>
    private void PressBack(BackButtonSystem backKey)
    {
        input.PressBack();
        driver.Step();
        backKey.TickWithInterval();
    }

    /// <summary>
    /// The name becomes the object's name and so the prefix of its log entries. The log must be set
    /// here, or the screen would write to its own empty list.
    /// </summary>
    private T Screen<T>(string name, UiLayerTypes type, bool closeable) where T : TestScreen, new()
    {
        var rect = UiFactory.CreateStretched(name, canvas.RectTransform);
        var screen = rect.GameObject.AddComponent<T>();
        screen.Log = log;
        screen.UiLayerType = type;
        screen.IsCloseable = closeable;
        return screen;
    }

    /// <summary>
    /// Logs around the base routines. An iterator's body starts when it is first advanced, not when
    /// it is called, so an entry proves that the routine really ran.
    /// </summary>
    private class TestScreen : BaseFawnstepLayerUi
    {
        public List<string> Log { get; set; } = new();

        public override IEnumerator Initialize()
        {
            Log.Add(Name + ".init");
            // The entry after this line is written only once the base initialisation has finished.
            yield return base.Initialize();
            Log.Add(Name + ".initialised");
        }

        public override IEnumerator Show()
        {
            Log.Add(Name + ".show");
            yield return base.Show();
        }

        public override IEnumerator Close()
        {
            Log.Add(Name + ".close");
            yield return base.Close();
        }
    }

    private sealed class ListenerScreen : TestScreen, IBackButtonListener
    {
        public bool ProcessBackButton()
        {
            Log.Add(Name + ".back");
            return false;
        }
    }

    private sealed class Fallback(List<string> log) : IBackButtonListener
    {
        public bool ProcessBackButton()
        {
            log.Add("fallback");
            return true;
        }
    }
}
