using System.Diagnostics;
using System.Numerics;
using Gridiron.App.Window.Ui;
using Gridiron.Engine;
using Raylib_cs;

namespace Gridiron.App.Window;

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

    public static int Run(GameSession session, WindowSettings settings)
    {
        if (!DisplayProbe.CanOpenWindow())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 1;
        }
        using var window = Open(settings);
        return window.Play(session, settings);
    }

    /// <summary>
    /// Opens the window, the sound device and the renderer. One per process: raylib does not
    /// survive closing its window and opening another. The caller owns the thread it is opened on.
    /// </summary>
    internal static OpenWindow Open(WindowSettings settings)
    {
        PreviewScene.Register();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(settings.Width, settings.Height, Title);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        var icon = Icon.Make();
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);

        // raylib's own warning would make a second line; ours says it once.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibAudioOutput? audio = null;
        if (Raylib.IsAudioDeviceReady()) audio = new RaylibAudioOutput();
        else Console.WriteLine("no sound device; playing silently");

        var renderer = new SceneRenderer();
        UiPainter.Load();
        return new OpenWindow(renderer, audio);
    }

    internal sealed class OpenWindow : IDisposable
    {
        private readonly SceneRenderer _renderer;
        private readonly RaylibAudioOutput? _audio;

        public OpenWindow(SceneRenderer renderer, RaylibAudioOutput? audio) { _renderer = renderer; _audio = audio; }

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
            if (_audio is not null) Audio.Output = _audio;
            try { return Loop(session, settings, _renderer, _audio); }
            finally { Audio.Output = new SilentAudioOutput(); }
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

    private static int Loop(GameSession session, WindowSettings settings, SceneRenderer renderer, RaylibAudioOutput? audio)
    {
        var cost = FrameCost.FromEnvironment();
        try { return Loop(session, settings, renderer, audio, cost); }
        finally { cost?.Print(Console.Out); }
    }

    private static int Loop(GameSession session, WindowSettings settings, SceneRenderer renderer, RaylibAudioOutput? audio, FrameCost? cost)
    {
        var pacer = new FramePacer();
        var finger = new FingerQueue();
        var clock = Stopwatch.StartNew();
        // Under automation every drawn frame is exactly one game frame, so runs repeat exactly.
        bool lockstep = settings.Frames is not null;
        int startFrame = session.Frame;
        // A virtual display reports no rate: draw at the game's own.
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        double refresh = hz >= 30 ? Math.Min(hz, 240) : 60;
        double drawInterval = 1.0 / refresh;
        double last = clock.Elapsed.TotalSeconds;

        while (!Raylib.WindowShouldClose() && !session.QuitRequested)
        {
            var view = ViewRect.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Screen.Width = view.Width;
            Screen.Height = view.Height;
            View = view;
            Sample(finger, view);
            if (_fullscreenRequested) { _fullscreenRequested = false; Raylib.ToggleBorderlessWindowed(); }

            double now = clock.Elapsed.TotalSeconds;
            int steps = lockstep ? 1 : pacer.Advance(now - last);
            last = now;
            bool done = false;
            for (var i = 0; i < steps; i++)
            {
                Keys.FeverShortcutPressed = _feverRequested || session.Frame - startFrame == ScriptedFeverFrame;
                _feverRequested = false;
                var sample = finger.Take();
                if (FingerSource is { } source) sample = source(sample);
                session.Step(sample);
                Keys.FeverShortcutPressed = false;
                if (settings.Frames is { } n && session.Frame - startFrame >= n) { done = true; break; }
                if (session.QuitRequested) break;
            }
            audio?.Update();

            cost?.Begin();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            var shaken = Shake(view);
            renderer.Draw(shaken, view, Raylib.GetScreenHeight());
            if (Scene.Current?.Name == PreviewScene.Name) PreviewScene.DrawOverlay(view);
            UiPainter.Draw();
            if (_shotRequested)
            {
                _shotRequested = false;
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
            if (done) return 0;
            if (!lockstep) WaitForNextFrame(clock, now + drawInterval, finger, view);
        }
        if (settings.ScreenshotPath is not null) Console.Error.WriteLine("the window closed before the last frame; no screenshot written");
        return 0;
    }

    /// <summary>Sleeps until the next drawn frame is due, polling input meanwhile so short taps are seen.</summary>
    private static void WaitForNextFrame(Stopwatch clock, double due, FingerQueue finger, ViewRect view)
    {
        while (clock.Elapsed.TotalSeconds < due - 0.0015)
        {
            Thread.Sleep(1);
            Raylib.PollInputEvents();
            Sample(finger, view);
        }
    }

    // Keys seen at any poll, acted on by the next drawn or game frame.
    private static bool _shotRequested, _feverRequested, _fullscreenRequested;
    // Automation presses "g" at this frame of the run (GR_FEVER_AT), so the fever can be filmed.
    private static readonly int ScriptedFeverFrame = int.TryParse(Environment.GetEnvironmentVariable("GR_FEVER_AT"), out var f) ? f : -1;

    private static void Sample(FingerQueue finger, ViewRect view)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) _fullscreenRequested = true;
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) _shotRequested = true;
        if (Raylib.IsKeyPressed(KeyboardKey.G)) _feverRequested = true;
        int touches = Raylib.GetTouchPointCount();
        Vector2 p;
        bool down;
        if (touches > 0)
        {
            p = Raylib.GetTouchPosition(0);
            down = true;
        }
        else
        {
            p = Raylib.GetMousePosition();
            down = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        finger.Observe(down, new Vector2(p.X - view.X, p.Y - view.Y), touches);
    }

    private static ViewRect Shake(ViewRect view)
    {
        float s = Math.Clamp(HapticsDevice.Shake, 0f, 1f);
        if (s <= 0.001f) return view;
        float t = GameTime.UnscaledTime * 60f;
        return view.Offset((int)MathF.Round(MathF.Sin(t * 1.7f) * s * ShakePixels), (int)MathF.Round(MathF.Cos(t * 2.3f) * s * ShakePixels));
    }
}
