using System.Text.Json;

namespace Gridiron.App;

/// <summary>The JSON summary written at exit.</summary>
public static class Report
{
    public static void Write(Stream stream, GameSession session, int level)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("seed", session.Seed);
        w.WriteNumber("level", level);
        w.WriteNumber("frames", session.SimMsPerFrame.Count);
        w.WriteNumber("simMsPerFrameMedian", Math.Round(session.MedianSimMs(), 4));
        w.WriteNumber("allocatedBytesPerFrame", Math.Round(session.AllocatedBytesPerFrame, 1));
        w.WriteNumber("warmupFrames", GameSession.WarmupFrames);
        w.WriteNumber("objects", session.ObjectCount);
        w.WriteNumber("exceptionCount", session.ExceptionCount);
        w.WriteStartArray("exceptions");
        foreach (var e in session.Exceptions) w.WriteStringValue(e);
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
        stream.WriteByte((byte)'\n');
    }

    /// <summary>To a file, or to standard output for "-".</summary>
    public static void Write(string path, GameSession session, int level, TextWriter stdout)
    {
        if (path == "-")
        {
            using var ms = new MemoryStream();
            Write(ms, session, level);
            stdout.Write(System.Text.Encoding.UTF8.GetString(ms.ToArray()));
            stdout.Flush();
            return;
        }
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { } dir) Directory.CreateDirectory(dir);
        using var fs = File.Create(full);
        Write(fs, session, level);
    }
}
