using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.Tests.Game;

/// <summary>A publisher the tests drive: videos wait for the test to finish them, events are kept.</summary>
internal sealed class ScriptedPublisher : IPublisher
{
    public readonly List<string> Events = new();
    public Action<bool>? PendingVideo;
    public int Interstitials;
    public string? Cohort => null;
    public bool IsRewardedVideoAvailable { get; set; } = true;
    public bool AnalyticsConsent { get; set; } = true;
    public void ShowRewardedVideo(Action<bool> onDone) => PendingVideo = onDone;
    public void ShowInterstitial(Action onDone) { Interstitials++; Platform.Post(onDone); }
    public void GameStarted(string level) => Events.Add("start " + level);
    public void GameFinished(string level) => Events.Add("finish " + level);
    public void GameFinished(string level, bool complete, float score) => Events.Add((complete ? "won " : "lost ") + level);
    public void ShowPrivacySettings() => Events.Add("privacy");

    /// <summary>Ends the pending video as the network would, at a frame boundary.</summary>
    public void FinishVideo(bool watched)
    {
        var cb = PendingVideo ?? throw new InvalidOperationException("No video was asked for.");
        PendingVideo = null;
        Platform.Post(() => cb(watched));
    }
}

/// <summary>The main scene at a level, through its menu set-up, with a scripted publisher and finger.</summary>
internal sealed class ScreenFixture : IDisposable
{
    public readonly ScriptedPublisher Pub = new();

    public ScreenFixture(int level, int coins = 0, float unlock = 0f, IPublisher? publisher = null)
    {
        EngineLoop.ExceptionHandler = null;
        EngineLoop.Reset(7);
        Prefs.Store = new MemoryPrefsStore();
        GCM.cl = level;
        GCM.coinBalance = coins;
        SaveKeys.UnlockedItems.Set(unlock);
        Platform.Publisher = publisher ?? Pub;
        GameScenes.Register();
        Scenes.LoadNow(GameScenes.Main);
        Frames(2);
    }

    public Scene Scene => Scenes.Current!;
    public static CanvasScript Canvas => CanvasScript.inst!;
    public static InGameScript InGame => InGameScript.Instance!;
    public static GCM Gm => GCM.inst!;

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) EngineLoop.Step();
    }

    /// <summary>A press and release at a screen point, one frame each.</summary>
    public void Tap(Vector2 screenPoint)
    {
        EngineLoop.Step(new FingerSample { Down = true, Position = screenPoint });
        EngineLoop.Step(new FingerSample { Down = false, Position = screenPoint });
    }

    /// <summary>The screen point of a rectangle's centre.</summary>
    public static Vector2 CentreOf(UIRect r) => r.ScreenBounds.Center;

    public void StartPlay()
    {
        Tap(new Vector2(Screen.Width / 2f, Screen.Height * 0.6f));
        Frames(1);
    }

    public static int HapticsOf(HapticType type, int fromFrame)
    {
        int n = 0;
        for (var i = 0; i < HapticsDevice.LogCount; i++)
        {
            var r = HapticsDevice.GetLogged(i);
            if (r.Type == type && r.Frame >= fromFrame) n++;
        }
        return n;
    }

    public void Dispose()
    {
        Scenes.Unload();
        Prefs.Store = new MemoryPrefsStore();
        Platform.Publisher = new NullPublisher();
    }
}
