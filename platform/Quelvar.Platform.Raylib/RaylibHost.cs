using System.Diagnostics;
using Quelvar.Platform.Core;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Raylib.Input;
using Quelvar.Platform.Raylib.Rendering;
using Quelvar.Platform.Raylib.Text;
using Quelvar.Platform.Raylib.Ui;
using Quelvar.Platform.Raylib.Window;
using Quelvar.Platform.Rendering;
using Quelvar.Platform.Timing;
using Raylib_cs;
using App = Quelvar.Platform.Application.Application;
using Rl = Raylib_cs.Raylib;

namespace Quelvar.Platform.Raylib;

/// <summary>
/// The native window and its frame loop. Attached to an engine, every frame runs: input (raylib
/// polled it when the previous frame was presented, and its key presses are copied then; F11
/// toggles fullscreen here), the engine's
/// frame (clock, callbacks, routines, destruction), then drawing: <see cref="DrawPasses"/> in
/// order at the framebuffer's pixel size, the 3D scene first; then end-of-frame routines,
/// pending screenshots, and presentation. Opening fails with
/// <see cref="DisplayUnavailableException"/> when there is no display.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    /// <summary>The longest frame time the game is given, in seconds.</summary>
    public const double MaxFrameTime = 0.1;

    private readonly SceneDrawPass scenePass;
    private readonly ScreenSaverInhibitor screenSaver = new();
    private readonly List<IDrawPass> drawPasses = new();
    private readonly FramePacing pacing;
    private Engine? engine;
    private bool drawing;
    private bool presentedOnce;
    private bool closeRequested;
    private bool disposed;
    private WindowPlacement windowed;

    public RaylibHost(WindowOptions? options = null)
    {
        options ??= new WindowOptions();
        if (!DisplayProbe.IsDisplayAvailable(out var reason)) throw new DisplayUnavailableException(reason);

        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;

        // A remembered place is fitted onto the monitors once the window exists to ask them; until then it has the default size.
        var width = Math.Max(options.Width, 120);
        var height = Math.Max(options.Height, 160);
        // The fonts need no window: the UI's first atlas is rasterised on a worker while the window opens.
        Fonts = new FontLibrary(options.FontPath);
        UiFonts.PrepareReference(Fonts);
        try
        {
            Open(width, height, options.Title, flags | (options.Msaa ? ConfigFlags.HiddenWindow : 0));
        }
        catch (DisplayUnavailableException)
        {
            Fonts.Dispose();
            throw;
        }

        Renderer = GraphicsRenderer.Name();
        var software = GraphicsRenderer.IsSoftware(Renderer);
        if (options.Msaa && !software)
        {
            // Multisampling belongs to the window's framebuffer, so a GPU gets a new window that has it.
            Rl.CloseWindow();
            Open(width, height, options.Title, flags | ConfigFlags.Msaa4xHint);
            Multisampled = true;
        }
        else if (options.Msaa)
        {
            Rl.ClearWindowState(ConfigFlags.HiddenWindow);
        }

        Log.Info($"Renderer: {Renderer ?? "unknown"}{(Multisampled ? ", 4x multisampling" : software ? " (software: no multisampling)" : string.Empty)}.");

        Rl.SetWindowMinSize(120, 160);
        Rl.SetExitKey(KeyboardKey.Null);
        var refreshRate = Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor());
        pacing = new FramePacing(options.VSync, refreshRate, software, options.TargetFps);
        Rl.SetTargetFPS(pacing.Cap);
        if (options.TargetFps is null && !pacing.Probing) Log.Info($"Frames capped at {pacing.Cap} per second ({(!options.VSync ? "vsync off" : refreshRate <= 0 ? "the monitor reports no refresh rate" : "software renderer")}).");
        if (options.Placement?.FitOnto(Screens()) is { } p)
        {
            Rl.SetWindowSize(Math.Max(p.Width, 120), Math.Max(p.Height, 160));
            Rl.SetWindowPosition(p.X, p.Y);
            if (p.Fullscreen) ToggleFullscreen();
        }

        windowed = CurrentWindowed();
        var shaderFolder = Path.Combine(AppContext.BaseDirectory, "Shaders");
        var sceneScale = software ? Math.Clamp(options.SoftwareSceneScale, 0.1f, 1f) : 1f;
        scenePass = new SceneDrawPass(shaderFolder, Fonts, sceneScale);
        if (sceneScale < 1f) Log.Info($"The 3D scene is drawn at {sceneScale:0.##} of the window's resolution (software renderer).");
        drawPasses.Add(scenePass);
    }

    /// <summary>The OpenGL renderer's name; null when the driver does not say.</summary>
    public string? Renderer { get; }

    /// <summary>True when the window's framebuffer is multisampled: only on a GPU, where it is cheap.</summary>
    public bool Multisampled { get; }

    /// <summary>The 3D scene's resolution as a fraction of the window's: below 1 only on a software renderer.</summary>
    public float SceneScale => scenePass.Scale;

    /// <summary>Draw passes in drawing order; the 3D scene is first, canvas passes go after it.</summary>
    public IList<IDrawPass> DrawPasses => drawPasses;

    public FontLibrary Fonts { get; }

    public bool IsFullscreen => Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The window's place and size; while fullscreen, the windowed place it returns to.</summary>
    public WindowPlacement Placement
    {
        get => IsFullscreen ? windowed with { Fullscreen = true } : CurrentWindowed();
        set
        {
            if (IsFullscreen) ToggleFullscreen();
            Rl.SetWindowSize(Math.Max(value.Width, 120), Math.Max(value.Height, 160));
            Rl.SetWindowPosition(value.X, value.Y);
            windowed = CurrentWindowed();
            if (value.Fullscreen) ToggleFullscreen();
        }
    }

    public FrameInfo Frame => new(Rl.GetRenderWidth(), Rl.GetRenderHeight(), Rl.GetScreenWidth(), Rl.GetScreenHeight());

    /// <summary>True once the player closed the window, the game asked to quit, or <see cref="RequestClose"/> was called.</summary>
    public bool ShouldClose => closeRequested || App.IsQuitRequested || Rl.WindowShouldClose();

    /// <summary>Renderers the scene pass drew in the last frame.</summary>
    public int DrawnRenderers => scenePass.DrawnRenderers;

    public void RequestClose() => closeRequested = true;

    /// <summary>Switches between a borderless fullscreen window and the remembered windowed place.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen) windowed = CurrentWindowed();
        Rl.ToggleBorderlessWindowed();
    }

    /// <summary>
    /// Makes the engine's frames drive this window: input, drawing, capture and presentation. An
    /// engine attached before is let go.
    /// </summary>
    public void Attach(Engine target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Detach();
        engine = target;
        target.InputPhase += OnInput;
        target.DrawPhase += OnDraw;
        target.FrameEnded += OnFrameEnded;
    }

    public void Detach()
    {
        if (engine is null) return;
        engine.InputPhase -= OnInput;
        engine.DrawPhase -= OnDraw;
        engine.FrameEnded -= OnFrameEnded;
        engine = null;
    }

    /// <summary>Runs frames on real time until the window is closed or the game quits, then waits for the pending file writes.</summary>
    public void Run(IClock? clock = null)
    {
        var target = engine ?? throw new InvalidOperationException("Attach an engine before running the window.");
        clock ??= target.Clock;
        var last = clock.Now;
        while (!ShouldClose)
        {
            var now = clock.Now;
            // A stalled frame counts as a short one: the game slows down instead of jumping ahead.
            target.RunFrame((float)Math.Min(now - last, MaxFrameTime));
            last = now;
        }

        App.CompleteQuit();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Detach();

        if (drawing) Rl.EndDrawing();
        ScreenCapture.FailPending("the window was closed");
        scenePass.Dispose();
        screenSaver.Dispose();
        Fonts.Dispose();
        Rl.CloseWindow();
    }

    private void OnInput()
    {
        if (KeyPresses.Count(KeyboardKey.F11) % 2 == 1) ToggleFullscreen();
        screenSaver.Tick(Rl.GetTime());
    }

    private void OnDraw()
    {
        Rl.BeginDrawing();
        drawing = true;
        // The first frame (the splash) goes to the screen without waiting for a prepared font's upload.
        if (presentedOnce) Fonts.UploadPrepared();
        var frame = Frame;
        foreach (var pass in drawPasses)
        {
            try
            {
                pass.Draw(frame);
            }
            catch (Exception exception)
            {
                // One faulty pass must not leave the frame half begun; the others still draw.
                Log.Exception(exception);
            }
        }
    }

    private void OnFrameEnded()
    {
        if (!drawing) return;
        Rlgl.DrawRenderBatchActive();
        if (ScreenCapture.HasPending) ScreenCapture.CompletePending(FrameReader.Read());
        var presenting = Stopwatch.GetTimestamp();
        Rl.EndDrawing();
        presentedOnce = true;
        if (pacing.Probing && pacing.Observe(Stopwatch.GetElapsedTime(presenting).TotalSeconds))
        {
            Rl.SetTargetFPS(pacing.Cap);
            Log.Info(pacing.VSyncHonoured ? "Frames paced by vsync: the display holds each present until its refresh." : $"Frames capped at {pacing.Cap} per second: the display does not hold presents for vsync.");
        }
        drawing = false;
        KeyPresses.Read();
    }

    private static void Open(int width, int height, string title, ConfigFlags flags)
    {
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(width, height, title);
        if (!Rl.IsWindowReady()) throw new DisplayUnavailableException("The window could not be opened: the display offers no usable OpenGL 3.3 context.");
    }

    private static ScreenArea[] Screens()
    {
        var screens = new ScreenArea[Math.Max(Rl.GetMonitorCount(), 0)];
        for (var i = 0; i < screens.Length; i++)
        {
            var position = Rl.GetMonitorPosition(i);
            screens[i] = new ScreenArea((int)position.X, (int)position.Y, Rl.GetMonitorWidth(i), Rl.GetMonitorHeight(i));
        }

        return screens;
    }

    private static WindowPlacement CurrentWindowed()
    {
        var position = Rl.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight(), false);
    }
}
