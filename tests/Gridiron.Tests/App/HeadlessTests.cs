using System.Text.Json;
using Gridiron.App;
using Gridiron.App.Headless;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.App;

public sealed class HeadlessTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gridiron-headless-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Scenes.Unload();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static JsonElement RunToReport(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(args.Concat(new[] { "--headless", "--report", "-" }).ToArray(), stdout, stderr);
        Assert.True(code == 0, stderr.ToString() + stdout);
        return JsonDocument.Parse(stdout.ToString()).RootElement.Clone();
    }

    [Fact]
    public void Six_hundred_frames_report_no_exceptions()
    {
        var r = RunToReport("--frames", "600", "--seed", "42");
        Assert.Equal(42, r.GetProperty("seed").GetInt32());
        Assert.Equal(600, r.GetProperty("frames").GetInt32());
        Assert.Equal(0, r.GetProperty("level").GetInt32());
        Assert.Equal(0, r.GetProperty("exceptions").GetArrayLength());
        Assert.True(r.GetProperty("objects").GetInt32() > 0);
        Assert.True(r.GetProperty("simMsPerFrameMedian").GetDouble() >= 0);
        Assert.True(r.GetProperty("allocatedBytesPerFrame").GetDouble() >= 0);
    }

    [Fact]
    public void The_level_option_becomes_the_saved_level_in_the_named_folder()
    {
        var r = RunToReport("--frames", "5", "--level", "6", "--data-dir", _dir);
        Assert.Equal(6, r.GetProperty("level").GetInt32());
        using var store = new FilePrefsStore(_dir);
        Assert.True(store.TryGetInt("cl", out var cl) && cl == 6);
    }

    [Fact]
    public void A_headless_run_without_a_folder_leaves_no_progress_behind()
    {
        string temp = Path.GetTempPath();
        var before = Directory.GetDirectories(temp, "gridiron-relay-*").ToHashSet();
        RunToReport("--frames", "3", "--level", "2");
        Assert.DoesNotContain(Directory.GetDirectories(temp, "gridiron-relay-*"), d => !before.Contains(d));
    }

    [Fact]
    public void A_monkey_run_reports_the_screens_it_saw_the_levels_it_began_and_no_stuck_state()
    {
        var r = RunToReport("--monkey", "--frames", "6000", "--seed", "1");
        Assert.Equal(0, r.GetProperty("monkeyStuck").GetArrayLength());
        Assert.True(r.GetProperty("levelsStarted").GetInt32() >= 1);
        var screens = r.GetProperty("screensSeen").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Contains("menu", screens);
        Assert.Contains("play", screens);
    }

    private sealed class Thrower : Component, IFrameUpdate
    {
        public void OnFrame()
        {
            if (GameTime.Frame % 2 == 0) throw new InvalidOperationException("even frame");
        }
    }

    [Fact]
    public void An_exception_in_a_frame_is_recorded_and_the_run_goes_on()
    {
        using var session = new GameSession(3);
        Scene.Current!.CreateObject("thrower").AddComponent<Thrower>();
        HeadlessHost.Run(session, 10);
        Assert.Equal(10, session.Frame);
        Assert.Equal(5, session.ExceptionCount);
        Assert.Equal("frame 2: InvalidOperationException: even frame", session.Exceptions[0]);

        var ms = new MemoryStream();
        Report.Write(ms, session, 0);
        var r = JsonDocument.Parse(ms.ToArray()).RootElement;
        Assert.Equal(5, r.GetProperty("exceptions").GetArrayLength());
    }
}
