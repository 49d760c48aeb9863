using System.Text.Json;
using Gridiron.Engine;

namespace Gridiron.App.Window;

/// <summary>
/// The window as the player left it: the windowed size and position (the ones to come back to
/// from fullscreen) and whether it was fullscreen. One small JSON file beside the saved progress,
/// replaced atomically like it; a missing or unreadable file means the defaults.
/// </summary>
public sealed record WindowState(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";
    public const int MinWidth = 180, MinHeight = 320, MaxSide = 16384;
    private const int MaxFileBytes = 4096;

    public static WindowState? Load(string directory)
    {
        var path = Path.Combine(directory, FileName);
        try
        {
            // A FIFO, a device or a link planted here must not hang or redirect the start.
            if (SafeFile.ReadSmall(path, MaxFileBytes, followLinks: false) is not { } bytes) return null;
            using var doc = JsonDocument.Parse(bytes);
            var r = doc.RootElement;
            var s = new WindowState(r.GetProperty("x").GetInt32(), r.GetProperty("y").GetInt32(),
                r.GetProperty("width").GetInt32(), r.GetProperty("height").GetInt32(), r.GetProperty("fullscreen").GetBoolean());
            return s.Width is >= MinWidth and <= MaxSide && s.Height is >= MinHeight and <= MaxSide ? s : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Writes through a flushed temporary file renamed over the old one; false when the disk refused.</summary>
    public bool Save(string directory)
    {
        try
        {
            var buffer = new System.Buffers.ArrayBufferWriter<byte>();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("x", X);
                w.WriteNumber("y", Y);
                w.WriteNumber("width", Width);
                w.WriteNumber("height", Height);
                w.WriteBoolean("fullscreen", Fullscreen);
                w.WriteEndObject();
            }
            SafeFile.WriteAtomic(directory, FileName, buffer.WrittenSpan);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
