/*
 * Prefs forwards every call to the IPrefsStore held in Store and turns a failed lookup into the
 * caller's fallback. Until another store is assigned, values sit in a MemoryPrefsStore and are
 * lost when the process ends.
 */
namespace Gridiron.Engine;

/// <summary>A persistent map from string keys to 32-bit integers and floats.</summary>
public interface IPrefsStore
{
    bool TryGetInt(string key, out int value);
    bool TryGetFloat(string key, out float value);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    bool HasKey(string key);
    void DeleteAll();
}

/// <summary>In memory only: tests and benchmarks.</summary>
public sealed class MemoryPrefsStore : IPrefsStore
{
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, float> _floats = new();
    public bool TryGetInt(string key, out int value) => _ints.TryGetValue(key, out value);
    public bool TryGetFloat(string key, out float value) => _floats.TryGetValue(key, out value);
    /// <summary>
    /// Dropping the float keeps a key in one map at most: after SetFloat("a", 1.5f) and SetInt("a",
    /// 2), TryGetFloat fails and TryGetInt gives 2.
    /// </summary>
    public void SetInt(string key, int value) { _floats.Remove(key); _ints[key] = value; }
    public void SetFloat(string key, float value) { _ints.Remove(key); _floats[key] = value; }
    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key);
    public void DeleteAll() { _ints.Clear(); _floats.Clear(); }
}

/// <summary>Reads and writes go straight to the store; nothing is cached here.</summary>
public static class Prefs
{
    /// <summary>
    /// Swapping stores copies nothing across, so assign it before the first read or write.
    /// </summary>
    public static IPrefsStore Store { get; set; } = new MemoryPrefsStore();

    /// <summary>
    /// A stored 0 comes back as 0; only a failed lookup gives the fallback.
    /// </summary>
    public static int GetInt(string key, int fallback = 0) => Store.TryGetInt(key, out var v) ? v : fallback;
    public static float GetFloat(string key, float fallback = 0f) => Store.TryGetFloat(key, out var v) ? v : fallback;
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
}
