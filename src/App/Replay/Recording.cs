using System.Numerics;
using System.Text;
using Gridiron.Engine;

namespace Gridiron.App.Replay;

/// <summary>A replay file that cannot be played: damaged, truncated, or from another build.</summary>
public sealed class ReplayException(string message) : Exception(message);

/// <summary>
/// The finger input of one session with what it started from: seed, level, screen size, saved
/// progress and the game build. Samples are stored as runs of identical frames, so idle stretches
/// cost a few bytes; a checksum over the whole file catches damage.
/// </summary>
public sealed class Recording
{
    private static readonly byte[] Magic = "GRREPLAY"u8.ToArray();
    public const ushort FormatVersion = 3;
    /// <summary>A day of play; a count above it means a damaged file.</summary>
    public const int MaxFrames = 60 * 60 * 60 * 24;
    /// <summary>Room for MaxFrames of ever-changing input; a bigger file is not a recording.</summary>
    public const int MaxFileBytes = 64 << 20;

    public string GameVersion { get; init; } = "";
    public int Seed { get; init; }
    public int Level { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    /// <summary>The saved-progress file the session started from (empty: none).</summary>
    public byte[] Progress { get; init; } = Array.Empty<byte>();
    /// <summary>Played by the built-in player, whose runs restart a stuck level.</summary>
    public bool Autoplayed { get; init; }
    /// <summary>The texts' language: outside English no praise word draws from the random source.</summary>
    public SystemLanguage Language { get; init; }
    public SampleRuns Samples { get; } = new();

    /// <summary>Writes the file; throws IOException (or UnauthorizedAccessException) when it cannot.</summary>
    public void Save(string path)
    {
        if (Samples.Count > MaxFrames) throw new IOException($"more than {MaxFrames} frames, too long to replay");
        var bytes = ToBytes();
        if (bytes.Length > MaxFileBytes) throw new IOException("too large to replay");
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { } dir) Directory.CreateDirectory(dir);
        File.WriteAllBytes(full, bytes);
    }

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(GameVersion);
            w.Write(Seed);
            w.Write(Level);
            w.Write(ScreenWidth);
            w.Write(ScreenHeight);
            w.Write(Autoplayed);
            w.Write((byte)Language);
            w.Write(Progress.Length);
            w.Write(Progress);
            w.Write(Samples.Count);
            for (var i = 0; i < Samples.RunCount; i++)
            {
                var (s, run) = Samples.Run(i);
                w.Write7BitEncodedInt(run);
                w.Write((byte)((s.Down ? 1 : 0) | (s.TappedWithinFrame ? 2 : 0)));
                w.Write((byte)Math.Clamp(s.TouchCount, 0, 255));
                w.Write(s.Position.X);
                w.Write(s.Position.Y);
            }
        }
        var body = ms.ToArray();
        var all = new byte[body.Length + 8];
        body.CopyTo(all, 0);
        BitConverter.TryWriteBytes(all.AsSpan(body.Length), Checksum(body));
        return all;
    }

    public static Recording Load(string path)
    {
        byte[] bytes;
        try { bytes = SafeFile.ReadSmall(path, MaxFileBytes, followLinks: true) ?? throw new FileNotFoundException("no such file"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"cannot read it: {ex.Message}");
        }
        return FromBytes(bytes, Gridiron.App.Replay.GameVersion.Text);
    }

    /// <summary>Reads a recording made by the build <paramref name="expectedVersion"/>; throws <see cref="ReplayException"/> otherwise.</summary>
    public static Recording FromBytes(byte[] bytes, string expectedVersion)
    {
        if (bytes.Length < Magic.Length + 8 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayException("not a replay file");
        var body = bytes.AsSpan(0, bytes.Length - 8);
        if (BitConverter.ToUInt64(bytes, bytes.Length - 8) != Checksum(body))
            throw new ReplayException("the file is damaged (checksum mismatch)");
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, 0, bytes.Length - 8), Encoding.UTF8);
            r.ReadBytes(Magic.Length);
            ushort format = r.ReadUInt16();
            if (format != FormatVersion) throw new ReplayException($"replay format {format} is not supported (this build reads {FormatVersion})");
            string version = r.ReadString();
            if (version != expectedVersion)
                throw new ReplayException($"recorded by game version {version}, this is {expectedVersion}");
            var rec = new Recording
            {
                GameVersion = version,
                Seed = r.ReadInt32(),
                Level = r.ReadInt32(),
                ScreenWidth = r.ReadInt32(),
                ScreenHeight = r.ReadInt32(),
                Autoplayed = ReadBool(r),
                Language = ReadLanguage(r),
                Progress = r.ReadBytes(Length(r.ReadInt32(), bytes.Length)),
            };
            if (rec.ScreenWidth is < 100 or > 16384 || rec.ScreenHeight is < 100 or > 16384 || rec.Level < 0)
                throw new ReplayException("the file is damaged (bad header)");
            int frames = r.ReadInt32();
            if (frames is < 0 or > MaxFrames) throw new ReplayException("the file is damaged (bad frame count)");
            // Runs stay runs: a long idle stretch costs its few bytes in memory too.
            while (rec.Samples.Count < frames)
            {
                int run = r.Read7BitEncodedInt();
                byte flags = r.ReadByte();
                byte touches = r.ReadByte();
                var s = new FingerSample
                {
                    Down = (flags & 1) != 0,
                    TappedWithinFrame = (flags & 2) != 0,
                    TouchCount = touches,
                    Position = new Vector2(r.ReadSingle(), r.ReadSingle()),
                };
                if (run < 1 || run > frames - rec.Samples.Count || flags > 3)
                    throw new ReplayException("the file is damaged (bad sample run)");
                rec.Samples.Add(s, run);
            }
            if (r.BaseStream.Position != r.BaseStream.Length) throw new ReplayException("the file is damaged (trailing data)");
            return rec;
        }
        catch (Exception ex) when (ex is EndOfStreamException or FormatException or IOException)
        {
            throw new ReplayException("the file is damaged (truncated)");
        }
    }

    private static bool ReadBool(BinaryReader r) => r.ReadByte() switch
    {
        0 => false,
        1 => true,
        _ => throw new ReplayException("the file is damaged (bad header)"),
    };

    private static SystemLanguage ReadLanguage(BinaryReader r) =>
        r.ReadByte() is var b && Enum.IsDefined((SystemLanguage)b) ? (SystemLanguage)b : throw new ReplayException("the file is damaged (bad header)");

    private static int Length(int n, int limit) =>
        n >= 0 && n <= limit ? n : throw new ReplayException("the file is damaged (bad length)");

    /// <summary>FNV-1a, 64 bits: enough to tell a damaged file, not meant against tampering.</summary>
    internal static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        foreach (var b in data) { h ^= b; h *= 1099511628211UL; }
        return h;
    }
}
