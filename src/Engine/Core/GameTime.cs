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
    /// <summary>Scaled seconds since start.</summary>
    public static float Time { get; private set; }
    public static float UnscaledTime { get; private set; }
    public static int TargetFrameRate { get; set; } = 60;
    public static int VSyncCount { get; set; } = 1;

    internal static void Advance()
    {
        Frame++;
        Time += DeltaTime;
        UnscaledTime += FrameSeconds;
    }

    /// <summary>Back to frame 0 and scale 1; the engine does this when it starts.</summary>
    internal static void Reset()
    {
        Frame = 0;
        Time = 0;
        UnscaledTime = 0;
        TimeScale = 1f;
        TargetFrameRate = 60;
    }
}
