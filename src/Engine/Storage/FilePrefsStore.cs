using System.Text.Json;
using System.Text.Unicode;

namespace Gridiron.Engine;

/// <summary>
/// Preferences in one JSON file, owned by one game at a time (<see cref="FolderLock"/>). Every
/// write replaces the file atomically, so a crash leaves the old or the new values, never a torn
/// file. A file that cannot be read is moved aside, never overwritten.
/// </summary>
public sealed class FilePrefsStore : IPrefsStore, IDisposable
{
    public const string FileName = "prefs.json";
    /// <summary>Hundreds of times any real save; a bigger file is not ours.</summary>
    public const int MaxFileBytes = 1 << 20;
    private const int FormatVersion = 1;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Action<string> _log;
    private readonly FolderLock? _lock;
    private bool _diskOff;
    private bool _writeFailureLogged;

    /// <summary>Takes the folder and reads what it holds. Throws <see cref="FolderInUseException"/> when another game has it.</summary>
    public FilePrefsStore(string directory, Action<string>? log = null)
    {
        _log = log ?? (line => Console.Error.WriteLine(line));
        Directory = Path.GetFullPath(directory);
        FilePath = Path.Combine(Directory, FileName);
        try { _lock = FolderLock.Acquire(Directory); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Writing without the lock could undo another game's progress.
            _diskOff = true;
            _log($"cannot lock the saved progress in {Directory} ({ex.Message}); this run's progress will not be saved");
        }
        if (_lock != null) SafeFile.RemoveStaleTemps(Directory, FileName);
        Load();
    }

    public string Directory { get; }
    public string FilePath { get; }
    /// <summary>Where an unreadable file was moved at start, if one was.</summary>
    public string? SetAsidePath { get; private set; }

    public bool TryGetInt(string key, out int value) => _ints.TryGetValue(key, out value);
    public bool TryGetFloat(string key, out float value) => _floats.TryGetValue(key, out value);
    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key);

    // A key holds one type: writing the other kind replaces it.
    public void SetInt(string key, int value)
    {
        // The file already says so; rewriting it would only cost a disk flush.
        if (_ints.TryGetValue(key, out int old) && old == value && !_writeFailureLogged) return;
        _floats.Remove(key);
        _ints[key] = value;
        Save();
    }

    /// <summary>Only finite values: the file has no way to hold the others.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"\"{key}\" must be a finite number");
        if (_floats.TryGetValue(key, out float old) && old.Equals(value) && !_writeFailureLogged) return;
        _ints.Remove(key);
        _floats[key] = value;
        Save();
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        Save();
    }

    /// <summary>The values as the file holds them (or would, when the disk refuses).</summary>
    public byte[] Snapshot() => Serialize();

    public void Dispose() => _lock?.Dispose();

    private void Load()
    {
        try
        {
            if (SafeFile.ReadSmall(FilePath, MaxFileBytes, followLinks: false) is not { } bytes) return;
            var repeated = new List<string>();
            Parse(bytes, _ints, _floats, repeated);
            if (repeated.Count > 0)
                _log($"saved progress in {FilePath} names {string.Join(", ", repeated.Select(k => $"\"{k}\""))} more than once; kept the first of each");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            _ints.Clear();
            _floats.Clear();
            SetAside(ex.Message);
        }
    }

    private void SetAside(string reason)
    {
        if (_lock == null)
        {
            // Not ours to move while another game may be using it.
            _log($"saved progress in {FilePath} is unreadable ({reason}); starting from defaults");
            return;
        }
        try
        {
            string aside = SafeFile.SetAside(FilePath);
            SetAsidePath = aside;
            _log($"saved progress in {FilePath} was unreadable ({reason}); moved it to {aside} and starting from defaults");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep the bad file as it is and never write over it.
            _diskOff = true;
            _log($"saved progress in {FilePath} was unreadable ({reason}) and could not be moved aside ({ex.Message}); starting from defaults, this run's progress will not be saved");
        }
    }

    /// <summary>
    /// Reads the file's values. Anything not written by this game (bad text, wrong types,
    /// non-finite or out-of-range numbers) throws; a key given twice keeps its first value and
    /// is named in repeated.
    /// </summary>
    internal static void Parse(ReadOnlySpan<byte> json, Dictionary<string, int> ints, Dictionary<string, float> floats, List<string> repeated)
    {
        if (json.StartsWith("\uFEFF"u8)) json = json[3..];
        if (!Utf8.IsValid(json)) throw new FormatException("not UTF-8 text");
        using var doc = JsonDocument.Parse(json.ToArray());
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
        bool seenInt = false, seenFloat = false;
        foreach (var part in root.EnumerateObject())
        {
            bool isInt = part.NameEquals("int");
            if (!isInt && !part.NameEquals("float")) continue;
            if (part.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{part.Name}\" is not an object");
            bool first = isInt ? !seenInt : !seenFloat;
            if (isInt) seenInt = true; else seenFloat = true;
            if (!first) Note(repeated, part.Name);
            foreach (var p in part.Value.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number) throw new FormatException($"\"{p.Name}\" is not a number");
                int i = 0;
                float f = 0f;
                if (isInt && !p.Value.TryGetInt32(out i)) throw new FormatException($"\"{p.Name}\" is not a 32-bit integer");
                if (!isInt && (!p.Value.TryGetSingle(out f) || !float.IsFinite(f))) throw new FormatException($"\"{p.Name}\" is not a finite number");
                if (!first) continue;
                if (ints.ContainsKey(p.Name) || floats.ContainsKey(p.Name)) { Note(repeated, p.Name); continue; }
                if (isInt) ints[p.Name] = i;
                else floats[p.Name] = f;
            }
        }
    }

    private static void Note(List<string> repeated, string key)
    {
        if (!repeated.Contains(key)) repeated.Add(key);
    }

    internal byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("int");
            foreach (var key in Sorted(_ints.Keys)) w.WriteNumber(key, _ints[key]);
            w.WriteEndObject();
            w.WriteStartObject("float");
            foreach (var key in Sorted(_floats.Keys)) w.WriteNumber(key, _floats[key]);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static List<string> Sorted(IEnumerable<string> keys)
    {
        var list = new List<string>(keys);
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    private void Save()
    {
        if (_diskOff) return;
        try
        {
            SafeFile.WriteAtomic(Directory, FileName, Serialize());
            _writeFailureLogged = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory; say so once rather than on every write.
            if (!_writeFailureLogged) _log($"could not save progress to {FilePath}: {ex.Message}");
            _writeFailureLogged = true;
        }
    }
}
