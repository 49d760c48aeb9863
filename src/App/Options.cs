/*
 * Parses the command line into an Options object, driven by a table with one row per option. Parse
 * finds each argument's row, has the row's Check turn the text into a typed value, and hands that
 * to the row's Set, or stores it under the option's name for Flag and Value. Combinations that
 * cannot work together are refused once the arguments are read. Rejections leave as an
 * OptionsException, which Launcher prints above the Usage text built from the same table.
 */
using System.Globalization;
using System.Text;

namespace Gridiron.App;

/// <summary>A bad command line: one line for the player, then the usage.</summary>
public sealed class OptionsException(string message) : Exception(message);

/// <summary>
/// The program's command line. Each option is one row of <see cref="Table"/>; a row without a
/// setter keeps its value in <see cref="Flag"/> / <see cref="Value"/> for whoever reads it.
/// </summary>
public sealed class Options
{
    /// <summary>One option: its name, the value's placeholder (null for a switch), help, value check and setter.</summary>
    public sealed record Row(string Name, string? Arg, string Help, Func<string, object>? Check = null, Action<Options, object>? Set = null);

    /// <summary>
    /// Rows appear in the help in this order. A row with a placeholder needs a Check, as Parse
    /// calls it without testing for null, and Set must cast to the type that Check returns: Size
    /// boxes an (int, int), so --window unboxes an (int, int). A row with no Set needs a reader
    /// that asks Flag or Value for its name.
    /// </summary>
    public static readonly IReadOnlyList<Row> Table = new Row[]
    {
        new("--headless", null, "run without a window, as fast as the CPU allows", Set: (o, _) => o.Headless = true),
        new("--frames", "N", "stop after N frames (headless default 600)", PositiveInt, (o, v) => o.Frames = (int)v),
        new("--seed", "S", "seed of the random source (headless default 1)", AnyInt, (o, v) => o.Seed = (int)v),
        new("--level", "N", "play from level N: the saved level becomes N", NonNegativeInt, (o, v) => o.Level = (int)v),
        new("--data-dir", "DIR", "folder of the saved progress (headless default: a fresh temporary folder)", Text, (o, v) => o.DataDir = (string)v),
        new("--cohort", "NAME", "experiment cohort the publisher stand-in reports", Text, (o, v) => o.Cohort = (string)v),
        new("--report", "PATH", "write a JSON summary at exit to PATH, or to standard output for -", Text, (o, v) => o.ReportPath = (string)v),
        new("--window", "WxH", "window size in pixels (default: as last left, else 540x960)", Size, (o, v) => o.WindowSize = ((int, int))v),
        new("--screenshot", "PATH", "save a PNG of the last frame (window only)", Text, (o, v) => o.ScreenshotPath = (string)v),
        new("--shots-at-release", "DIR", "save a PNG into DIR each time the finger lets go for a throw (window only)", Text, (o, v) => o.ShotsAtRelease = (string)v),
        new("--scene", "NAME", "start in another scene, e.g. preview (window only; also GRIDIRON_SCENE)", Text, (o, v) => o.Scene = (string)v),
        new("--autoplay", null, "let the built-in player play (in the window as a demo, or headless)", Set: (o, _) => o.Autoplay = true),
        new("--human", null, "with --autoplay: the built-in player plays as a person could (sees only the screen, late, with a hand's speed and aim)", Set: (o, _) => o.Human = true),
        new("--levels", "N", "play N levels in a row, then quit (with --autoplay or --replay)", PositiveInt, (o, v) => o.Levels = (int)v),
        new("--record", "FILE", "write this session's finger input to FILE", Text, (o, v) => o.RecordPath = (string)v),
        new("--replay", "FILE", "play back the finger input recorded in FILE", Text, (o, v) => o.ReplayPath = (string)v),
        new("--monkey", null, "random finger input over every screen, logging any state stuck for a minute (with --headless)", Set: (o, _) => o.Monkey = true),
        new("--lang", "L", "language of the texts: en, zh-Hans, ja or zh-Hant (default: the locale in LC_ALL, LC_MESSAGES or LANG; headless: en)", Locale.Option, (o, v) => o.Lang = (Gridiron.Engine.SystemLanguage)v),
        new("--no-rewarded", null, "no rewarded videos: play the paths without them", Set: (o, _) => o.NoRewarded = true),
        new("--dev", null, "show the development controls (level skips on the menu)", Set: (o, _) => o.Dev = true),
        new(Window.Antialiasing.OptionName, "MODE", "edge smoothing in the window: auto (4x multisampling unless the GL renderer is a software one), msaa or off", AntialiasName),
        new(Window.FrameCost.OptionName, null, "in the window: add the draw time's median, p95 and p99 and the start-up time to the report"),
        new("--verbose", null, "show the graphics and sound libraries' own logs", Set: (o, _) => o.Verbose = true),
        new("--help", null, "show this help", Set: (o, _) => o.Help = true),
    };

    public bool Headless { get; private set; }
    public bool NoRewarded { get; private set; }
    public bool Dev { get; private set; }
    public bool Verbose { get; private set; }
    public bool Monkey { get; private set; }
    public Gridiron.Engine.SystemLanguage? Lang { get; private set; }
    public int? Frames { get; private set; }
    /// <summary>
    /// Null means not given, which differs from 0: --seed 0 runs with seed 0, while a headless run
    /// without --seed or a replay uses 1.
    /// </summary>
    public int? Seed { get; private set; }
    public int? Level { get; private set; }
    public string? DataDir { get; private set; }
    public string? Cohort { get; private set; }
    public string? ReportPath { get; private set; }
    public (int Width, int Height)? WindowSize { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? ShotsAtRelease { get; private set; }
    public string? Scene { get; private set; }
    public bool Help { get; private set; }
    public bool Autoplay { get; private set; }
    public bool Human { get; private set; }
    /// <summary>
    /// Without --frames or a replay, a headless played run also gets its frame limit from this: N
    /// times (PlayDriver.LevelFrameLimit + 1), capped at int.MaxValue.
    /// </summary>
    public int? Levels { get; private set; }
    public string? RecordPath { get; private set; }
    public string? ReplayPath { get; private set; }

    /// <summary>
    /// Keyed by the row's full name, dashes included. A switch is stored as true, and Flag looks
    /// only for the key.
    /// </summary>
    private readonly Dictionary<string, object> _extra = new(StringComparer.Ordinal);

    /// <summary>Whether a switch without its own property was given.</summary>
    public bool Flag(string name) => _extra.ContainsKey(name);

    /// <summary>The checked value of an option without its own property, or null.</summary>
    public object? Value(string name) => _extra.GetValueOrDefault(name);

    /// <summary>Reads "--name value" and "--name=value"; throws <see cref="OptionsException"/> on anything else.</summary>
    public static Options Parse(IReadOnlyList<string> args) => Parse(args, Table);

    /// <summary>
    /// Goes through the arguments once, left to right, so a repeated option keeps its last value:
    /// --seed 1 --seed 2 gives 2. The table is a parameter, but the checks on combinations at the
    /// end apply whichever table is used.
    /// </summary>
    public static Options Parse(IReadOnlyList<string> args, IReadOnlyList<Row> table)
    {
        var o = new Options();
        for (var i = 0; i < args.Count; i++)
        {
            string arg = args[i], name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // The first = splits name from value: --report=a=b.json gives --report and a=b.json.
            // Requiring eq > 2 leaves at least one character after the dashes; --=x stays whole
            // and ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }
            var row = Find(table, name) ?? throw new OptionsException($"unknown option '{arg}'");
            object value = true;
            if (row.Arg is null)
            {
                if (inline != null) throw new OptionsException($"{row.Name} takes no value");
            }
            else
            {
                // Taking the next argument advances i, so the loop does not read the value again
                // as an option. That argument is taken whatever it looks like, which lets --seed
                // -5 work and leaves Check to judge the rest.
                string raw = inline ?? (i + 1 < args.Count ? args[++i] : throw new OptionsException($"{row.Name} needs a value {row.Arg}"));
                try { value = row.Check!(raw); }
                catch (FormatException ex) { throw new OptionsException($"bad value '{raw}' for {row.Name}: {ex.Message}"); }
            }
            if (row.Set != null) row.Set(o, value);
            else o._extra[row.Name] = value;
        }
        // Tested after the loop because the order on the command line must not matter; the first
        // broken rule is the one reported.
        if (o.Headless && o.ScreenshotPath != null) throw new OptionsException("--screenshot needs the window; drop --headless");
        if (o.Headless && o._extra.ContainsKey(Window.FrameCost.OptionName)) throw new OptionsException("--frame-stats measures drawn frames; drop --headless");
        if (o.Headless && o.ShotsAtRelease != null) throw new OptionsException("--shots-at-release needs the window; drop --headless");
        if (o.Human && !o.Autoplay) throw new OptionsException("--human is a way for the built-in player to play; add --autoplay");
        if (o.ReplayPath != null && (o.Autoplay || o.RecordPath != null)) throw new OptionsException("--replay plays a recording back; drop --autoplay and --record");
        // Launcher prefers the recording's seed and level, so accepting these would ignore them
        // silently.
        if (o.ReplayPath != null && (o.Seed != null || o.Level != null)) throw new OptionsException("--replay takes its seed and level from the recording; drop --seed and --level");
        // MonkeyRun has only a headless loop, and Launcher runs it ahead of a driver, so this
        // check and the next keep a requested driver from being skipped.
        if (o.Monkey && !o.Headless) throw new OptionsException("--monkey runs headless; add --headless");
        if (o.Monkey && (o.Autoplay || o.ReplayPath != null || o.RecordPath != null || o.Levels != null))
            throw new OptionsException("--monkey plays its own random input; drop --autoplay, --replay, --record and --levels");
        return o;
    }

    private static Row? Find(IReadOnlyList<Row> table, string name)
    {
        foreach (var s in table) if (s.Name == name) return s;
        return null;
    }

    public static string Usage()
    {
        var sb = new StringBuilder();
        sb.AppendLine("usage: GridironRelay [options]");
        sb.AppendLine("Plays in a window unless --headless is given.");
        foreach (var s in Table)
        {
            string left = s.Arg is null ? s.Name : $"{s.Name} {s.Arg}";
            // PadRight never cuts: --headless is filled up to 20 characters, while
            // --shots-at-release DIR has 22, so its help starts two columns further right.
            sb.Append("  ").Append(left.PadRight(20)).Append(' ').AppendLine(s.Help);
        }
        return sb.ToString();
    }

    // Value checks: each returns the parsed value or throws FormatException saying what is wanted.
    public static object AnyInt(string raw) =>
        int.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : throw new FormatException("expected a whole number");

    public static object NonNegativeInt(string raw) => (int)AnyInt(raw) is var v and >= 0 ? v : throw new FormatException("expected 0 or more");

    public static object PositiveInt(string raw) => (int)AnyInt(raw) is var v and > 0 ? v : throw new FormatException("expected 1 or more");

    /// <summary>
    /// Refusing a leading -- catches a forgotten value: in --report --headless the second word
    /// would otherwise become the path. A single - passes, as --report uses it for standard output.
    /// </summary>
    public static object Text(string raw) => raw.Length > 0 && !raw.StartsWith("--", StringComparison.Ordinal) ? raw : throw new FormatException("expected a value");

    /// <summary>
    /// Its row has no Set, so Launcher reads the result back through Value and takes it only if it
    /// is an AntialiasMode.
    /// </summary>
    public static object AntialiasName(string raw) => Window.Antialiasing.Parse(raw);

    /// <summary>
    /// Only digits are accepted around a single x or X, without signs or spaces: 540X960 gives
    /// (540, 960), while +540x960, 99x960 and 540x960x2 all reach the throw.
    /// </summary>
    public static object Size(string raw)
    {
        var parts = raw.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 100 and <= 16384 && h is >= 100 and <= 16384)
            return (w, h);
        throw new FormatException("expected WIDTHxHEIGHT, each 100 to 16384, e.g. 540x960");
    }
}
