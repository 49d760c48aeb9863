using System.Globalization;
using System.Text.Json;

namespace Gridiron.Engine;

/// <summary>
/// Preferences in one JSON file. Every write replaces the file atomically (a temporary file in
/// the same folder, flushed to disk, then renamed over it), so a crash leaves the old or the new
/// values, never a torn file. A file that cannot be read is moved aside, never overwritten.
/// </summary>
public sealed class FilePrefsStore : IPrefsStore
{
    public const string FileName = "prefs.json";
    private const int FormatVersion = 1;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Action<string> _log;
    private readonly string _tempPath;
    private bool _diskOff;
    private bool _writeFailureLogged;

    public FilePrefsStore(string directory, Action<string>? log = null)
    {
        _log = log ?? (line => Console.Error.WriteLine(line));
        Directory = Path.GetFullPath(directory);
        FilePath = Path.Combine(Directory, FileName);
        _tempPath = FilePath + ".tmp";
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

    public void SetFloat(string key, float value)
    {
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

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            Parse(bytes, _ints, _floats);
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
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = FilePath + ".corrupt-" + stamp;
        for (var n = 1; File.Exists(aside); n++) aside = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, aside);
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

    internal static void Parse(ReadOnlySpan<byte> json, Dictionary<string, int> ints, Dictionary<string, float> floats)
    {
        using var doc = JsonDocument.Parse(json.ToArray());
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
        if (root.TryGetProperty("int", out var intPart))
        {
            if (intPart.ValueKind != JsonValueKind.Object) throw new FormatException("\"int\" is not an object");
            foreach (var p in intPart.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                    throw new FormatException($"\"{p.Name}\" is not a 32-bit integer");
                ints[p.Name] = v;
            }
        }
        if (root.TryGetProperty("float", out var floatPart))
        {
            if (floatPart.ValueKind != JsonValueKind.Object) throw new FormatException("\"float\" is not an object");
            foreach (var p in floatPart.EnumerateObject())
            {
                float v = p.Value.ValueKind switch
                {
                    JsonValueKind.Number => p.Value.GetSingle(),
                    JsonValueKind.String => float.Parse(p.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture),
                    _ => throw new FormatException($"\"{p.Name}\" is not a number"),
                };
                if (ints.ContainsKey(p.Name)) throw new FormatException($"\"{p.Name}\" is both an integer and a float");
                floats[p.Name] = v;
            }
        }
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
            foreach (var key in Sorted(_floats.Keys))
            {
                float v = _floats[key];
                // JSON has no NaN or infinity; those few go as text.
                if (float.IsFinite(v)) w.WriteNumber(key, v);
                else w.WriteString(key, v.ToString(CultureInfo.InvariantCulture));
            }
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
            System.IO.Directory.CreateDirectory(Directory);
            var bytes = Serialize();
            using (var fs = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(_tempPath, FilePath, overwrite: true);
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
