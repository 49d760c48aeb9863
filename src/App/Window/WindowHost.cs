using System.Diagnostics;
using System.Numerics;
using Gridiron.App.Window.Ui;
using Gridiron.Engine;
using Gridiron.Game;
using Raylib_cs;

namespace Gridiron.App.Window;

/// <summary>No window could be opened; nothing was played.</summary>
public sealed class NoWindowException(string message) : Exception(message);

/// <summary>The desktop window: paces game frames, feeds input, draws the scene and the UI canvas.</summary>
public static class WindowHost
{
    public const string Title = "Gridiron Relay";
    public const string NoDisplayMessage = "cannot open a window: no display; run with --headless or under xvfb-run";
    private const float ShakePixels = 10f;

    /// <summary>The game view inside the window this frame; the UI canvas draws into it.</summary>
    public static ViewRect View { get; private set; } = new(0, 0, 540, 960);

    /// <summary>When set, gives each game frame's finger in place of the pointer (built-in player, replays).</summary>
    public static Func<FingerSample, FingerSample>? FingerSource { get; set; }

    private static Task<string?>? _renderer;

    /// <summary>
    /// Starts, on worker threads, what opening the window needs and can do without it: loading the
    /// GL driver to learn its renderer, and baking the font atlases. Called as early as a run
    /// knows it will open a window; <see cref="Open"/> waits for it.
    /// </summary>
    public static void Prepare()
    {
        UiFonts.BeginBake();
        _renderer ??= Task.Run(Antialiasing.RendererBeforeWindow);
    }

    public static int Run(GameSession session, WindowSettings settings)
    {
        // Xlib is not used from two threads at once: the driver probe ends before the display check.
        Prepare();
        _renderer!.Wait();
        if (!DisplayProbe.CanOpenWindow()) throw new NoWindowException(NoDisplayMessage);
        using var window = Open(settings);
        return window.Play(session, settings);
    }

    /// <summary>The game's window and framebuffer, without the rest of <see cref="Open"/> (the render bench draws in it).</summary>
    internal static (string? Renderer, bool Msaa) InitWindow(int width, int height, string title, AntialiasMode antialias, bool verbose = false)
    {
        Prepare();
        bool msaa = Antialiasing.WantsMsaa(antialias, _renderer!.Result);
        // Always run: raylib otherwise blocks in its input poll while minimised, and the pause never sees it.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
        WindowStartLog.Begin(verbose);
        Raylib.InitWindow(width, height, title);
        WindowStartLog.End();
        // Any further raylib call would crash without a window.
        if (!Raylib.IsWindowReady()) throw new NoWindowException(NoDisplayMessage);
        var renderer = Antialiasing.CurrentRenderer();
        Antialiasing.EndProbe();
        return (renderer, msaa);
    }

    /// <summary>
    /// Opens the window, the sound device and the renderer. One per process: raylib does not
    /// survive closing its window and opening another. The caller owns the thread it is opened on.
    /// </summary>
    internal static OpenWindow Open(WindowSettings settings)
    {
        PreviewScene.Register();
        Prepare();
        var log = settings.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning;
        Raylib.SetTraceLogLevel(log);
        var (glRenderer, msaa) = InitWindow(settings.Width, settings.Height, Title, settings.Antialias, settings.Verbose);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowState.MinWidth, WindowState.MinHeight);
        var icon = Icon.Make();
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
        var p = Raylib.GetWindowPosition();
        var mode = new WindowMode(new WindowState((int)p.X, (int)p.Y, settings.Width, settings.Height, false));
        if (settings.Restore is { } r)
        {
            if (WindowMode.OnSomeMonitor(r.X, r.Y)) Raylib.SetWindowPosition(r.X, r.Y);
            if (r.Fullscreen) mode.Toggle();
        }

        // The sound library's device probe is its own business; our line says when there is no device.
        if (!settings.Verbose)
        {
            AlsaLog.Mute();
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
        }
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(log);
        RaylibAudioOutput? audio = null;
        if (Raylib.IsAudioDeviceReady()) audio = new RaylibAudioOutput();
        else Console.WriteLine("no sound device; playing silently");

        var renderer = new SceneRenderer(glRenderer);
        UiPainter.Load();
        return new OpenWindow(renderer, audio, mode) { Renderer = glRenderer, Msaa = msaa };
    }

    internal sealed class OpenWindow : IDisposable
    {
        private readonly SceneRenderer _renderer;
        private readonly RaylibAudioOutput? _audio;

        public OpenWindow(SceneRenderer renderer, RaylibAudioOutput? audio, WindowMode mode) { _renderer = renderer; _audio = audio; Mode = mode; }

        public WindowMode Mode { get; }
        public string? Renderer { get; init; }
        public bool Msaa { get; init; }

        /// <summary>Runs a session until it quits, the window closes or its frame count is reached.</summary>
        public int Play(GameSession session, WindowSettings settings)
        {
            if (settings.Scene is { } name)
            {
                if (!Scenes.IsRegistered(name))
                {
                    Console.Error.WriteLine($"no scene named '{name}'");
                    return 1;
                }
                Scenes.LoadNow(name);
            }
            // One window serves many runs in the tests: take the size this run asks for.
            if (!Mode.Fullscreen && (Raylib.GetScreenWidth() != settings.Width || Raylib.GetScreenHeight() != settings.Height))
                Raylib.SetWindowSize(settings.Width, settings.Height);
            if (_audio is not null) Audio.Output = _audio;
            var printed = FrameCost.FromEnvironment();
            var cost = settings.Stats ?? printed;
            if (cost != null) { cost.Renderer = Renderer; cost.Msaa = Msaa; }
            try { return Loop(session, settings, _renderer, _audio, Mode, cost); }
            finally
            {
                if (printed != null) cost!.Print(Console.Out);
                Audio.Output = new SilentAudioOutput();
                GameTime.Paused = false;
                if (settings.StateDirectory is { } dir && !Mode.State().Save(dir))
                    Console.Error.WriteLine($"could not remember the window in {Path.Combine(dir, WindowState.FileName)}");
            }
        }

        public void Dispose()
        {
            UiPainter.Unload();
            PreviewScene.Unload();
            _renderer.Dispose();
            _audio?.Dispose();
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
        }
    }

    private static int Loop(GameSession session, WindowSettings settings, SceneRenderer renderer, RaylibAudioOutput? audio, WindowMode mode, FrameCost? cost)
    {
        var pacer = new FramePacer();
        var finger = new FingerQueue();
        var input = new WindowInput(finger);
        var buttons = new UiFocus();
        var focus = new FocusWatch();
        var clock = Stopwatch.StartNew();
        var shots = settings.ShotsAtRelease is { } shotDir ? new ReleaseShots(shotDir) : null;
        // Under automation every drawn frame is exactly one game frame, so runs repeat exactly.
        bool lockstep = settings.Frames is not null;
        int startFrame = session.Frame;
        // The last scene that has run a frame. A load commits at the end of a step, and until its
        // first frame a new scene stands as built: development buttons up, camera at the origin.
        Scene? ran = null;
        // A virtual display reports no rate: draw at the game's own.
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        double refresh = hz >= 30 ? Math.Min(hz, 240) : 60;
        double drawInterval = 1.0 / refresh;
        double last = clock.Elapsed.TotalSeconds;
        // raylib keeps the last poll's close flag: a run after another in the same window starts afresh.
        Raylib.PollInputEvents();
        input.Poll(ViewRect.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), last);

        while (true)
        {
            var view = ViewRect.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Screen.Width = view.Width;
            Screen.Height = view.Height;
            View = view;
            if (input.CloseRequested || session.QuitRequested) break;
            if (WindowInput.Take(ref input.FullscreenRequested)) mode.Toggle();
            if (WindowInput.Take(ref input.MuteRequested)) PausePanel.ToggleSound();
            if (WindowInput.Take(ref input.PauseRequested))
            {
                if (GameTime.Paused) PausePanel.Close();
                else PausePanel.Open();
            }
            // Looking away pauses a person's game; automated runs keep their frame count.
            if (focus.LookedAway(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), clock.Elapsed.TotalSeconds) && !lockstep && !GameTime.Paused)
                PausePanel.Open();

            double now = clock.Elapsed.TotalSeconds;
            int steps = lockstep ? 1 : pacer.Advance(now - last);
            last = now;
            bool done = false;
            for (var i = 0; i < steps; i++)
            {
                var sample = finger.Take();
                if (GameTime.Paused)
                {
                    session.StepPaused(sample);
                    if (session.QuitRequested) break;
                    continue;
                }
                Keys.FeverShortcutPressed = WindowInput.Take(ref input.FeverRequested);
                if (FingerSource is { } source) sample = source(sample);
                var running = Scene.Current;
                session.Step(sample);
                shots?.AfterStep();
                ran = running;
                Keys.FeverShortcutPressed = false;
                if (settings.Frames is { } n && session.Frame - startFrame >= n) { done = true; break; }
                if (session.QuitRequested) break;
            }
            audio?.Update();
            if (Scene.Current != ran && !GameTime.Paused && !done)
            {
                // Keep the last picture up rather than show a scene before its first frame.
                if (lockstep) { Raylib.PollInputEvents(); input.Poll(view, clock.Elapsed.TotalSeconds); }
                else WaitForNextFrame(clock, now + drawInterval, input, view);
                continue;
            }

            cost?.Begin();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            var shaken = Shake(view);
            renderer.Draw(shaken, view, Raylib.GetScreenHeight());
            if (Scene.Current?.Name == PreviewScene.Name) PreviewScene.DrawOverlay(view);
            UiPainter.Draw(view);
            buttons.Update(UiPainter.LastNodes, input.FocusStep, (float)view.Width * view.Height);
            input.FocusStep = 0;
            if (WindowInput.Take(ref input.TapFocusRequested) && buttons.TryCentre(out var at)) input.Tap(at);
            if (input.KeysActive) DrawFocus(buttons, view);
            shots?.AfterDraw();
            if (WindowInput.Take(ref input.ShotRequested))
            {
                var path = Screenshots.NextPath();
                Console.WriteLine(Screenshots.Write(path) ? $"screenshot saved to {path}" : $"could not write a screenshot to {path}");
            }
            if (done && settings.ScreenshotPath is { } shot && !Screenshots.Write(shot))
            {
                Console.Error.WriteLine($"could not write a screenshot to {shot}");
                Raylib.EndDrawing();
                return 1;
            }
            Raylib.EndDrawing();
            cost?.End();
            UiFonts.UploadAhead();
            // EndDrawing polls as well: read it now, before the pacer's next poll replaces what it saw.
            input.Poll(view, clock.Elapsed.TotalSeconds);
            if (done) return 0;
            if (!lockstep) WaitForNextFrame(clock, now + drawInterval, input, view);
        }
        if (settings.ScreenshotPath is not null) Console.Error.WriteLine("the window closed before the last frame; no screenshot written");
        return 0;
    }

    /// <summary>Sleeps until the next drawn frame is due, polling input meanwhile so short taps are seen.</summary>
    private static void WaitForNextFrame(Stopwatch clock, double due, WindowInput input, ViewRect view)
    {
        while (clock.Elapsed.TotalSeconds < due - 0.0015 && !input.CloseRequested)
        {
            Thread.Sleep(1);
            Raylib.PollInputEvents();
            input.Poll(view, clock.Elapsed.TotalSeconds);
        }
    }

    /// <summary>A ring round the button Enter would tap.</summary>
    private static void DrawFocus(UiFocus focus, ViewRect view)
    {
        if (focus.Focused is null) return;
        var b = focus.FocusedRect;
        const float pad = 8f;
        var ring = new Rectangle(b.X + view.X - pad, b.Y + view.Y - pad, b.Width + pad * 2, b.Height + pad * 2);
        Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.35f, 8, MathF.Max(3f, view.Width / 150f), new Color(255, 214, 58, 255));
        Raylib.EndScissorMode();
    }

    private static ViewRect Shake(ViewRect view)
    {
        float s = Math.Clamp(HapticsDevice.Shake, 0f, 1f);
        if (s <= 0.001f) return view;
        float t = GameTime.UnscaledTime * 60f;
        return view.Offset((int)MathF.Round(MathF.Sin(t * 1.7f) * s * ShakePixels), (int)MathF.Round(MathF.Cos(t * 2.3f) * s * ShakePixels));
    }
}
