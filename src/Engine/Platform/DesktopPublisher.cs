using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Gridiron.Engine;

/// <summary>
/// The publisher on a desktop. There is no advertising network here: a rewarded video is the
/// game's own "sponsor break" card with a countdown, interstitials, banners and panels show
/// nothing, and the analytics events go to a JSON-lines file in the data folder and nowhere else.
/// Every callback is posted, so it arrives on the main thread at the start of a frame.
/// </summary>
public sealed class DesktopPublisher : IPublisher, IDisposable
{
    public const string EventLogName = "events.jsonl";
    /// <summary>How long a sponsor break runs before it counts as watched.</summary>
    public const int BreakFrames = 5 * 60;

    /// <summary>What the privacy screen says, line by line; the log's path follows it.</summary>
    public const string PrivacyText =
        "This game shows no adverts and sends\n" +
        "nothing over the network.\n" +
        "The sponsor breaks are the game's own cards.\n\n" +
        "Each level you start and finish is noted\n" +
        "in a file on this computer only:";

    private static readonly JsonEncodedText EventKey = JsonEncodedText.Encode("event"), LevelKey = JsonEncodedText.Encode("level"),
        CompleteKey = JsonEncodedText.Encode("complete"), ScoreKey = JsonEncodedText.Encode("score"), UtcKey = JsonEncodedText.Encode("utc");

    private readonly Action _tick;
    private readonly byte[] _logPathZ;
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private readonly Utf8JsonWriter _json;
    private Action<bool>? _breakDone;
    private bool _disposed;

    public DesktopPublisher(string dataFolder, string? cohort = null)
    {
        DataFolder = dataFolder;
        Cohort = cohort;
        _logPathZ = Encoding.UTF8.GetBytes(EventLogPath + "\0");
        _json = new Utf8JsonWriter(_line);
        _tick = Tick;
        EngineLoop.BeforeFrame += _tick;
    }

    public string DataFolder { get; }
    public string EventLogPath => Path.Combine(DataFolder, EventLogName);
    public string? Cohort { get; set; }
    /// <summary>Off with --no-rewarded, so the paths without a video can be played.</summary>
    public bool RewardedEnabled { get; set; } = true;
    public bool AnalyticsConsent => true;

    /// <summary>A sponsor break is on screen.</summary>
    public bool BreakShowing => _breakDone != null;
    /// <summary>Frames left before the break counts as watched; 0 while none shows.</summary>
    public int BreakFramesLeft { get; private set; }
    public int BreakSecondsLeft => (BreakFramesLeft + 59) / 60;
    public bool PrivacyShowing { get; private set; }

    public bool IsRewardedVideoAvailable => RewardedEnabled && !BreakShowing;

    public void ShowRewardedVideo(Action<bool> onDone)
    {
        if (!RewardedEnabled || BreakShowing)
        {
            Platform.Post(() => onDone(false));
            return;
        }
        _breakDone = onDone;
        BreakFramesLeft = BreakFrames;
    }

    /// <summary>The card's close button; closing before the countdown ends forfeits the reward.</summary>
    public void CloseBreak() => EndBreak(BreakFramesLeft <= 0);

    public void ShowInterstitial(Action onDone) => Platform.Post(onDone);

    public void GameStarted(string level) => Append("game_started", level, null, null);
    public void GameFinished(string level) => Append("game_finished", level, null, null);
    public void GameFinished(string level, bool complete, float score) => Append("game_finished", level, complete, score);

    public void ShowPrivacySettings() => PrivacyShowing = true;
    public void ClosePrivacySettings() => PrivacyShowing = false;


    private void Tick()
    {
        if (!BreakShowing) return;
        if (BreakFramesLeft > 0) BreakFramesLeft--;
        if (BreakFramesLeft == 0) EndBreak(true);
    }

    private void EndBreak(bool watched)
    {
        var done = _breakDone;
        if (done == null) return;
        _breakDone = null;
        BreakFramesLeft = 0;
        Platform.Post(() => done(watched));
    }

    private void Append(string name, string level, bool? complete, float? score)
    {
        // A level's last frame writes this line, so it reuses one buffer and one writer.
        _line.ResetWrittenCount();
        _json.Reset();
        _json.WriteStartObject();
        _json.WriteString(EventKey, name);
        _json.WriteString(LevelKey, level);
        if (complete is { } c) _json.WriteBoolean(CompleteKey, c);
        if (score is { } s) _json.WriteNumber(ScoreKey, s);
        Span<byte> utc = stackalloc byte[40];
        DateTime.UtcNow.TryFormat(utc, out int utcLength, "o", CultureInfo.InvariantCulture);
        _json.WriteString(UtcKey, utc[..utcLength]);
        _json.WriteEndObject();
        _json.Flush();
        _line.GetSpan(1)[0] = (byte)'\n';
        _line.Advance(1);
        // An unwritable log must never stop a level; the folder is made when the open finds it missing.
        if (SafeFile.TryAppendNoFollow(_logPathZ, _line.WrittenSpan) == Posix.ENoEnt && MakeDataFolder())
            SafeFile.TryAppendNoFollow(_logPathZ, _line.WrittenSpan);
    }

    private bool MakeDataFolder()
    {
        try
        {
            Directory.CreateDirectory(DataFolder);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        EngineLoop.BeforeFrame -= _tick;
    }
}
