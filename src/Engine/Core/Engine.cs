namespace Gridiron.Engine;

/// <summary>
/// Drives frames. The window host and the headless host both call <see cref="Step"/> once per
/// 1/60 s game frame; nothing else advances the game.
/// </summary>
public static class EngineLoop
{
    /// <summary>Called after the input is fed and before the scene runs (the UI's hit testing).</summary>
    public static event Action? BeforeFrame;
    /// <summary>Called after the scene ran and before a pending scene load.</summary>
    public static event Action? AfterFrame;

    /// <summary>
    /// Where a host collects exceptions thrown by callbacks and routines; the frame then goes on.
    /// Null (tests) lets them propagate.
    /// </summary>
    public static Action<Exception>? ExceptionHandler { get; set; }

    /// <summary>True while the scene's callbacks run.</summary>
    public static bool InFrame { get; private set; }

    internal static bool Report(Exception ex)
    {
        var h = ExceptionHandler;
        if (h is null) return false;
        h(ex);
        return true;
    }

    /// <summary>Fresh clock, input and random source; for a new process or a test.</summary>
    public static void Reset(int seed)
    {
        InFrame = false;
        Scenes.Unload();
        Scenes.ResetState();
        GameTime.Reset();
        Finger.Reset();
        Platform.Reset();
        RenderSettings.Reset();
        HapticsDevice.Clear();
        Rng.Seed(seed);
    }

    /// <summary>One game frame with this finger sample.</summary>
    public static void Step(in FingerSample finger)
    {
        Finger.Feed(finger);
        GameTime.Advance();
        Platform.RunPosted();
        BeforeFrame?.Invoke();
        InFrame = true;
        try { Scene.Current?.RunFrame(); }
        finally { InFrame = false; }
        AfterFrame?.Invoke();
        Scenes.CommitPending();
    }

    public static void Step() => Step(default);

    /// <summary>
    /// While the game is paused: the finger reaches the UI and nothing else runs (no clock, no
    /// posted callbacks, no scene). The play's own finger comes back with the next <see cref="Step"/>,
    /// so a pause leaves no trace in what the game saw.
    /// </summary>
    public static void StepUi(in FingerSample finger)
    {
        Finger.FeedAside(finger);
        UiSystem.ProcessInput();
    }
}
