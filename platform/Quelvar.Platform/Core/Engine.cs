using Quelvar.Platform.Routines;
using Quelvar.Platform.Timing;
using SceneGraph = Quelvar.Platform.Scene;

namespace Quelvar.Platform.Core;

/// <summary>
/// Runs frames. The order inside a frame is fixed: input, clock, fixed steps, first-frame
/// callbacks, per-frame callbacks, routines, late callbacks, destruction, drawing, end-of-frame
/// routines. A frame longer than <see cref="MaxStepTime"/> runs the part from the clock to
/// destruction in equal steps no longer than that, so every rule of the game holds as at 60
/// frames a second; input is read and the frame drawn once, and drawing and end-of-frame work see
/// the whole frame's time and input. An engine belongs to the engine context current when it was
/// made; the engine that ran last is that context's current one, and new scene objects go into its scene.
/// </summary>
public sealed class Engine
{
    /// <summary>The longest game-logic step a frame is run in, in seconds.</summary>
    public const float MaxStepTime = 1f / 60f;

    private const int MaxFixedStepsPerFrame = 5;

    private readonly EngineContext context;
    private readonly IClock clock;
    private double fixedAccumulator;
    private Action? afterFrame;

    public Engine(IClock clock, string sceneName = "Scene")
    {
        this.clock = clock;
        context = EngineContext.Current;
        context.Time.Reset();
        Routines = new RoutineScheduler();
        Scene = new SceneGraph.Scene(sceneName);
        context.Engine = this;
        context.Scene = Scene;
    }

    public static Engine Current => EngineContext.Current.Engine ?? throw new InvalidOperationException("No engine is running.");

    internal static Engine? CurrentOrNull => EngineContext.Current.Engine;

    /// <summary>The context this engine belongs to.</summary>
    public EngineContext Context => context;

    public SceneGraph.Scene Scene { get; private set; }

    public RoutineScheduler Routines { get; }

    public IClock Clock => clock;

    /// <summary>Runs first in every frame: the backend polls devices and feeds input here.</summary>
    public event Action? InputPhase;

    /// <summary>Runs after destruction: the backend draws the scene and the canvas here.</summary>
    public event Action? DrawPhase;

    /// <summary>Runs after the end-of-frame routines: the backend presents here.</summary>
    public event Action? FrameEnded;

    /// <summary>
    /// Makes callback and routine errors propagate instead of being logged, so tests see them.
    /// </summary>
    public void ThrowOnErrors()
    {
        Scene.OnCallbackError = Rethrow;
        Routines.OnError = Rethrow;
    }

    /// <summary>Runs one frame whose frame time is <paramref name="deltaTime"/> seconds.</summary>
    public void RunFrame(float deltaTime)
    {
        context.Engine = this;
        context.Scene = Scene;
        InputPhase?.Invoke();

        // The small allowance keeps a frame of exactly 1/60 s, rounded in float, one step.
        var steps = Math.Max(1, (int)MathF.Ceiling(deltaTime / MaxStepTime - 1e-3f));
        var now = clock.Now;
        var time = context.Time;
        for (var step = 0; step < steps; step++)
        {
            Input.DeviceInput.BeginStep(this, step, steps);
            time.BeginFrame(deltaTime, now, step, steps);
            RunLogicStep(time);
        }

        time.EndSteps(deltaTime, steps);
        Input.DeviceInput.EndSteps(this, steps);

        DrawPhase?.Invoke();
        Routines.RunEndOfFramePhase();
        FrameEnded?.Invoke();
        if (afterFrame is not null)
        {
            var pending = afterFrame;
            afterFrame = null;
            pending();
        }
    }

    private void RunLogicStep(FrameClock time)
    {
        fixedAccumulator += time.DeltaTime;
        var fixedSteps = 0;
        while (fixedAccumulator >= time.FixedDeltaTime && fixedSteps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= time.FixedDeltaTime;
            Scene.RunFixedUpdate();
            fixedSteps++;
        }

        if (fixedSteps == MaxFixedStepsPerFrame) fixedAccumulator = 0;

        Scene.RunStart();
        Scene.RunUpdate();
        Routines.RunRoutinePhase();
        Scene.RunLateUpdate();
        Scene.RunDestruction();
    }

    /// <summary>Runs <paramref name="action"/> once, after the current frame has been presented.</summary>
    public void RequestAfterFrame(Action action) => afterFrame += action;

    /// <summary>
    /// Replaces the scene: objects kept with <see cref="SceneGraph.GameObject.DontDestroyOnLoad"/>
    /// move over, every other object of the old scene is destroyed.
    /// </summary>
    public SceneGraph.Scene LoadScene(string name)
    {
        var old = Scene;
        var next = new SceneGraph.Scene(name) { OnCallbackError = old.OnCallbackError };
        old.TransferPersistentTo(next);
        old.DestroyNonPersistent();
        Scene = next;
        context.Scene = next;
        return next;
    }

    private static void Rethrow(Exception exception) =>
        System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(exception);
}
