using System.Globalization;
using System.Security.Cryptography;

namespace Gridiron.Engine;

/// <summary>
/// Small files read and written without surprises from whatever sits at the name: a FIFO, a
/// device, a folder or a link planted there is refused rather than followed or waited on.
/// Failures are IOExceptions whose message says why, for one line to the player.
/// </summary>
public static class SafeFile
{
    /// <summary>Between a file's name and the random part of its temporary names.</summary>
    public const string TempMark = ".tmp-";

    /// <summary>
    /// The bytes of the regular file at path, at most maxBytes; null when nothing is there. With
    /// followLinks false a link at the name is refused, so a file can never be read from elsewhere.
    /// </summary>
    public static byte[]? ReadSmall(string path, int maxBytes, bool followLinks)
    {
        var before = followLinks ? Posix.StatFollow(path) : Posix.LStat(path);
        if (before.Kind == Posix.Kind.Missing) return null;
        if (before.Kind != Posix.Kind.Regular) throw new IOException($"not a regular file but {Describe(before.Kind)}");
        if (before.Size > maxBytes) throw new IOException($"larger than {Size(maxBytes)}");
        // Non-blocking, so a FIFO swapped in after the look cannot hang the open.
        using var fd = Posix.Open(path, Posix.ORdOnly | Posix.ONonBlock);
        var now = Posix.FStat(fd);
        if (now.Kind != Posix.Kind.Regular || !now.SameFile(before)) throw new IOException("it was replaced while being read");
        var buffer = new byte[Math.Min(now.Size, maxBytes) + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = RandomAccess.Read(fd, buffer.AsSpan(total), total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw new IOException($"larger than {Size(maxBytes)}");
        return buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>What <see cref="TryAppendNoFollow"/> returns for a FIFO or device at the name; never an errno.</summary>
    public const int NotRegular = -1;

    /// <summary>
    /// Appends bytes to the regular file at pathZ (UTF-8 ending in a zero byte), creating it; a
    /// link, FIFO or device planted at the name is refused, so an append can neither hang nor write
    /// elsewhere. Returns 0, an errno or <see cref="NotRegular"/>: no handle object, no exception,
    /// so a log line costs nothing on the heap even when it fails.
    /// </summary>
    public static int TryAppendNoFollow(ReadOnlySpan<byte> pathZ, ReadOnlySpan<byte> bytes)
    {
        int errno = Posix.TryOpen(pathZ, Posix.OWrOnly | Posix.OAppend | Posix.OCreat | Posix.ONoFollow | Posix.ONonBlock, out int fd);
        if (errno != 0) return errno;
        try
        {
            errno = Posix.TryFStat(fd, out var info);
            if (errno != 0) return errno;
            return info.Kind == Posix.Kind.Regular ? Posix.WriteAll(fd, bytes) : NotRegular;
        }
        finally { Posix.Close(fd); }
    }

    /// <summary>
    /// Replaces directory/name with bytes: a temporary file of a fresh random name is created
    /// exclusively (never through a link), flushed, and renamed over the old file, so a crash
    /// leaves the old or the new content, never a mix.
    /// </summary>
    public static void WriteAtomic(string directory, string name, ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(directory);
        FileStream fs;
        string temp;
        for (var attempt = 0; ; attempt++)
        {
            temp = Path.Combine(directory, name + TempMark + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)));
            try
            {
                fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
                break;
            }
            catch (IOException) when (attempt < 3 && Posix.LStat(temp).Kind != Posix.Kind.Missing) { }
        }
        try
        {
            using (fs)
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            Posix.Rename(temp, Path.Combine(directory, name));
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
        Posix.SyncFolder(directory);
    }

    /// <summary>Deletes temporary files of name left by a process that died mid-write; only the folder's owner may call it.</summary>
    public static void RemoveStaleTemps(string directory, string name)
    {
        if (!Directory.Exists(directory)) return;
        // ".tmp" alone was the one fixed name of older builds.
        foreach (var path in Directory.EnumerateFileSystemEntries(directory, name + ".tmp*"))
        {
            if (Posix.LStat(path).Kind is not (Posix.Kind.Regular or Posix.Kind.Link)) continue;
            try { File.Delete(path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Moves whatever is at path (file, folder, link, FIFO) to a fresh "name.corrupt-TIME" beside it and returns that name.</summary>
    public static string SetAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = path + ".corrupt-" + stamp;
        for (var n = 1; Posix.LStat(aside).Kind != Posix.Kind.Missing; n++)
            aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        Posix.Rename(path, aside);
        return aside;
    }

    /// <summary>Why a file could not be written at path, or null when it looks writable; nothing is created.</summary>
    public static string? WhyNotWritable(string path)
    {
        try
        {
            if (path.EndsWith('/')) return "it names a folder";
            string full = Path.GetFullPath(path);
            var at = Posix.StatFollow(full);
            if (at.Kind == Posix.Kind.Directory) return "it is a folder";
            if (at.Kind != Posix.Kind.Missing) return Posix.Access(full, Posix.WOk) ? null : "it is not writable";
            // The folders on the way are made at the end; the nearest one there must take a new entry.
            for (var dir = Path.GetDirectoryName(full); dir != null; dir = Path.GetDirectoryName(dir))
            {
                var d = Posix.StatFollow(dir);
                if (d.Kind == Posix.Kind.Missing) continue;
                if (d.Kind != Posix.Kind.Directory) return $"{dir} is not a folder";
                return Posix.Access(dir, Posix.WOk | Posix.XOk) ? null : $"cannot write in {dir}";
            }
            return "no folder to write in";
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }
    }

    private static string Describe(Posix.Kind kind) => kind switch
    {
        Posix.Kind.Directory => "a folder",
        Posix.Kind.Link => "a symbolic link",
        Posix.Kind.Fifo => "a FIFO",
        Posix.Kind.Socket => "a socket",
        _ => "a device",
    };

    private static string Size(int bytes) =>
        bytes >= 1 << 20 ? $"{bytes >> 20} MB" : $"{bytes >> 10} KB";
}
