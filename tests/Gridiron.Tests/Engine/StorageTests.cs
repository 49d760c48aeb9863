/*
 * Checks the preferences store, the append helper and the choice of data folder against real
 * files, links and pipes. Store tests go through Open and close one store before opening the next,
 * because a store keeps its folder locked until it is disposed. The tables supply delegates that
 * plant an entry at a path, and the tests compare what was planted with what is left. One test
 * runs the built game as a child process and kills it again and again. The pipe and link cases
 * need a Unix system.
 */
using System.Runtime.InteropServices;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.Engine;

public sealed class StorageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gridiron-test-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    /// <summary>
    /// Depending on the test, _dir is a folder, a plain file or absent. Directory.Exists is false
    /// for a file, so File.Delete handles that case, and it does nothing when the name is absent.
    /// The .outside file lies beside the folder, where the recursive delete does not reach.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        File.Delete(_dir);
        File.Delete(_dir + ".outside");
    }

    private FilePrefsStore Open() => new(_dir, _log.Add);

    private string PrefsPath => Path.Combine(_dir, FilePrefsStore.FileName);

    [Fact]
    public void Values_survive_a_new_store_and_every_write_is_on_disk_at_once()
    {
        // The folder does not exist yet: the store makes it.
        using (var a = Open())
        {
            a.SetInt("cl", 7);
            a.SetInt("coin", -12);
            a.SetFloat("unlockedItems", 2.75f);
            a.SetFloat("tiny", 0.1f);
            // Still open and never flushed by hand: the file already holds everything.
            var disk = new Dictionary<string, int>();
            var floats = new Dictionary<string, float>();
            // Parse reads the bytes directly, since a second store would be refused while the
            // first holds the folder.
            FilePrefsStore.Parse(File.ReadAllBytes(PrefsPath), disk, floats, new List<string>());
            Assert.Equal((7, -12, 0.1f), (disk["cl"], disk["coin"], floats["tiny"]));
        }
        // A new store can know these values only from the file. 0.1f has no exact binary form, so
        // an equal result shows that the written text keeps full float precision.
        using var b = Open();
        Assert.True(b.TryGetInt("cl", out var cl) && cl == 7);
        Assert.True(b.TryGetInt("coin", out var coin) && coin == -12);
        Assert.True(b.TryGetFloat("unlockedItems", out var items) && items == 2.75f);
        Assert.True(b.TryGetFloat("tiny", out var tiny) && tiny == 0.1f);
        // No temporary file is left behind.
        Assert.Equal(new[] { FolderLock.FileName, FilePrefsStore.FileName }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order());
        Assert.Empty(_log);
    }

    [Fact]
    public void A_key_holds_one_type_and_the_other_read_misses()
    {
        using (var a = Open())
        {
            a.SetFloat("k", 1.5f);
            Assert.False(a.TryGetInt("k", out _));
            // Setting the int drops the float under the same key, in memory and, as the reopened
            // store shows, on disk.
            a.SetInt("k", 3);
            Assert.False(a.TryGetFloat("k", out _));
        }
        using var b = Open();
        Assert.True(b.TryGetInt("k", out var v) && v == 3);
        Assert.False(b.TryGetFloat("k", out _));
        // Through the game's facade a miss gives the caller's default.
        var before = Prefs.Store;
        // Prefs.Store is static, so the former store is put back in finally even when an assert
        // fails.
        Prefs.Store = b;
        try
        {
            Assert.Equal(0.25f, Prefs.GetFloat("k", 0.25f));
            Assert.Equal(9, Prefs.GetInt("missing", 9));
        }
        finally { Prefs.Store = before; }
    }

    [Fact]
    public void A_value_the_file_cannot_hold_is_refused_and_the_file_keeps_the_last_good_one()
    {
        using var s = Open();
        s.SetFloat("f", 2f);
        // JSON has no number form for NaN or infinity. The refusal must come before anything
        // changes, so memory and file both still give 2.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.SetFloat("f", float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.SetFloat("f", float.PositiveInfinity));
        Assert.True(s.TryGetFloat("f", out var f) && f == 2f);
        Assert.Contains("\"f\": 2", File.ReadAllText(PrefsPath));
    }

    /// <summary>
    /// Returns a delegate that writes the content later, because the static tables are built
    /// without knowing the folder of the test that uses them.
    /// </summary>
    private static Action<string> Text(string content) => path => File.WriteAllText(path, content);
    /// <summary>
    /// Raw bytes are needed for the malformed key. Encoding a string would replace anything
    /// invalid, while here 0xE9 opens a three-byte sequence that the quote breaks off.
    /// </summary>
    private static Action<string> Bytes(byte[] content) => path => File.WriteAllBytes(path, content);

    /// <summary>What may sit at prefs.json, none of it written by the game.</summary>
    public static TheoryData<string, Action<string>> Hostile => new()
    {
        { "truncated", Text("{ \"int\": { \"cl\": 3 ") },
        { "empty", Text("") },
        { "array", Text("[1, 2]") },
        { "fraction as int", Text("{ \"int\": { \"cl\": 2.5 } }") },
        { "text as int", Text("{ \"int\": { \"cl\": \"3\" } }") },
        { "int beyond 32 bits", Text("{ \"int\": { \"cl\": 99999999999 } }") },
        { "float part not an object", Text("{ \"float\": [] }") },
        { "float beyond range", Text("{ \"int\": { \"cl\": 3 }, \"float\": { \"u\": 1e39 } }") },
        { "non-finite float as text", Text("{ \"int\": { \"cl\": 3 }, \"float\": { \"u\": \"NaN\" } }") },
        { "null value", Text("{ \"int\": { \"cl\": null } }") },
        { "invalid UTF-8 in a key", Bytes([.. "{\"int\":{\"cl\":7,\"c"u8, 0xE9, .. "\":1}}"u8]) },
        { "bad value after a good duplicate", Text("{ \"int\": { \"cl\": 3, \"cl\": \"x\" } }") },
        { "over 1 MB", path => File.WriteAllText(path, "{ \"int\": { \"cl\": 3 } }" + new string(' ', FilePrefsStore.MaxFileBytes)) },
        { "FIFO", path => Assert.Equal(0, MkFifo(path, 0x1A4)) },
        { "folder", path => Directory.CreateDirectory(path) },
        { "link to /dev/zero", path => File.CreateSymbolicLink(path, "/dev/zero") },
        { "link out of the folder", path =>
            {
                // The target is valid and holds cl 3, so a store that followed the link would
                // report the key and fail the test.
                string outside = Path.GetDirectoryName(path) + ".outside";
                File.WriteAllText(outside, "{ \"int\": { \"cl\": 3 } }");
                File.CreateSymbolicLink(path, outside);
            } },
    };

    /// <summary>
    /// Returns 0 on success. C# has no octal literals, so callers pass 0x1A4 for octal 644.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo(string path, int mode);

    /// <summary>
    /// Follows a bad entry all the way: open without hanging, move it aside unchanged, log one line
    /// naming the new place, then save and reopen normally. Some entries hold a valid cl of 3 next
    /// to the fault, as in the 1e39 case, so the missing key shows that the file is dropped as a
    /// whole.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hostile))]
    public async Task A_hostile_file_is_set_aside_with_one_line_and_the_game_starts_from_defaults(string name, Action<string> plant)
    {
        Directory.CreateDirectory(_dir);
        plant(PrefsPath);
        var planted = Snapshot(PrefsPath);

        // Opening a pipe that has no writer can block, and /dev/zero has no end, so the store
        // opens in a task and the test gives up after ten seconds.
        var open = Task.Run(Open);
        Assert.True(open == await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))), $"{name}: opening hung");
        using (var s = await open)
        {
            Assert.False(s.HasKey("cl"), name);
            Assert.NotNull(s.SetAsidePath);
            // Set aside as it was: a link stays a link, a folder a folder.
            Assert.Equal(planted, Snapshot(s.SetAsidePath!));
            Assert.Single(_log);
            Assert.Contains(s.SetAsidePath!, _log[0]);

            s.SetInt("cl", 1);
            Assert.Equal(planted, Snapshot(s.SetAsidePath!));
        }
        using var again = Open();
        Assert.True(again.TryGetInt("cl", out var cl) && cl == 1, name);
        Assert.Single(_log);
        if (name == "link out of the folder")
            Assert.Equal("{ \"int\": { \"cl\": 3 } }", File.ReadAllText(_dir + ".outside"));
    }

    // Enough of an entry to tell it was moved, not copied or rewritten.
    private static string Snapshot(string path) => Posix.LStat(path).Kind switch
    {
        Posix.Kind.Regular => "file " + Convert.ToHexString(File.ReadAllBytes(path)),
        Posix.Kind.Link => "link " + new FileInfo(path).LinkTarget,
        var kind => kind.ToString(),
    };

    /// <summary>
    /// The first value of a name wins. With the int part given twice, the second part's cl 1 is
    /// ignored; with cl in both parts, the float 1.5 is.
    /// </summary>
    public static TheoryData<string, string, string?> Readable => new()
    {
        // name, content holding cl 12 and coin 340, the name a line says was given twice
        { "as an older build wrote it", "{\n  \"format\": 1,\n  \"int\": {\n    \"cl\": 12,\n    \"coin\": 340\n  },\n  \"float\": {\n    \"unlockedItems\": 1.25\n  }\n}", null },
        { "with a byte-order mark", "\uFEFF{ \"int\": { \"cl\": 12, \"coin\": 340 } }", null },
        { "a key twice", "{ \"int\": { \"cl\": 12, \"coin\": 340, \"cl\": 1 } }", "cl" },
        { "a part twice", "{ \"int\": { \"cl\": 12, \"coin\": 340 }, \"int\": { \"cl\": 1 } }", "int" },
        { "a key in both parts", "{ \"int\": { \"cl\": 12, \"coin\": 340 }, \"float\": { \"cl\": 1.5 } }", "cl" },
        { "an unknown part", "{ \"int\": { \"cl\": 12, \"coin\": 340 }, \"later\": [true] }", null },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void A_readable_file_keeps_its_progress_and_the_first_of_a_repeated_key(string name, string content, string? repeated)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsPath, content, new System.Text.UTF8Encoding(false));
        using var s = Open();
        Assert.Null(s.SetAsidePath);
        Assert.True(s.TryGetInt("cl", out var c) && c == 12, name);
        Assert.True(s.TryGetInt("coin", out var m) && m == 340, name);
        if (repeated is null) Assert.Empty(_log);
        else Assert.Contains($"\"{repeated}\" more than once", Assert.Single(_log));
    }

    [Fact]
    public void A_second_bad_file_in_the_same_second_gets_its_own_name()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsPath, "first");
        string? first, second;
        // Neither text is JSON, so each opening moves prefs.json aside, which also frees the name
        // for the second plant. Reading both back shows that the second did not overwrite the
        // first.
        using (var a = Open()) first = a.SetAsidePath;
        File.WriteAllText(PrefsPath, "second");
        using (var b = Open()) second = b.SetAsidePath;
        Assert.NotEqual(first, second);
        Assert.Equal("first", File.ReadAllText(first!));
        Assert.Equal("second", File.ReadAllText(second!));
    }

    [Fact]
    public void Two_stores_cannot_hold_one_folder()
    {
        using (var a = Open())
        {
            // The lock holds even within one process. The refused attempt must not disturb the
            // holder, which still saves a 4 afterwards.
            var ex = Assert.Throws<FolderInUseException>(() => new FilePrefsStore(_dir, _log.Add));
            Assert.Contains(_dir, ex.Message);
            a.SetInt("cl", 4);
        }
        // Released with its holder.
        using var b = Open();
        Assert.True(b.TryGetInt("cl", out var cl) && cl == 4);
    }

    [Fact]
    public void A_save_never_writes_through_a_link_and_leftover_temporary_files_go()
    {
        Directory.CreateDirectory(_dir);
        string outside = _dir + ".target";
        File.WriteAllText(outside, "keep");
        try
        {
            // The one fixed temporary name of older builds, and a leftover of a killed write.
            File.CreateSymbolicLink(PrefsPath + ".tmp", outside);
            File.WriteAllText(PrefsPath + SafeFile.TempMark + "0123456789abcdef", "half");
            using var s = Open();
            // The first save creates prefs.json and the second replaces it; neither may reach the
            // link's target.
            s.SetInt("cl", 2);
            s.SetInt("cl", 3);
            Assert.Equal("keep", File.ReadAllText(outside));
            Assert.Equal(new[] { FolderLock.FileName, FilePrefsStore.FileName }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order());
        }
        finally { File.Delete(outside); }
    }

    [Fact]
    public void A_game_killed_at_any_moment_leaves_a_readable_file_that_never_goes_back()
    {
        // The real program, playing level after level and saving after each.
        var dll = Path.Combine(AppContext.BaseDirectory, "GridironRelay.dll");
        var rng = new Random(5);
        int last = 3, kills = 0, nearWrite = 0;
        // Past the tutorial, where levels are short and saves come often.
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsPath, "{ \"int\": { \"cl\": 3 } }");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (kills < 6)
        {
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { dll, "--headless", "--autoplay", "--levels", "1000", "--seed", kills.ToString(), "--data-dir", _dir }) psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            // Both streams are read and dropped, since a full pipe would block the game.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // Any moment after start-up; every other kill then waits for a write under way.
            bool atWrite = kills % 2 == 0;
            // The clock runs through all rounds, so this is a point on it. Even rounds then get up
            // to two more seconds to catch a temporary file; odd rounds have both times equal and
            // kill straight away.
            var at = clock.Elapsed + TimeSpan.FromMilliseconds(rng.Next(300, 1500));
            var until = at + TimeSpan.FromSeconds(atWrite ? 2 : 0);
            while (clock.Elapsed < until && !p.HasExited)
            {
                if (atWrite && clock.Elapsed > at && Directory.EnumerateFileSystemEntries(_dir, "*" + SafeFile.TempMark + "*").Any())
                {
                    nearWrite++;
                    break;
                }
            }
            // On Unix the process cannot handle this kill, so none of its own clean-up runs.
            // Waiting for the exit makes sure it is gone before the folder is opened.
            p.Kill();
            p.WaitForExit();
            kills++;

            // The kernel has dropped the dead game's lock, so the folder opens at once.
            using var s = Open();
            Assert.Null(s.SetAsidePath);
            Assert.Empty(_log);
            // A lost key counts as 0, which is below the last level and fails the next check.
            int cl = s.TryGetInt("cl", out var v) ? v : 0;
            Assert.True(cl >= last, $"level went from {last} back to {cl} after kill {kills}");
            last = cl;
        }
        // These two checks keep the test from passing emptily, with no progress saved or with no
        // temporary file ever seen before a kill.
        Assert.True(last > 3, "no level was ever saved");
        Assert.True(nearWrite > 0, "no kill came during a write");
    }

    private string LogPath => Path.Combine(_dir, "log");

    /// <summary>What may stand at an append's name or on its way: how to plant it, and what the append returns.</summary>
    public static TheoryData<string, Func<string, IDisposable?>, int> AppendTargets => new()
    {
        { "a regular file", path => { File.WriteAllText(path, "old\n"); return null; }, 0 },
        { "nothing yet", _ => null, 0 },
        { "a link to a file outside", path =>
            {
                File.WriteAllText(path + ".outside", "keep");
                File.CreateSymbolicLink(path, path + ".outside");
                return null;
            }, 40 }, // ELOOP
        { "a FIFO nobody reads", path => { Assert.Equal(0, MkFifo(path, 0x1A4)); return null; }, 6 }, // ENXIO
        { "a FIFO being read", path =>
            {
                Assert.Equal(0, MkFifo(path, 0x1A4));
                // A non-blocking read-only open of a FIFO returns at once. With a reader present,
                // a writer's open no longer fails with ENXIO, so the append must look at the file
                // type to refuse it. The test keeps the returned handle open during the append.
                return Posix.Open(path, Posix.ORdOnly | Posix.ONonBlock);
            }, SafeFile.NotRegular },
        { "a folder", path => { Directory.CreateDirectory(path); return null; }, 21 }, // EISDIR
        { "a missing folder", path => { Directory.Delete(Path.GetDirectoryName(path)!); return null; }, Posix.ENoEnt },
        { "a file where the folder goes", path =>
            {
                string dir = Path.GetDirectoryName(path)!;
                Directory.Delete(dir);
                File.WriteAllText(dir, "x");
                return null;
            }, 20 }, // ENOTDIR
    };

    [Theory]
    [MemberData(nameof(AppendTargets))]
    public async Task An_append_writes_only_to_a_regular_file_and_reports_why_not_without_throwing(string name, Func<string, IDisposable?> plant, int expected)
    {
        Directory.CreateDirectory(_dir);
        using var reader = plant(LogPath);
        byte[] pathZ = [.. System.Text.Encoding.UTF8.GetBytes(LogPath), 0];
        // Runs in a task because opening a FIFO for writing can block. An exception would come out
        // of the await below and fail the test.
        var append = Task.Run(() => SafeFile.TryAppendNoFollow(pathZ, "line\n"u8));
        Assert.True(append == await Task.WhenAny(append, Task.Delay(TimeSpan.FromSeconds(10))), $"{name}: the append hung");
        Assert.Equal(expected, await append);

        if (expected == 0) Assert.Equal(name == "a regular file" ? "old\nline\n" : "line\n", File.ReadAllText(LogPath));
        if (File.Exists(LogPath + ".outside")) Assert.Equal("keep", File.ReadAllText(LogPath + ".outside"));
        if (File.Exists(_dir)) Assert.Equal("x", File.ReadAllText(_dir));
        if (reader is Microsoft.Win32.SafeHandles.SafeFileHandle fifo)
        {
            Span<byte> got = stackalloc byte[8];
            // read gives 0 at end of file and -1 on failure, such as an empty non-blocking pipe,
            // so only a positive count means that bytes arrived.
            Assert.True(Read(fifo, ref got[0], got.Length) <= 0, $"{name}: bytes went into the FIFO");
        }
    }

    [DllImport("libc", EntryPoint = "read", SetLastError = true)]
    private static extern nint Read(SafeHandle fd, ref byte buf, nint count);

    /// <summary>
    /// The option and GRIDIRON_DATA_DIR are used as they stand, while XDG_CONFIG_HOME and the
    /// .config folder under HOME get gridiron-relay appended. An empty value counts as unset, and a
    /// relative XDG value is skipped.
    /// </summary>
    [Theory]
    [InlineData("/opt/x", "/env", "/xdg", "/home/p", "/opt/x")]
    [InlineData(null, "/env", "/xdg", "/home/p", "/env")]
    [InlineData(null, null, "/xdg", "/home/p", "/xdg/gridiron-relay")]
    [InlineData(null, null, "relative", "/home/p", "/home/p/.config/gridiron-relay")]
    [InlineData(null, "", "", "/home/p", "/home/p/.config/gridiron-relay")]
    public void Data_folder_resolution_order(string? option, string? env, string? xdg, string home, string expected)
    {
        // The lookup is passed in as a function, so the test sets its variables without changing
        // the environment of the process.
        var vars = new Dictionary<string, string?> { ["GRIDIRON_DATA_DIR"] = env, ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataDirectory.Resolve(option, k => vars.GetValueOrDefault(k)));
    }
}
