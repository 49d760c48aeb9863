using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.Engine;

public sealed class StorageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gridiron-test-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private FilePrefsStore Open() => new(_dir, _log.Add);

    [Fact]
    public void Values_survive_a_new_store_and_every_write_is_on_disk_at_once()
    {
        var a = Open();
        a.SetInt("cl", 7);
        a.SetInt("coin", -12);
        a.SetFloat("unlockedItems", 2.75f);
        a.SetFloat("tiny", 0.1f);
        a.SetFloat("odd", float.NaN);
        // No dispose or flush: a second store sees it straight away.
        var b = Open();
        Assert.True(b.TryGetInt("cl", out var cl) && cl == 7);
        Assert.True(b.TryGetInt("coin", out var coin) && coin == -12);
        Assert.True(b.TryGetFloat("unlockedItems", out var items) && items == 2.75f);
        Assert.True(b.TryGetFloat("tiny", out var tiny) && tiny == 0.1f);
        Assert.True(b.TryGetFloat("odd", out var odd) && float.IsNaN(odd));
        Assert.Equal(new[] { FilePrefsStore.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Empty(_log);
    }

    [Fact]
    public void A_key_holds_one_type_and_the_other_read_misses()
    {
        var a = Open();
        a.SetFloat("k", 1.5f);
        Assert.False(a.TryGetInt("k", out _));
        a.SetInt("k", 3);
        Assert.False(a.TryGetFloat("k", out _));
        var b = Open();
        Assert.True(b.TryGetInt("k", out var v) && v == 3);
        Assert.False(b.TryGetFloat("k", out _));
        // Through the game's facade a miss gives the caller's default.
        var before = Prefs.Store;
        Prefs.Store = b;
        try
        {
            Assert.Equal(0.25f, Prefs.GetFloat("k", 0.25f));
            Assert.Equal(9, Prefs.GetInt("missing", 9));
        }
        finally { Prefs.Store = before; }
    }

    [Theory]
    [InlineData("{ \"int\": { \"cl\": 3 ")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"int\": { \"cl\": 2.5 } }")]
    [InlineData("{ \"int\": { \"cl\": \"3\" } }")]
    [InlineData("{ \"int\": { \"cl\": 99999999999 } }")]
    [InlineData("{ \"float\": [] }")]
    public void A_corrupt_file_is_moved_aside_once_and_never_overwritten(string content)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, FilePrefsStore.FileName);
        File.WriteAllText(path, content);

        var s = Open();
        Assert.False(s.HasKey("cl"));
        Assert.NotNull(s.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(s.SetAsidePath!));
        Assert.Single(_log);
        Assert.Contains(s.SetAsidePath!, _log[0]);

        s.SetInt("cl", 1);
        Assert.Equal(content, File.ReadAllText(s.SetAsidePath!));
        Assert.True(Open().TryGetInt("cl", out var cl) && cl == 1);
        Assert.Single(_log);
    }

    [Fact]
    public void A_second_bad_file_in_the_same_second_gets_its_own_name()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, FilePrefsStore.FileName);
        File.WriteAllText(path, "first");
        var a = Open();
        File.WriteAllText(path, "second");
        var b = Open();
        Assert.NotEqual(a.SetAsidePath, b.SetAsidePath);
        Assert.Equal("first", File.ReadAllText(a.SetAsidePath!));
        Assert.Equal("second", File.ReadAllText(b.SetAsidePath!));
    }

    [Fact]
    public void A_missing_folder_is_made_on_the_first_write()
    {
        var s = Open();
        Assert.False(Directory.Exists(_dir));
        s.SetInt("coin", 5);
        Assert.True(File.Exists(s.FilePath));
    }

    [Theory]
    [InlineData("/opt/x", "/env", "/xdg", "/home/p", "/opt/x")]
    [InlineData(null, "/env", "/xdg", "/home/p", "/env")]
    [InlineData(null, null, "/xdg", "/home/p", "/xdg/gridiron-relay")]
    [InlineData(null, null, "relative", "/home/p", "/home/p/.config/gridiron-relay")]
    [InlineData(null, "", "", "/home/p", "/home/p/.config/gridiron-relay")]
    public void Data_folder_resolution_order(string? option, string? env, string? xdg, string home, string expected)
    {
        var vars = new Dictionary<string, string?> { ["GRIDIRON_DATA_DIR"] = env, ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataDirectory.Resolve(option, k => vars.GetValueOrDefault(k)));
    }
}
