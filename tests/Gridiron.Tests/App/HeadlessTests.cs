/*
 * Runs the game without a window and checks the exit status, the JSON report and what stays in the
 * save folder. Most tests go through Launcher.Run with captured writers: RunToReport is for runs
 * that must succeed, and Run hands back the raw status and text for runs that may fail. The
 * allocation and exception tests drive a GameSession with HeadlessHost.Run instead, so they can
 * put their own component into the loaded scene first. Tests that save share the _dir path, and
 * Dispose unloads the scene before it removes that folder.
 */
using System.Text.Json;
using Gridiron.App;
using Gridiron.App.Autoplay;
using Gridiron.App.Headless;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.App;

public sealed class HeadlessTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh GUID gives each case a folder
    /// of its own. The path is not created here, which is why Dispose first asks whether it exists.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gridiron-headless-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The current scene is static state, so one left loaded would still be there for the next
        // test in the same process.
        Scenes.Unload();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Adds the headless and report options itself, so callers pass just what differs. The whole of
    /// standard output is parsed as one JSON document, so a stray line printed there would fail the
    /// test too.
    /// </summary>
    private static JsonElement RunToReport(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(args.Concat(new[] { "--headless", "--report", "-" }).ToArray(), stdout, stderr);
        Assert.True(code == 0, stderr.ToString() + stdout);
        // Clone detaches the element from its document, so the caller can keep it without holding
        // the document.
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
        Assert.True(r.GetProperty("simMsPerFrameMedian").GetDouble() > 0);
        Assert.Equal(GameSession.WarmupFrames, r.GetProperty("warmupFrames").GetInt32());
    }

    /// <summary>Allocates a fixed block on each frame from the first it sees up to a frame count.</summary>
    private sealed class Allocator : Component, IFrameUpdate
    {
        /// <summary>
        /// Counted in frames this component has seen: From is included and Until is not, so 0 and 2
        /// would allocate on the first two frames.
        /// </summary>
        public int From, Until;
        /// <summary>
        /// Keeping the newest array reachable from a field stops the allocation from being
        /// optimised away.
        /// </summary>
        public object? Last;
        private int _seen;
        public void OnFrame()
        {
            if (_seen >= From && _seen < Until) Last = new byte[1000]; // 1024 B with the array's header
            _seen++;
        }
    }

    [Theory]
    [InlineData(0, int.MaxValue, 1024.0)]                // every frame: the steady mean is the block
    [InlineData(0, GameSession.WarmupFrames / 2, 0.0)]   // only while settling after the load: left out
    public void Allocated_bytes_per_frame_count_steady_frames_only(int from, int until, double expected)
    {
        // The game allocates on its own account, so a run with the same seed and length but no
        // allocator is measured first and subtracted.
        double baseline = Measure(null);
        double measured = Measure(new Allocator { From = from, Until = until });
        // For the steady case the difference must lie between 1023 and 1040, for the warm-up case
        // between -1 and 16. The small slack absorbs noise between the two sessions.
        Assert.InRange(measured - baseline, expected - 1, expected + 16);

        static double Measure(Allocator? a)
        {
            // The session is disposed when Measure returns, so the baseline's scene is gone before
            // the second session loads.
            using var session = new GameSession(3);
            if (a != null) Scene.Current!.CreateObject("allocator").AddComponent(a);
            HeadlessHost.Run(session, 300);
            return session.AllocatedBytesPerFrame;
        }
    }

    [Fact]
    public void The_level_option_becomes_the_saved_level_in_the_named_folder()
    {
        var r = RunToReport("--frames", "5", "--level", "6", "--data-dir", _dir);
        Assert.Equal(6, r.GetProperty("level").GetInt32());
        // The run has returned by now. An open store holds its folder, so this one can be opened
        // just because the game's own was closed.
        using var store = new FilePrefsStore(_dir);
        Assert.True(store.TryGetInt("cl", out var cl) && cl == 6);
    }

    [Fact]
    public void A_headless_run_without_a_folder_leaves_no_progress_behind()
    {
        // A temporary folder and a player's folder of the test's own, so other game processes cannot count.
        var temp = Directory.CreateDirectory(Path.Combine(_dir, "tmp")).FullName;
        var player = Path.Combine(_dir, "player");
        string? oldTemp = Environment.GetEnvironmentVariable("TMPDIR");
        string? oldData = Environment.GetEnvironmentVariable(DataDirectory.EnvironmentVariable);
        // Path.GetTempPath reads TMPDIR on Unix, so from here on the game's temporary files land
        // in the empty folder made above.
        Environment.SetEnvironmentVariable("TMPDIR", temp);
        Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, player);
        try
        {
            // Proves that the redirection took effect; otherwise the empty folder checked at the
            // end would say nothing. GetTempPath ends in a slash, hence the trim.
            Assert.Equal(temp, Path.GetTempPath().TrimEnd('/'));
            var r = RunToReport("--frames", "3", "--level", "2");
            Assert.Equal(2, r.GetProperty("level").GetInt32());
        }
        finally
        {
            // Environment variables belong to the whole process, so they go back even when an
            // assertion throws. Setting null removes a variable that was not there before.
            Environment.SetEnvironmentVariable("TMPDIR", oldTemp);
            Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, oldData);
        }
        // Whatever the run put in the temporary folder must be gone once it returns, not merely be
        // out of the player's folder.
        Assert.Empty(Directory.EnumerateFileSystemEntries(temp));
        Assert.False(Directory.Exists(player), "the player's progress folder was touched");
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

    /// <summary>
    /// Passes the arguments unchanged and asserts nothing, so a test can look at a failing status
    /// and at both streams.
    /// </summary>
    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void A_second_game_on_a_held_folder_stops_at_once_with_one_line_and_status_1()
    {
        // Stays open to the end of the test and so holds the folder while the second game tries to
        // start.
        using var first = new FilePrefsStore(_dir);
        first.SetInt("cl", 5);
        var r = Run("--headless", "--data-dir", _dir, "--level", "9", "--report", "-");
        Assert.Equal(1, r.code);
        Assert.Equal("", r.stdout);
        Assert.Contains("in use by another running game", Assert.Single(r.stderr.TrimEnd().Split('\n')));
        Assert.True(first.TryGetInt("cl", out var cl) && cl == 5);
        // Read from disk while the first store is still open: the 5 has already been written, and
        // the refused run's level 9 has not replaced it.
        Assert.Equal(5, JsonDocument.Parse(File.ReadAllText(first.FilePath)).RootElement.GetProperty("int").GetProperty("cl").GetInt32());
    }

    /// <summary>
    /// The first row starts above the range and must come down to MaxCount. The second sits at the
    /// edge, where one more coin reaches the cap. The third is negative: -4 ends as level 1, which
    /// is a start from 0 plus one win, and the debt of 1000 coins must not swallow the winnings.
    /// </summary>
    public static TheoryData<int, int, int, int> Saturating => new()
    {
        // saved level and coins; what a won level leaves (-1: more than 0)
        { int.MaxValue, int.MaxValue - 100, SaveKeys.MaxCount, SaveKeys.MaxCount },
        { SaveKeys.MaxCount, SaveKeys.MaxCount - 1, SaveKeys.MaxCount, SaveKeys.MaxCount },
        { -4, -1000, 1, -1 },
    };

    [Theory]
    [MemberData(nameof(Saturating))]
    public void Saved_level_and_coins_are_read_in_range_and_a_won_level_saturates(int level, int coins, int levelAfter, int coinsAfter)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, FilePrefsStore.FileName), $"{{ \"int\": {{ \"cl\": {level}, \"coin\": {coins} }} }}");
        var r = RunToReport("--data-dir", _dir, "--autoplay", "--levels", "1", "--seed", "3");
        // The saved values move because of the win, so a lost level would make the checks below
        // meaningless.
        Assert.Equal("won", r.GetProperty("levels")[0].GetProperty("outcome").GetString());
        using var store = new FilePrefsStore(_dir);
        Assert.True(store.TryGetInt("cl", out var cl) && cl == levelAfter, $"level {cl}");
        // A negative coinsAfter asks for any positive amount, since the exact winnings are not
        // fixed here.
        Assert.True(store.TryGetInt("coin", out var coin) && (coinsAfter < 0 ? coin > 0 : coin == coinsAfter), $"coins {coin}");
    }

    [Fact]
    public void A_huge_level_count_gives_the_longest_frame_budget_rather_than_none()
    {
        // Both counts must give int.MaxValue rather than a product wrapped past the int range,
        // while three levels still get an ordinary budget above three times the level limit.
        foreach (var n in new[] { 298_230, int.MaxValue })
            Assert.Equal(int.MaxValue, Launcher.DefaultFrames(Options.Parse(new[] { "--headless", "--autoplay", "--levels", n.ToString() }), null));
        Assert.True(Launcher.DefaultFrames(Options.Parse(new[] { "--headless", "--autoplay", "--levels", "3" }), null) > 3 * PlayDriver.LevelFrameLimit);
    }

    [Fact]
    public void A_report_that_cannot_be_written_at_the_end_still_reaches_standard_output()
    {
        // Looks writable beforehand, refuses every byte.
        var r = Run("--headless", "--frames", "5", "--report", "/dev/full");
        Assert.Equal(1, r.code);
        Assert.StartsWith("GridironRelay: cannot write the report /dev/full", Assert.Single(r.stderr.TrimEnd().Split('\n')));
        // The report asked for as a file arrives whole on standard output, so a finished run is
        // not lost although the status is 1.
        Assert.Equal(5, JsonDocument.Parse(r.stdout).RootElement.GetProperty("frames").GetInt32());
    }

    private sealed class Thrower : Component, IFrameUpdate
    {
        public void OnFrame()
        {
            // In ten frames this throws at 2, 4, 6, 8 and 10, which gives the five exceptions
            // expected below.
            if (GameTime.Frame % 2 == 0) throw new InvalidOperationException("even frame");
        }
    }

    [Fact]
    public void An_exception_in_a_frame_is_recorded_and_the_run_goes_on()
    {
        using var session = new GameSession(3);
        Scene.Current!.CreateObject("thrower").AddComponent<Thrower>();
        HeadlessHost.Run(session, 10);
        // Frames that threw still count, so the run reaches its full length.
        Assert.Equal(10, session.Frame);
        Assert.Equal(5, session.ExceptionCount);
        Assert.Equal("frame 2: InvalidOperationException: even frame", session.Exceptions[0]);

        var ms = new MemoryStream();
        Report.Write(ms, session, 0);
        var r = JsonDocument.Parse(ms.ToArray()).RootElement;
        Assert.Equal(5, r.GetProperty("exceptions").GetArrayLength());
    }
}
