/*
 * Tests the desktop publisher's two jobs: showing breaks whose callbacks arrive through engine
 * frames, and appending game events as JSON lines to a log on disk. xUnit builds the class anew
 * for each test, so each has its own publisher and folder name. Callbacks are run by stepping the
 * loop with Frames, whereas an event can be read from the log as soon as its call returns.
 */
using System.Globalization;
using System.Text.Json;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class PublisherTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gridiron-pub-" + Guid.NewGuid().ToString("N"));
    private readonly DesktopPublisher _pub;

    public PublisherTests()
    {
        EngineLoop.Reset(1);
        _pub = new DesktopPublisher(_folder, "StackedEnemy");
    }

    public void Dispose()
    {
        _pub.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    private static void Frames(int n) { for (var i = 0; i < n; i++) EngineLoop.Step(); }

    [Fact]
    public void Sponsor_break_rewards_only_when_it_runs_to_the_end()
    {
        // Null means not called yet. Assert.False rejects null as well as true, so a missing
        // callback cannot pass for a refusal.
        bool? result = null;
        _pub.ShowRewardedVideo(w => result = w);
        Assert.True(_pub.BreakShowing);
        Assert.False(_pub.IsRewardedVideoAvailable);
        Assert.Equal(5, _pub.BreakSecondsLeft);
        Frames(DesktopPublisher.BreakFrames);
        Assert.Null(result); // posted, not called from inside the frame that ended it
        Frames(1);
        Assert.True(result);
        Assert.False(_pub.BreakShowing);

        result = null;
        _pub.ShowRewardedVideo(w => result = w);
        // Closed before the end, so the answer is false; the second close must neither throw nor
        // turn it into a reward.
        Frames(60);
        _pub.CloseBreak();
        _pub.CloseBreak();
        Frames(2);
        Assert.False(result);
    }

    [Fact]
    public void Without_rewarded_videos_a_request_fails_on_the_next_frame()
    {
        _pub.RewardedEnabled = false;
        Assert.False(_pub.IsRewardedVideoAvailable);
        bool? result = null;
        _pub.ShowRewardedVideo(w => result = w);
        Assert.False(_pub.BreakShowing);
        Assert.Null(result);
        Frames(1);
        Assert.False(result);
    }

    [Fact]
    public void Interstitial_completes_on_the_next_frame()
    {
        int calls = 0;
        _pub.ShowInterstitial(() => calls++);
        Assert.Equal(0, calls);
        Frames(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Game_events_are_json_lines_in_the_data_folder()
    {
        IPublisher p = _pub;
        p.GameStarted("3");
        p.GameFinished("3", false, 0f);
        var lines = File.ReadAllLines(_pub.EventLogPath);
        Assert.Equal(2, lines.Length);
        using var start = JsonDocument.Parse(lines[0]);
        using var end = JsonDocument.Parse(lines[1]);
        Assert.Equal("game_started", start.RootElement.GetProperty("event").GetString());
        Assert.Equal("3", start.RootElement.GetProperty("level").GetString());
        Assert.Equal("game_finished", end.RootElement.GetProperty("event").GetString());
        Assert.False(end.RootElement.GetProperty("complete").GetBoolean());
        Assert.Equal("StackedEnemy", p.Cohort);
        Assert.True(p.AnalyticsConsent);
    }

    [Fact]
    public void An_event_line_keeps_its_format_and_costs_nothing_after_the_first()
    {
        IPublisher p = _pub;
        // The first line of each kind may build the writer's and the number formatting's first state.
        p.GameStarted("12");
        p.GameFinished("12", true, 3.5f);
        var before = DateTime.UtcNow;
        // The counter covers the calling thread alone, so it proves the zero only while the lines
        // are written on that thread.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        p.GameStarted("12");
        p.GameFinished("12", true, 3.5f);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var after = DateTime.UtcNow;
        Assert.Equal(0, bytes);

        string text = File.ReadAllText(_pub.EventLogPath);
        Assert.EndsWith("\n", text);
        var lines = text.Split('\n');
        // Four lines that each end in a newline split into five parts, the last one empty.
        Assert.Equal(5, lines.Length);
        // Starts stand at 0 and 2, each followed by its finish; the patterns fix property order,
        // spacing and the decimal point.
        foreach (var i in new[] { 0, 2 })
        {
            Assert.Matches("""^\{"event":"game_started","level":"12","utc":"[^"]+"\}$""", lines[i]);
            Assert.Matches("""^\{"event":"game_finished","level":"12","complete":true,"score":3.5,"utc":"[^"]+"\}$""", lines[i + 1]);
        }
        // Index 3 is the last finish, written between the two clock readings, so its time must lie
        // in that range.
        using var end = JsonDocument.Parse(lines[3]);
        string utc = end.RootElement.GetProperty("utc").GetString()!;
        var when = DateTime.Parse(utc, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        Assert.Equal(DateTimeKind.Utc, when.Kind);
        // Formatting the parsed time again must give the same text, which holds the line to the
        // full "o" form with seven fraction digits.
        Assert.Equal(utc, when.ToString("o", CultureInfo.InvariantCulture));
        Assert.InRange(when, before, after);
    }

    [Fact]
    public void A_log_or_folder_taken_away_between_lines_is_made_again()
    {
        IPublisher p = _pub;
        p.GameStarted("1");
        File.Move(_pub.EventLogPath, _pub.EventLogPath + ".moved");
        p.GameFinished("1", true, 1f);
        // Assert.Single fails on any other count, so the new log must hold this event alone and
        // not the moved one.
        Assert.Contains("game_finished", Assert.Single(File.ReadAllLines(_pub.EventLogPath)));
        Directory.Delete(_folder, true);
        p.GameStarted("2");
        Assert.Contains("\"level\":\"2\"", Assert.Single(File.ReadAllLines(_pub.EventLogPath)));
    }

    [Fact]
    public void An_unwritable_data_folder_does_not_throw()
    {
        Directory.CreateDirectory(_folder);
        string file = Path.Combine(_folder, "a-file");
        File.WriteAllText(file, "x");
        // The path runs through a plain file, so the folder cannot be created whatever rights the
        // test has.
        using var pub = new DesktopPublisher(Path.Combine(file, "sub"));
        Assert.Null(Record.Exception(() =>
        {
            pub.GameStarted("1");
            pub.GameFinished("1", true, 3f);
        }));
        // The file standing where the folder should be is left as it was.
        Assert.Equal("x", File.ReadAllText(file));
        Assert.False(Directory.Exists(pub.DataFolder));
    }

    [Fact]
    public void A_link_planted_at_the_event_log_is_never_written_through()
    {
        Directory.CreateDirectory(_folder);
        // Beside the folder, not in it, so Dispose does not remove it and the finally block must.
        string outside = _folder + ".outside";
        File.WriteAllText(outside, "keep");
        try
        {
            File.CreateSymbolicLink(_pub.EventLogPath, outside);
            // Whether the event is logged some other way or dropped is left open; only the lack of
            // an exception and the untouched target are required.
            Assert.Null(Record.Exception(() => ((IPublisher)_pub).GameStarted("1")));
            Assert.Equal("keep", File.ReadAllText(outside));
        }
        finally { File.Delete(outside); }
    }
}
