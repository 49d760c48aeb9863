/*
 * Turns a command line into one finished run and its exit code. Options, output paths, the replay
 * file and the display are checked first, and a failure there returns before the shared game state
 * is set. Then the saved progress, publisher, language and level go into the static Prefs,
 * Platform and GCM, and a GameSession is made on top of them. The monkey, the play driver, the
 * plain headless loop or the window steps that session; the recording and report are written
 * afterwards. The finally block puts the replaced store, publisher and language back and removes
 * the temporary folder.
 */
using Gridiron.App.Autoplay;
using Gridiron.App.Headless;
using Gridiron.App.Monkey;
using Gridiron.App.Replay;
using Gridiron.App.Window;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.App;

/// <summary>Parses the options, sets up saved progress and the publisher stand-in, and hands over to a host.</summary>
public static class Launcher
{
    public const int HeadlessDefaultFrames = 600;

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Returns 2 for a bad command line, an unwritable output path or an unreadable replay, and 1
    /// when there is no display, the data folder is in use, a headless run met exceptions or stuck
    /// states, or a result file could not be written.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        Options o;
        try { o = Options.Parse(args); }
        catch (OptionsException ex)
        {
            stderr.WriteLine($"GridironRelay: {ex.Message}");
            stderr.Write(Options.Usage());
            return 2;
        }
        // Looked at only once the whole line has parsed, so --help beside a bad option still ends
        // in the error and 2.
        if (o.Help)
        {
            stdout.Write(Options.Usage());
            return 0;
        }

        // Found now, not after a long run whose results would then have nowhere to go.
        foreach (var (option, path) in OutputPaths(o))
        {
            if (SafeFile.WhyNotWritable(path) is { } why)
            {
                stderr.WriteLine($"GridironRelay: cannot write {option} {path}: {why}");
                return 2;
            }
        }
        // The window's own slow preparations (the GL driver's probe, the font atlases) run while the game loads.
        var antialias = o.Value(Antialiasing.OptionName) is AntialiasMode aa ? aa : AntialiasMode.Auto;
        if (!o.Headless) WindowHost.Prepare();

        Recording? replay = null;
        if (o.ReplayPath is { } replayPath)
        {
            try { replay = Recording.Load(replayPath); }
            catch (ReplayException ex)
            {
                stderr.WriteLine($"GridironRelay: cannot replay {replayPath}: {ex.Message}");
                return 2;
            }
        }

        // Before anything is saved or recorded: without a window there is no run.
        if (!o.Headless && !DisplayProbe.CanOpenWindow())
        {
            stderr.WriteLine(WindowHost.NoDisplayMessage);
            return 1;
        }

        // A headless run never touches a player's progress unless told to; a replay never does.
        string? tempDir = null;
        // --headless alone gets a temporary folder and --headless --data-dir D gets D, but a
        // replay gets a temporary one even when --data-dir is given.
        string dataDir;
        if ((o.Headless && o.DataDir is null) || replay != null)
        {
            tempDir = Path.Combine(Path.GetTempPath(), "gridiron-relay-" + Guid.NewGuid().ToString("N"));
            dataDir = tempDir;
            if (replay is { Progress.Length: > 0 })
            {
                // The recorded progress must be on disk under the store's own file name before the
                // store is opened below, so that the replay starts from what the recorded run
                // started from.
                Directory.CreateDirectory(tempDir);
                File.WriteAllBytes(Path.Combine(tempDir, FilePrefsStore.FileName), replay.Progress);
            }
        }
        else dataDir = DataDirectory.Resolve(o.DataDir);

        var previousStore = Prefs.Store;
        var previousPublisher = Platform.Publisher;
        FilePrefsStore? store = null;
        var previousLanguage = Platform.SystemLanguage;
        DesktopPublisher? publisher = null;
        try
        {
            try { store = new FilePrefsStore(dataDir, stderr.WriteLine); }
            catch (FolderInUseException ex)
            {
                stderr.WriteLine($"GridironRelay: {ex.Message}; close that game first, or pass another --data-dir");
                return 1;
            }
            Prefs.Store = store;
            Platform.Publisher = publisher = new DesktopPublisher(dataDir, o.Cohort) { RewardedEnabled = !o.NoRewarded };
            // With neither a recording nor --level, GCM.cl is left alone.
            if (replay != null) GCM.cl = replay.Level;
            else if (o.Level is { } level) GCM.cl = level;
            // First one present wins: the recording, --seed, then 1 without a window or the clock
            // with one. So two plain headless runs share a seed, and two window runs normally do
            // not.
            int seed = replay?.Seed ?? o.Seed ?? (o.Headless ? 1 : Environment.TickCount);
            Platform.DevTools = o.Dev;
            // A headless run repeats from its command line alone, so the desktop's locale stays out of it.
            Platform.SystemLanguage = replay?.Language ?? o.Lang
                ?? (o.Headless ? SystemLanguage.English : Locale.FromEnvironment(Environment.GetEnvironmentVariable));
            // A window is opened as the player left it, unless the command line or a replay says otherwise.
            var restore = !o.Headless && replay == null && o.WindowSize == null ? WindowState.Load(dataDir) : null;
            // restore is null whenever a recording or --window decides the size, so the saved size
            // and then 540x960 are only fallbacks.
            var (w, h) = replay != null ? (replay.ScreenWidth, replay.ScreenHeight)
                : o.WindowSize ?? (restore is { } r ? (r.Width, r.Height) : (540, 960));
            if (o.Headless) { Screen.Width = w; Screen.Height = h; }

            Recording? record = null;
            if (o.RecordPath != null)
            {
                // Built before the session exists, so Progress and Level are the state the run
                // starts from, not what it ends with.
                record = new Recording
                {
                    GameVersion = Replay.GameVersion.Text, Seed = seed, Level = GCM.cl, Autoplayed = o.Autoplay, Language = Platform.SystemLanguage,
                    // The game screen, not the window: a wide window letterboxes the same portrait view.
                    ScreenWidth = o.Headless ? w : ViewRect.Fit(w, h).Width, ScreenHeight = o.Headless ? h : ViewRect.Fit(w, h).Height,
                    Progress = store.Snapshot(),
                };
            }

            // Disposed on leaving the try block, which is before the finally block runs, so the
            // session ends while its store and publisher are still in place.
            using var session = new GameSession(seed);
            // Read before play, so the report gets the starting level even if GCM.cl moves on.
            int playedLevel = GCM.cl;
            // Needed only when input is generated, replayed, recorded or counted in levels;
            // --record alone gives a driver with no built-in player.
            PlayDriver? driver = o.Autoplay || replay != null || record != null || o.Levels != null
                ? new PlayDriver(seed, !o.Autoplay ? null : o.Human ? new HumanPlayer(seed) : new AutoPlayer(), replay, record, o.Levels)
                : null;
            var monkey = o.Monkey ? new MonkeyRun(seed) : null;
            int code;
            FrameCost? frames = null;
            if (o.Headless)
            {
                // Options.Parse refuses --monkey beside anything that would create a driver, so
                // testing the monkey first hides none.
                if (monkey != null) monkey.RunHeadless(session, o.Frames ?? HeadlessDefaultFrames, stderr);
                else if (driver is null) HeadlessHost.Run(session, o.Frames ?? HeadlessDefaultFrames);
                else driver.RunHeadless(session, o.Frames ?? DefaultFrames(o, replay));
                code = session.ExceptionCount > 0 || monkey?.Watch.Stuck.Count > 0 ? 1 : 0;
            }
            else
            {
                var scene = o.Scene ?? Environment.GetEnvironmentVariable(WindowSettings.SceneVariable);
                frames = o.Flag(FrameCost.OptionName) ? new FrameCost() : null;
                var settings = new WindowSettings(w, h, o.Frames, o.ScreenshotPath)
                {
                    Antialias = antialias, Stats = frames,
                    Scene = WindowSettings.SceneNamed(scene), Verbose = o.Verbose,
                    ShotsAtRelease = o.ShotsAtRelease,
                    Restore = restore,
                    // Automated runs (a frame count, a replay) leave the player's window as it was.
                    StateDirectory = o.Frames == null && replay == null ? dataDir : null,
                };
                // FingerSource is static, so it is cleared in the finally below; otherwise it
                // would keep this driver and session for the next window.
                if (driver != null) WindowHost.FingerSource = pointer => driver.WindowFrame(session, pointer);
                try { code = WindowHost.Run(session, settings); }
                catch (NoWindowException ex)
                {
                    // Nothing was played: no state to tell, no recording to keep.
                    stderr.WriteLine(ex.Message);
                    return 1;
                }
                finally { WindowHost.FingerSource = null; }
                driver?.Finish();
            }

            Report.Play? play = null;
            if (driver != null)
            {
                string hash = StateHash.Text(StateHash.Compute());
                play = new Report.Play(driver.Log.Entries, driver.Elapsed, hash);
                // With --report - standard output carries the JSON, and this line would spoil it.
                if (o.ReportPath != "-") stdout.WriteLine($"state {hash} at frame {session.Frame}");
            }
            if (record != null)
            {
                // A failed write only sets the code, so the report below still comes out.
                try { record.Save(o.RecordPath!); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    stderr.WriteLine($"GridironRelay: cannot write the recording {o.RecordPath}: {ex.Message}");
                    code = 1;
                }
            }
            if (o.ReportPath is { } reportPath)
            {
                var report = Report.ToBytes(session, playedLevel, play, monkey?.Watch, frames);
                if (reportPath == "-") WriteOut(stdout, report);
                else
                {
                    try { Report.Save(reportPath, report); }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        // The run's results are worth more than the file they were meant for.
                        stderr.WriteLine($"GridironRelay: cannot write the report {reportPath}: {ex.Message}; here it is instead");
                        WriteOut(stdout, report);
                        code = 1;
                    }
                }
            }
            else frames?.Print(stdout);
            return code;
        }
        finally
        {
            publisher?.Dispose();
            Platform.DevTools = false;
            Platform.SystemLanguage = previousLanguage;
            // Prefs lets go of the store before the store is disposed, and the temporary folder
            // goes last because the store works in it.
            Prefs.Store = previousStore;
            Platform.Publisher = previousPublisher;
            store?.Dispose();
            if (tempDir != null && Directory.Exists(tempDir))
            {
                // On an IOException the folder is left behind rather than letting the exception
                // replace the run's result.
                try { Directory.Delete(tempDir, recursive: true); }
                catch (IOException) { }
            }
        }
    }

    /// <summary>
    /// Yields only the paths that were given. A report path of - is standard output, so there is no
    /// file to test.
    /// </summary>
    private static IEnumerable<(string Option, string Path)> OutputPaths(Options o)
    {
        if (o.ReportPath is { } report && report != "-") yield return ("--report", report);
        if (o.RecordPath is { } record) yield return ("--record", record);
        if (o.ScreenshotPath is { } shot) yield return ("--screenshot", shot);
    }

    private static void WriteOut(TextWriter stdout, byte[] utf8)
    {
        stdout.Write(System.Text.Encoding.UTF8.GetString(utf8));
        stdout.Flush();
    }

    /// <summary>Frames a headless played run may take when --frames does not say.</summary>
    internal static int DefaultFrames(Options o, Recording? replay) =>
        replay != null ? replay.Samples.Count
        : o.Levels is { } n ? (int)Math.Min(int.MaxValue, (long)n * (PlayDriver.LevelFrameLimit + 1))
        : HeadlessDefaultFrames;
}
