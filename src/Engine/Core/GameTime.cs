namespace Gridiron.Engine;

/// <summary>
/// The game clock. Time advances per frame, not by wall clock: every frame is 1/60 s
/// (times <see cref="TimeScale"/>), in the window and headless alike.
/// </summary>
public static class GameTime
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Frames completed since the engine started; the first frame is 1.</summary>
    public static int Frame { get; private set; }
    public static float TimeScale { get; set; } = 1f;
    public static float DeltaTime => FrameSeconds * TimeScale;
    public static float UnscaledDeltaTime => FrameSeconds;
    /// <summary>Smoothed frame time; with a fixed step it equals the step, scaled.</summary>
    public static float SmoothDeltaTime => DeltaTime;
    // Summed in double: a float total drifts by whole frames over a long session.
    private static double _time, _unscaledTime;

    /// <summary>Scaled seconds since start.</summary>
    public static float Time => (float)_time;
    public static float UnscaledTime => (float)_unscaledTime;
    public static int TargetFrameRate { get; set; } = 60;
    /// <summary>
    /// The game stands still: hosts run no game frames (no play, routines or timers), only the
    /// UI's input through <see cref="EngineLoop.StepUi"/>.
    /// </summary>
    public static bool Paused { get; set; }
    public static int VSyncCount { get; set; } = 1;

    internal static void Advance()
    {
        Frame++;
        _time += (double)FrameSeconds * TimeScale;
        _unscaledTime += 1.0 / 60.0;
    }

    /// <summary>Back to frame 0 and scale 1; the engine does this when it starts.</summary>
    internal static void Reset()
    {
        Frame = 0;
        _time = 0;
        _unscaledTime = 0;
        TimeScale = 1f;
        TargetFrameRate = 60;
        Paused = false;
    }
}
