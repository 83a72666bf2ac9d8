using System.Diagnostics;
using System.Runtime.InteropServices;
using Kestrune.Content;
using Kestrune.Content.City;
using Kestrune.Content.Traffic;
using Kestrune.Desktop.Audio;
using Kestrune.Desktop.Capture;
using Kestrune.Desktop.CommandLine;
using Kestrune.Desktop.Diagnostics;
using Kestrune.Desktop.Platform;
using Kestrune.Desktop.Rendering;
using Kestrune.Desktop.Services;
using Kestrune.Desktop.Text;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Services;
using Kestrune.Game.Settings;
using Raylib_cs;

namespace Kestrune.Desktop;

/// <summary>One desktop run: opens the window, runs the game frame by frame, and shuts everything down in reverse.</summary>
/// <remarks>Everything here runs on the main thread.</remarks>
internal sealed class DesktopApp : IDisposable
{
    public const int DefaultFrameRate = 60;
    private const string Title = "Kestrune";

    // A load shorter than this shows no loading screen: the window simply opens on the game.
    private static readonly TimeSpan LoadingScreenDelay = TimeSpan.FromSeconds(0.5);

    // Of each frame while the city is built behind the title: the rest of the frame merges and uploads what came in.
    private static readonly TimeSpan BehindTitleBudget = TimeSpan.FromMilliseconds(8);

    // Over the last picture while the game stands still in the background.
    private static readonly Raylib_cs.Color BackgroundVeil = new(0, 0, 0, 110);

    private readonly LaunchOptions options;
    private readonly StandardErrorLog log;
    private readonly FrameMeter meter;
    private readonly DebugOverlay overlay = new();
    private readonly UI.UiDrawer ui = new();
    private readonly TemplatePictureRenderer pictures = new();
    private DesktopServices? services;
    private WindowSettings? window;
    private GameLoop? loop;
    private SceneRenderer? renderer;
    private UiFont? font;
    private AdvertOverlay? adverts;
    private AudioOutput? audio;
    private bool windowOpen;
    private volatile bool quitRequested;
    private readonly FramePacer pacer = new();
    private StagedLoad? load;
    private PreparedCity? preparedCity;
    private readonly BackgroundState background = new();
    private readonly long started = Stopwatch.GetTimestamp();
    private int drawFailures;
    // The file asked for with --screenshot was not made: the run did not do what it was asked.
    private bool screenshotFailed;

    private DesktopApp(LaunchOptions options, StandardErrorLog log, Action<FrameCost>? frameCost)
    {
        this.options = options;
        this.log = log;
        var capacity = options.Frames is int n ? Math.Clamp(n, 1, 1_000_000) : 36_000;
        meter = new FrameMeter(capacity, frameCost);
    }

    /// <param name="loadContent">What builds the scene; the game's content unless a probe brings its own.</param>
    /// <param name="quit">Ends the run as closing the window would, for a host that runs the game in its own process.</param>
    /// <param name="frameCost">Hears what each frame cost, for a host that measures the game.</param>
    public static int Run(LaunchOptions options, Action<GameLoop>? loadContent = null, CancellationToken quit = default,
        Action<FrameCost>? frameCost = null)
    {
        var paths = ConfigPaths.Resolve(options.ProfileDirectory, options.SettingsFile);
        using var bootLog = new StandardErrorLog();
        paths.TryCreateDirectory(bootLog);
        // Before anything is written there: a second game on the profile leaves it as the first one has it.
        var guard = ProfileLock.TryTake(paths.Directory, out var profileLock, out var holder, out var lockProblem);
        if (guard == ProfileLock.Outcome.HeldByAnother)
        {
            Console.Error.WriteLine("kestrune: " + ProfileLock.InUse(paths.Directory, holder));
            return Program.ExitUsage;
        }
        using var ownProfile = profileLock;
        using var log = new StandardErrorLog(paths.LogFile);
        if (guard == ProfileLock.Outcome.Unavailable)
        {
            log.Write(LogLevel.Warning, $"the profile {paths.Directory} cannot be locked ({lockProblem}); a second game on it is not stopped");
        }
        using var app = new DesktopApp(options, log, frameCost);
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, app.OnSignal);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, app.OnSignal);
        using var quitting = quit.Register(() => app.quitRequested = true);
        try
        {
            app.Start(paths, prepareCity: loadContent is null);
            app.Load(loadContent);
            app.RunFrames();
            return app.screenshotFailed ? Program.ExitFailure : Program.ExitOk;
        }
        catch (Exception e)
        {
            log.Write(LogLevel.Error, "kestrune stopped by an unexpected failure: " + e);
            return Program.ExitFailure;
        }
    }

    /// <summary>Time since the process was started, the runtime's own start included.</summary>
    private static double SinceLaunchMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Quit through the loop, so the store is saved.
        context.Cancel = true;
        quitRequested = true;
    }

    /// <param name="prepareCity">Put the game's city together on a worker while the window opens.</param>
    private void Start(ConfigPaths paths, bool prepareCity)
    {
        var seed = options.Seed ?? Environment.TickCount;
        log.Write(LogLevel.Info, $"kestrune starting: seed {seed}, folder {paths.Directory}, {options.Width}x{options.Height}{(options.Fullscreen ? " fullscreen" : "")}{(options.Touch ? ", touch" : "")}");

        RaylibLogBridge.Attach(log);
        RaylibLogBridge.SetLevel(TraceLogLevel.Info);
        // The store first: the window opens at the size, place and mode it had last time.
        services = DesktopServices.Create(options, paths, log);
        var quality = StoreQuality(services.Preferences);
        if (prepareCity)
        {
            preparedCity = PreparedCity.Start(quality);
        }
        window = new WindowSettings(services.Preferences, log);
        var (width, height) = window.StartSize(options);
        // No MSAA: it costs two thirds of the frame rate on a software renderer.
        Raylib.SetConfigFlags(window.StartFlags());
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened");
        }
        windowOpen = true;
        RaylibLogBridge.SetLevel(TraceLogLevel.Warning);
        // Escape belongs to the game (it pauses); closing is the window's close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        Input.WindowMouseEvents.Install(log);
        Input.WindowKeyFilter.Install(log);
        Raylib.SetWindowMinSize(CommandLineParser.MinSide, 240);
        window.AfterOpen(options);
        var monitor = Raylib.GetCurrentMonitor();
        services.Services.DisplayModes = Platform.DisplayModes.Read(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        // The game paces its own frames (raylib's wait starts after the present, so every change in a frame's cost
        // would reach the screen as uneven frames).
        Raylib.SetTargetFPS(0);
        pacer.SetRate(options.FrameCap ?? window.FrameCap);

        renderer = SceneRenderer.TryCreate();
        if (renderer is null)
        {
            log.Write(LogLevel.Error, "render: the scene shader did not compile; the 3D view is not drawn");
        }
        font = UiFont.Load(message => log.Write(LogLevel.Warning, message));

        adverts = new AdvertOverlay(services.Adverts);
        if (renderer is not null)
        {
            renderer.Quality = quality;
        }
        loop = new GameLoop(new StopwatchClock(), services.Services, seed);
        audio = AudioOutput.Open(AudioEngine.For(loop), log);
        AudioEngine.For(loop).Output = audio;
    }

    /// <summary>A preset asked for on the command line is stored as the settings' choice; the city and the renderer follow the stored one.</summary>
    private GraphicsQuality StoreQuality(IPreferences store)
    {
        if (options.Quality is { } asked)
        {
            PlayerSettings.Quality.Write(store, asked);
        }
        var quality = PlayerSettings.Quality.Read(store);
        log.Write(LogLevel.Info, $"graphics quality: {quality}");
        return quality;
    }

    /// <summary>
    /// Builds the scene up to the title a step at a time; the game's city follows behind the title, in pieces, from
    /// the first frame on (<see cref="ContinueLoad"/>). Once the run is half a second old, the loading screen is drawn
    /// between steps, each a paced frame of its own, so a long load before the title shows progress and stays live.
    /// </summary>
    /// <param name="loadContent">A probe's own scene, loaded as one step with its static tiles; null for the game's content.</param>
    private void Load(Action<GameLoop>? loadContent)
    {
        var loop = this.loop!;
        List<LoadStep> steps;
        if (loadContent is null)
        {
            steps = [.. GameContent.LoadSteps(loop, options.Mission, preparedCity, options.TrafficDensity ?? TrafficDensity.Usual)];
        }
        else
        {
            // A probe's loader mostly loads the game's content too, so it weighs as much.
            steps = [new LoadStep("scene", 250f, () => loadContent(loop))];
            if (renderer is { } scene)
            {
                steps.Add(new LoadStep("static tiles", 70f, () => scene.MergeStatic(loop)));
            }
        }
        var load = this.load = new StagedLoad(steps);
        while (!load.NextIsBehind)
        {
            if (Stopwatch.GetElapsedTime(started) >= LoadingScreenDelay)
            {
                Raylib.BeginDrawing();
                LoadingScreen.Draw(font!, load.Progress, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                Raylib.EndDrawing();
            }
            // A close or a signal meanwhile quits from what is built so far, through the usual quit.
            if (load.Done || quitRequested || Raylib.WindowShouldClose())
            {
                break;
            }
            load.RunNext();
        }
        log.Write(LogLevel.Info, $"load: {load.Summary()}; {(load.Done ? "done" : "the title is ready")} {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms after the start");
        if (options.TrafficDensity is { } density)
        {
            // The game's content sets it as its traffic goes in; a probe's scene is all in before its first frame,
            // whose start hooks place the traffic.
            if (loadContent is not null)
            {
                TrafficDensity.Scale(loop, density);
            }
            log.Write(LogLevel.Info, $"traffic: {density} times the usual density asked for");
        }
        if (load.Done)
        {
            this.load = null;
        }
        // The load was no frame: the first one plays only its own time, not a burst of fixed steps.
        loop.RestartFrameClock();
    }

    /// <summary>A slice of the city behind the title; once it is all in, the load is logged and dropped.</summary>
    private void ContinueLoad()
    {
        if (load is null)
        {
            return;
        }
        if (!load.Done)
        {
            load.RunFor(BehindTitleBudget);
        }
        if (load.Done)
        {
            log.Write(LogLevel.Info, $"load behind the title: {load.Summary()}; the city is ready {SinceLaunchMs():F0} ms after launch");
            meter.LoadEnded();
            load = null;
            preparedCity = null;
        }
    }

    private void RunFrames()
    {
        var loop = this.loop!;
        var frame = 0;
        var target = options.Frames;
        while (!quitRequested)
        {
            if (Raylib.WindowShouldClose())
            {
                log.Write(LogLevel.Info, "the window was closed");
                break;
            }
            meter.BeginFrame();
            HandleWindowKeys();
            window!.Update(loop);
            pacer.SetRate(options.FrameCap ?? window.FrameCap);
            // In the background the game stands still; its last picture is still drawn, dimmed, at the usual pace.
            var away = TrackBackground(loop);
            // The first frame is the title alone; after it, the city comes in before each frame, so what came in
            // runs its start hooks in that frame's own pass.
            if (frame > 0)
            {
                ContinueLoad();
            }
            if (!away)
            {
                Engine.UI.Screen.SetSize(loop, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                loop.Frame();
                audio!.Pump(loop.Time.UnscaledDeltaTime);
            }

            frame++;
            var lastFrame = target is int n && frame >= n;
            meter.BeginDraw();
            Raylib.BeginDrawing();
            Draw(loop);
            if (away)
            {
                Raylib.DrawRectangle(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), BackgroundVeil);
            }
            services!.ScreenCapture.WritePending();
            Image shot = default;
            var wantShot = lastFrame && options.ScreenshotFile is not null;
            if (wantShot)
            {
                shot = ScreenGrab.Grab();
            }
            meter.EndWork();
            if (pacer.Paces)
            {
                // The picture is finished before the wait, so it reaches the screen at the deadline.
                GpuFinish.Run();
                meter.Ready();
                pacer.WaitForDeadline();
            }
            var presenting = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            pacer.Presented(Stopwatch.GetTimestamp() - presenting, window.VSync && Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()) >= pacer.Rate - 1);

            if (wantShot)
            {
                screenshotFailed = !ScreenGrab.Write(shot, options.ScreenshotFile!, log);
                Raylib.UnloadImage(shot);
            }
            if (frame == 1)
            {
                log.Write(LogLevel.Info, $"first frame drawn {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms after the start, first interactive {SinceLaunchMs():F0} ms after launch");
                // The first frame runs the title's start hooks; it is loading too, not time to catch up with a burst
                // of fixed steps, nor a frame behind the pace.
                loop.RestartFrameClock();
                pacer.Restart();
            }
            meter.EndFrame(renderer is null ? 0 : renderer.Stats.StaticTriangles + renderer.Stats.DynamicTriangles);
            if (lastFrame)
            {
                log.Write(LogLevel.Info, $"ran the {frame} frames asked for");
                break;
            }
            if (loop.QuitRequested)
            {
                log.Write(LogLevel.Info, "quit from the game's menu");
                break;
            }
        }

        loop.Quit();
        var store = services!.Preferences;
        if (store.IsPersistent && !store.HasUnsavedChanges)
        {
            log.Write(LogLevel.Info, "quit: the store is saved");
        }
        else
        {
            log.Write(LogLevel.Warning, $"quit: the store could not be written to {store.FilePath}; this run's changes are lost");
        }
        LogSummary();
    }

    private void Draw(GameLoop loop)
    {
        // Moving bodies and the camera are drawn between their last two fixed steps; the simulation's poses come back after.
        using var drawn = loop.Interpolation.Drawn();
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        // The board's pictures wait for the city: the title, all there is to see until then, shows none.
        if (load is null)
        {
            pictures.RenderPending(loop);
        }
        // The interface's new pieces are drawn off screen before the view, not in the middle of its frame.
        ui.Prepare(loop, font!, log);
        if (renderer is not null)
        {
            try
            {
                renderer.Draw(loop, width, height);
            }
            catch (Exception e)
            {
                // A fault in one frame's drawing costs that frame's 3D view, not the game; said once.
                if (drawFailures++ == 0)
                {
                    log.Write(LogLevel.Error, "render: drawing the scene failed: " + e);
                }
            }
        }
        else
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }
        ui.Draw(loop, font!, log);
        if (options.Touch)
        {
            TiltIndicator.Draw(services!.Input.Accelerometer.X, width);
        }
        if (options.DebugOverlay && renderer is not null)
        {
            overlay.Draw(font!, renderer.Stats, Raylib.GetFrameTime() * 1000.0, meter.LastWorkMs);
        }
        // Last, so an advert covers the scene and the interface.
        adverts?.Draw(font!, width, height);
    }

    /// <summary>The full-screen key, as bound (F11 unless the player chose another), seen in the last frame's input.</summary>
    private void HandleWindowKeys()
    {
        if (loop is not null && loop.InputState.WasPressed(Engine.Input.Key.F11))
        {
            window!.ToggleFullscreen();
        }
    }

    /// <summary>A minimised window, or one that lost its focus, counts as the application going to the background.</summary>
    /// <returns>Whether the application is in the background now.</returns>
    private bool TrackBackground(GameLoop loop)
    {
        if (background.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()))
        {
            var away = background.InBackground;
            log.Write(LogLevel.Info, away ? "the window went to the background: the game stands still" : "the window is back: the game goes on");
            audio!.SetPaused(away);
            loop.SetApplicationPaused(away);
            pacer.Restart();
        }
        return background.InBackground;
    }

    private void LogSummary()
    {
        log.Write(LogLevel.Info, meter.TimesSummary());
        if (renderer is not null)
        {
            var s = renderer.Stats;
            log.Write(LogLevel.Info,
                $"render: {renderer.StaticTiles.MemberCount} static renderers merged into {renderer.StaticTiles.Tiles.Count} tiles in {renderer.StaticTiles.MergeMilliseconds:F0} ms; "
                + $"last frame {s.StaticChunksDrawn}/{s.StaticChunksTotal} tile meshes, {s.DynamicDrawn}/{s.DynamicTotal} moving renderers, {s.Triangles} triangles");
        }
        if (drawFailures > 1)
        {
            log.Write(LogLevel.Error, $"render: drawing the scene failed in {drawFailures} frames");
        }
        if (meter.AllocationSummary() is { } allocation)
        {
            log.Write(LogLevel.Info, allocation);
        }
    }

    public void Dispose()
    {
        audio?.Dispose();
        font?.Dispose();
        pictures.Dispose();
        renderer?.Dispose();
        services?.Dispose();
        if (windowOpen)
        {
            ui.Dispose();
            UI.PictureTextures.Shared.Dispose();
            Raylib.CloseWindow();
            windowOpen = false;
        }
    }
}
