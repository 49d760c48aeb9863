/*
 * Checks that a recorded game plays back to the same state and that files which are not good
 * recordings are refused. Whole runs go through Launcher, one of them in a process of its own,
 * while the format tests use Recording.ToBytes and FromBytes directly. Bad input is made in two
 * ways: Flip and slicing damage real bytes, and Forged builds a file whose checksum is right but
 * whose frame counts may not be. Files live in _dir, which is created for each test case and
 * removed in Dispose.
 */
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

    /// <summary>
    /// Clone lets the element outlive the document it was parsed from.
    /// </summary>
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

        // Level, seed and length are not given again, so the values checked below must come from
        // the file.
        var rep = Run("--headless", "--replay", file, "--report", "-");
        Assert.True(rep.code == 0, rep.stderr);
        var b = Report(rep.stdout);
        Assert.Equal(900, b.GetProperty("frames").GetInt32());
        Assert.Equal(2, b.GetProperty("level").GetInt32());
        Assert.Equal(5, b.GetProperty("seed").GetInt32());
        Assert.Equal(a.GetProperty("stateHash").GetString(), b.GetProperty("stateHash").GetString());
        // The per-level results are compared as JSON text, so a difference in any of their fields
        // shows.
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
        // The position changes on every frame, so no two neighbouring samples are equal and the
        // file is long enough to lose 20 bytes.
        for (var i = 0; i < 50; i++) rec.Samples.Add(new FingerSample { Down = i % 7 < 3, Position = new(i, 2 * i) });
        var bytes = rec.ToBytes();
        // For other-version the bytes stay whole and the checksum is right, so the version alone
        // causes the refusal.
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

    /// <summary>A recording's bytes with its frame count and runs as given, under a valid checksum.</summary>
    private static byte[] Forged(int frames, params int[] runs)
    {
        // The order and width of these writes must match what Recording.FromBytes reads; a change
        // to the format has to be made here too.
        var ms = new MemoryStream();
        // The writer is disposed at the end of the block, which flushes it, and leaveOpen keeps
        // the stream usable for ToArray.
        using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            // Written as raw bytes, while the version string below gets a length prefix from
            // BinaryWriter.
            w.Write("GRREPLAY"u8);
            w.Write(Recording.FormatVersion);
            w.Write(GameVersion.Text);
            w.Write(1); w.Write(1); w.Write(540); w.Write(960); w.Write(false);
            w.Write((byte)0);
            w.Write(0);
            w.Write(frames);
            foreach (var run in runs)
            {
                // Each run is a length in 7-bit groups followed by one sample. The samples are all
                // alike, with the finger down, so neighbouring runs can be merged when read.
                w.Write7BitEncodedInt(run);
                w.Write((byte)1); w.Write((byte)0); w.Write(1f); w.Write(2f);
            }
        }
        var body = ms.ToArray();
        // The checksum covers all bytes before it and goes last. Being right, it lets the reader
        // get as far as the frame counts.
        return [.. body, .. BitConverter.GetBytes(Recording.Checksum(body))];
    }

    public static TheoryData<string, string> Refused => new()
    {
        // what is at the path, what the line says
        { "missing", "no such file" },
        { "/dev/zero", "not a regular file" },
        { "folder", "not a regular file" },
        { "over the size limit", "larger than" },
        { "more frames claimed than held", "damaged" },
        { "fewer frames claimed than held", "damaged" },
        { "a day and more of frames", "bad frame count" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_replay_that_is_not_a_recording_is_refused_with_one_line_and_status_2(string what, string says)
    {
        string file = what == "/dev/zero" ? what : Path.Combine(_dir, "x.grr");
        // Nothing is made for the missing file, and /dev/zero already exists.
        switch (what)
        {
            case "folder": Directory.CreateDirectory(file); break;
            case "over the size limit":
                // SetLength gives the file one byte more than allowed without writing its
                // contents, and the using closes it before the game opens it.
                using (var fs = File.Create(file)) fs.SetLength(Recording.MaxFileBytes + 1L);
                break;
            // The runs hold 5 + 5 = 10 frames, so a claim of 11 is one too many and the 9 below is
            // one too few.
            case "more frames claimed than held": File.WriteAllBytes(file, Forged(11, 5, 5)); break;
            case "fewer frames claimed than held": File.WriteAllBytes(file, Forged(9, 5, 5)); break;
            // Count and run agree here, so it is the limit on frames that refuses the file and not
            // a mismatch.
            case "a day and more of frames": File.WriteAllBytes(file, Forged(Recording.MaxFrames + 1, Recording.MaxFrames + 1)); break;
        }
        var r = Run("--headless", "--replay", file);
        Assert.Equal(2, r.code);
        Assert.Equal("", r.stdout);
        var line = Assert.Single(r.stderr.TrimEnd().Split('\n'));
        Assert.StartsWith($"GridironRelay: cannot replay {file}: ", line);
        Assert.Contains(says, line);
    }

    [Fact]
    public void A_long_idle_recording_is_read_as_its_runs_not_its_frames()
    {
        var rec = Recording.FromBytes(Forged(Recording.MaxFrames, Recording.MaxFrames - 1, 1), GameVersion.Text);
        Assert.Equal(Recording.MaxFrames, rec.Samples.Count);
        // The two stored runs carry equal samples and become one, so the memory needed follows the
        // changes in input and not the length of the recording.
        Assert.Equal(1, rec.Samples.RunCount);
        Assert.True(rec.Samples[Recording.MaxFrames - 1].Down);
        Assert.Equal(rec.Samples[0], rec.Samples[Recording.MaxFrames / 2]);
    }

    [Fact]
    public async Task Without_a_display_a_recorded_demo_prints_no_state_and_writes_no_recording()
    {
        // Runs in a child process, because its environment must lack a display and its real exit
        // code is wanted.
        string file = Path.Combine(_dir, "demo.grr");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "GridironRelay.dll"), "--autoplay", "--record", file, "--frames", "5" })
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Standard output is drained in the background while standard error is read to its end.
        // Reading them one after the other could hang if the child filled the pipe nobody was
        // reading.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(1, p.ExitCode);
        Assert.Equal(Gridiron.App.Window.WindowHost.NoDisplayMessage, err.Trim());
        Assert.Equal("", await stdout);
        Assert.False(File.Exists(file));
    }

    private static byte[] Flip(byte[] b, int at)
    {
        // Works on a copy, so the caller's bytes stay as they were. The XOR turns over one bit, so
        // the byte is sure to change.
        var c = (byte[])b.Clone();
        c[at] ^= 0x40;
        return c;
    }

    [Fact]
    public void Runs_of_idle_frames_are_stored_once_and_read_back_exactly()
    {
        var rec = new Recording { GameVersion = "v", Seed = -4, Level = 7, ScreenWidth = 720, ScreenHeight = 1280, Progress = new byte[] { 1, 2, 3 }, Autoplayed = true };
        // Ten thousand equal samples must fit in one run; even a single byte for each would break
        // the limit of 200 bytes below.
        for (var i = 0; i < 10_000; i++) rec.Samples.Add(default);
        // The fractional position must come back bit for bit, since a replay with rounded input
        // could drift from the recorded game.
        rec.Samples.Add(new FingerSample { Down = true, Position = new(0.1f, 959.75f), TouchCount = 1, TappedWithinFrame = true });
        var bytes = rec.ToBytes();
        Assert.True(bytes.Length < 200, $"{bytes.Length} bytes");
        // The version passed must equal the one stored, here simply v.
        var back = Recording.FromBytes(bytes, "v");
        Assert.Equal((-4, 7, 720, 1280), (back.Seed, back.Level, back.ScreenWidth, back.ScreenHeight));
        Assert.Equal(rec.Progress, back.Progress);
        Assert.True(back.Autoplayed);
        Assert.Equal(rec.Samples, back.Samples);
    }
}
