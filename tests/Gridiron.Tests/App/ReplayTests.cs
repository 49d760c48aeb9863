using System.Text.Json;
using Gridiron.App;
using Gridiron.App.Replay;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.App;

public sealed class ReplayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gridiron-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        Scenes.Unload();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    private static JsonElement Report(string stdout) => JsonDocument.Parse(stdout).RootElement.Clone();

    [Fact]
    public void An_autoplayed_level_replays_to_the_same_final_state()
    {
        string file = Path.Combine(_dir, "run.grr");
        var rec = Run("--headless", "--autoplay", "--level", "2", "--seed", "5", "--frames", "900", "--record", file, "--report", "-");
        Assert.True(rec.code == 0, rec.stderr);
        var a = Report(rec.stdout);
        // The recording holds real play: a tap on the menu and at least one pass.
        Assert.True(a.GetProperty("levels")[0].GetProperty("passes").GetInt32() >= 1);

        var rep = Run("--headless", "--replay", file, "--report", "-");
        Assert.True(rep.code == 0, rep.stderr);
        var b = Report(rep.stdout);
        Assert.Equal(900, b.GetProperty("frames").GetInt32());
        Assert.Equal(2, b.GetProperty("level").GetInt32());
        Assert.Equal(5, b.GetProperty("seed").GetInt32());
        Assert.Equal(a.GetProperty("stateHash").GetString(), b.GetProperty("stateHash").GetString());
        Assert.Equal(a.GetProperty("levels").ToString(), b.GetProperty("levels").ToString());

        // Without a report the hash is printed, one line.
        var plain = Run("--headless", "--replay", file);
        Assert.Equal($"state {a.GetProperty("stateHash").GetString()} at frame 900", plain.stdout.Trim());
    }

    public static TheoryData<string, string> Damages => new()
    {
        { "flipped", "damaged" },
        { "truncated", "damaged" },
        { "empty", "not a replay file" },
        { "other-version", "recorded by game version 0.0-other" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_replay_is_refused_with_one_line_and_status_2(string damage, string says)
    {
        var rec = new Recording { GameVersion = damage == "other-version" ? "0.0-other" : GameVersion.Text, Seed = 3, Level = 1 };
        for (var i = 0; i < 50; i++) rec.Samples.Add(new FingerSample { Down = i % 7 < 3, Position = new(i, 2 * i) });
        var bytes = rec.ToBytes();
        bytes = damage switch
        {
            "flipped" => Flip(bytes, bytes.Length / 2),
            "truncated" => bytes[..(bytes.Length - 20)],
            "empty" => Array.Empty<byte>(),
            _ => bytes,
        };
        string file = Path.Combine(_dir, damage + ".grr");
        File.WriteAllBytes(file, bytes);

        var r = Run("--headless", "--replay", file, "--report", "-");
        Assert.Equal(2, r.code);
        Assert.Equal("", r.stdout);
        var lines = r.stderr.TrimEnd().Split('\n');
        Assert.Single(lines);
        Assert.StartsWith($"GridironRelay: cannot replay {file}: ", lines[0]);
        Assert.Contains(says, lines[0]);
    }

    [Fact]
    public void A_missing_replay_file_is_refused_too()
    {
        var r = Run("--headless", "--replay", Path.Combine(_dir, "none.grr"));
        Assert.Equal(2, r.code);
        Assert.StartsWith("GridironRelay: cannot replay ", r.stderr);
    }

    private static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        c[at] ^= 0x40;
        return c;
    }

    [Fact]
    public void Runs_of_idle_frames_are_stored_once_and_read_back_exactly()
    {
        var rec = new Recording { GameVersion = "v", Seed = -4, Level = 7, ScreenWidth = 720, ScreenHeight = 1280, Progress = new byte[] { 1, 2, 3 }, Autoplayed = true };
        for (var i = 0; i < 10_000; i++) rec.Samples.Add(default);
        rec.Samples.Add(new FingerSample { Down = true, Position = new(0.1f, 959.75f), TouchCount = 1, TappedWithinFrame = true });
        var bytes = rec.ToBytes();
        Assert.True(bytes.Length < 200, $"{bytes.Length} bytes");
        var back = Recording.FromBytes(bytes, "v");
        Assert.Equal((-4, 7, 720, 1280), (back.Seed, back.Level, back.ScreenWidth, back.ScreenHeight));
        Assert.Equal(rec.Progress, back.Progress);
        Assert.True(back.Autoplayed);
        Assert.Equal(rec.Samples, back.Samples);
    }
}
