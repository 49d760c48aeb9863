namespace Gridiron.Engine;

/// <summary>
/// What the game asks of an advertising and analytics publisher. Our desktop stand-in serves it
/// honestly: nothing leaves the machine. Callbacks arrive on the main thread at a frame boundary.
/// </summary>
public interface IPublisher
{
    string? Cohort { get; }
    bool IsRewardedVideoAvailable { get; }
    /// <summary>Shows a rewarded video; onDone(true) when it was watched to the end.</summary>
    void ShowRewardedVideo(Action<bool> onDone);
    /// <summary>Shows an interstitial; onDone always runs.</summary>
    void ShowInterstitial(Action onDone);
    void GameStarted(string level);
    void GameFinished(string level);
    /// <summary>The finished event with its outcome; publishers that only count finishes may ignore it.</summary>
    void GameFinished(string level, bool complete, float score) => GameFinished(level);
    // Banner, cross-promotion and the medium rectangle show nothing on a desktop.
    void ShowBanner() { }
    void HideBanner() { }
    void ShowCrossPromo() { }
    void HideCrossPromo() { }
    void ShowMrec() { }
    void HideMrec() { }
    void ShowPrivacySettings();
    bool AnalyticsConsent { get; }
}

/// <summary>No adverts, no videos, nothing recorded: tests and benchmarks.</summary>
public sealed class NullPublisher : IPublisher
{
    public string? Cohort { get; set; }
    public bool IsRewardedVideoAvailable { get; set; }
    public void ShowRewardedVideo(Action<bool> onDone) => Platform.Post(() => onDone(false));
    public void ShowInterstitial(Action onDone) => Platform.Post(onDone);
    public void GameStarted(string level) { }
    public void GameFinished(string level) { }
    public void ShowPrivacySettings() { }
    public bool AnalyticsConsent => true;
}

/// <summary>Platform services the host plugs in: the publisher, the system language, posted callbacks.</summary>
public static class Platform
{
    private static readonly List<Action> Posted = new();
    private static readonly List<Action> Running = new();

    public static IPublisher Publisher { get; set; } = new NullPublisher();
    public static SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;
    public static bool IsAndroid => false;
    /// <summary>The development controls (level skips) show; set by the host from its command line.</summary>
    public static bool DevTools { get; set; }
    /// <summary>The game asked to end (its quit button); the host stops after the frame.</summary>
    public static bool QuitRequested { get; private set; }

    public static void RequestQuit() => QuitRequested = true;

    /// <summary>Runs action at the start of the next frame, on the main thread.</summary>
    public static void Post(Action action)
    {
        lock (Posted) Posted.Add(action);
    }

    internal static void RunPosted()
    {
        lock (Posted)
        {
            if (Posted.Count == 0) return;
            Running.AddRange(Posted);
            Posted.Clear();
        }
        foreach (var a in Running) a();
        Running.Clear();
    }

    internal static void Reset()
    {
        QuitRequested = false;
        lock (Posted) Posted.Clear();
    }
}
