using Gridiron.App.Headless;
using Gridiron.App.Window;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.App;

/// <summary>Parses the options, sets up saved progress and the publisher stand-in, and hands over to a host.</summary>
public static class Launcher
{
    public const int HeadlessDefaultFrames = 600;

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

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
        if (o.Help)
        {
            stdout.Write(Options.Usage());
            return 0;
        }

        // A headless run never touches a player's progress unless told to.
        string? tempDir = null;
        string dataDir;
        if (o.Headless && o.DataDir is null)
        {
            tempDir = Path.Combine(Path.GetTempPath(), "gridiron-relay-" + Guid.NewGuid().ToString("N"));
            dataDir = tempDir;
        }
        else dataDir = DataDirectory.Resolve(o.DataDir);

        var previousStore = Prefs.Store;
        var previousPublisher = Platform.Publisher;
        try
        {
            Prefs.Store = new FilePrefsStore(dataDir, stderr.WriteLine);
            using var publisher = new DesktopPublisher(dataDir, o.Cohort) { RewardedEnabled = !o.NoRewarded };
            Platform.Publisher = publisher;
            if (o.Level is { } level) GCM.cl = level;
            int seed = o.Seed ?? (o.Headless ? 1 : Environment.TickCount);

            using var session = new GameSession(seed);
            int playedLevel = GCM.cl;
            int code;
            if (o.Headless)
            {
                HeadlessHost.Run(session, o.Frames ?? HeadlessDefaultFrames);
                code = session.ExceptionCount > 0 ? 1 : 0;
            }
            else
            {
                var (w, h) = o.WindowSize ?? (540, 960);
                // The window's own rules turn a scene name (or "preview") into the scene to show.
                var scene = o.Scene ?? Environment.GetEnvironmentVariable(WindowSettings.SceneVariable);
                var settings = WindowSettings.Parse(Array.Empty<string>(), scene) with
                {
                    Width = w, Height = h, Frames = o.Frames, ScreenshotPath = o.ScreenshotPath,
                };
                code = WindowHost.Run(session, settings);
            }
            if (o.ReportPath is { } report) Report.Write(report, session, playedLevel, stdout);
            return code;
        }
        finally
        {
            Prefs.Store = previousStore;
            Platform.Publisher = previousPublisher;
            if (tempDir != null && Directory.Exists(tempDir))
            {
                try { Directory.Delete(tempDir, recursive: true); }
                catch (IOException) { }
            }
        }
    }
}
