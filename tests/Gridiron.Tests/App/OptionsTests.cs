/*
 * Checks how the command line is read and how a bad one ends. Options.Parse turns the arguments
 * into values or throws OptionsException, and Launcher.Run turns that into a message on standard
 * error and status 2. Output paths are checked before the game starts, so those tests also look at
 * what is left on disk. The rows of Options.Table drive both parsing and the help text, and Parse
 * takes another table for trial options.
 */
using Gridiron.App;
using Xunit;

namespace Gridiron.Tests.App;

public sealed class OptionsTests
{
    /// <summary>
    /// A value may follow as the next argument or after an equals sign; the second form is used
    /// here for -7, which begins with a dash itself.
    /// </summary>
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        var o = Options.Parse(new[]
        {
            "--headless", "--frames", "120", "--seed=-7", "--level", "4", "--data-dir", "/tmp/d",
            "--cohort=StackedEnemy", "--report", "-", "--window", "720x1280",
        });
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(4, o.Level);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("StackedEnemy", o.Cohort);
        Assert.Equal("-", o.ReportPath);
        Assert.Equal((720, 1280), o.WindowSize);
        Assert.False(o.Help);

        var w = Options.Parse(new[] { "--screenshot", "shot.png", "--help" });
        Assert.False(w.Headless);
        // An option that was not given stays null, so the launcher can tell it from a chosen
        // number.
        Assert.Null(w.Frames);
        Assert.Equal("shot.png", w.ScreenshotPath);
        Assert.True(w.Help);
    }

    /// <summary>
    /// The rows cover unknown names, missing values, numbers out of range or too large for an int,
    /// and options that exclude each other. In --report --headless the second word is not swallowed
    /// as the path, and --headless=yes fails because a flag takes no value.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("headless")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--seed", "1.5")]
    [InlineData("--level", "-1")]
    [InlineData("--window", "540")]
    [InlineData("--window", "10x10")]
    [InlineData("--window", "540x-960")]
    [InlineData("--report", "--headless")]
    [InlineData("--headless=yes")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--headless", "--shots-at-release", "shots")]
    [InlineData("--levels", "0")]
    [InlineData("--antialias", "fxaa")]
    [InlineData("--headless", "--frame-stats")]
    [InlineData("--replay", "a.grr", "--autoplay")]
    [InlineData("--replay", "a.grr", "--record", "b.grr")]
    [InlineData("--replay", "a.grr", "--seed", "3")]
    public void A_bad_command_line_prints_one_line_and_the_usage_and_exits_2(params string[] args)
    {
        Assert.Throws<OptionsException>(() => Options.Parse(args));
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(2, Launcher.Run(args, stdout, stderr));
        // The complaint comes first and the usage straight after it, both on standard error, so
        // standard output stays empty for scripts.
        var lines = stderr.ToString().Split('\n');
        Assert.StartsWith("GridironRelay: ", lines[0]);
        Assert.StartsWith("usage:", lines[1]);
        Assert.Equal("", stdout.ToString());
    }

    public static TheoryData<string, string, string> BadOutputs => new()
    {
        // option, path (FILE is a regular file, DIR a folder), what the line says
        { "--report", "FILE/r.json", "is not a folder" },
        { "--report", "DIR", "it is a folder" },
        { "--report", "DIR/", "names a folder" },
        { "--record", "FILE/sub/run.grr", "is not a folder" },
        { "--record", "DIR", "it is a folder" },
        { "--screenshot", "FILE/shot.png", "is not a folder" },
    };

    [Theory]
    [MemberData(nameof(BadOutputs))]
    public void An_output_path_that_cannot_be_written_is_refused_before_the_run(string option, string path, string says)
    {
        string dir = Path.Combine(Path.GetTempPath(), "gridiron-out-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A regular file used as a parent folder makes paths such as FILE/r.json impossible to
            // create.
            File.WriteAllText(Path.Combine(dir, "FILE"), "x");
            path = path.Replace("FILE", Path.Combine(dir, "FILE")).Replace("DIR", dir);
            // --screenshot is refused together with --headless, so that row needs arguments of its
            // own. The path is refused before a window is needed.
            var args = option == "--screenshot" ? new[] { option, path, "--frames", "1" } : new[] { "--headless", "--autoplay", option, path };
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            Assert.Equal(2, Launcher.Run(args, stdout, stderr));
            // Unlike a bad option, a bad path prints its one line without the usage.
            var line = Assert.Single(stderr.ToString().TrimEnd().Split('\n'));
            Assert.StartsWith($"GridironRelay: cannot write {option} {path}: ", line);
            Assert.Contains(says, line);
            Assert.Equal("", stdout.ToString());
            // The check itself must leave nothing behind, neither a trial file nor a new folder.
            Assert.Equal(new[] { "FILE" }, Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Help_prints_every_option_and_exits_0()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, Launcher.Run(new[] { "--help" }, stdout, new StringWriter()));
        // Walks the table itself, so an option added there is covered without changing this test.
        foreach (var row in Options.Table) Assert.Contains(row.Name, stdout.ToString());
    }

    [Fact]
    public void A_row_without_a_setter_keeps_its_checked_value_by_name()
    {
        // A new list is built and handed to Parse, so the shared table is not altered for other
        // tests.
        var table = Options.Table.Concat(new Options.Row[]
        {
            new("--try-flag", null, "a trial flag"),
            new("--try-count", "N", "a trial count", Options.PositiveInt),
        }).ToList();
        var o = Options.Parse(new[] { "--try-flag", "--try-count=3", "--headless" }, table);
        Assert.True(o.Flag("--try-flag"));
        Assert.Equal(3, o.Value("--try-count"));
        Assert.True(o.Headless);
        Assert.False(Options.Parse(new[] { "--headless" }, table).Flag("--try-flag"));
        // PositiveInt checks the value even though the row has no setter.
        Assert.Throws<OptionsException>(() => Options.Parse(new[] { "--try-count", "0" }, table));
        // Without the extended table the same flag is unknown, which shows that the trial rows did
        // not reach the default one.
        Assert.Throws<OptionsException>(() => Options.Parse(new[] { "--try-flag" }));
    }
}
