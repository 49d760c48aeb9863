using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Gridiron.Engine;

/// <summary>
/// The few libc calls .NET does not offer: opening without blocking on a FIFO, the type and
/// identity of what a name or an open file is, advisory locks, and a folder's flush. The flag
/// values used here are the same on every Linux architecture the game ships for.
/// </summary>
internal static unsafe partial class Posix
{
    public const int ORdOnly = 0, OWrOnly = 1, ORdWr = 2, OCreat = 0x40, OExcl = 0x80, ONoCtty = 0x100, OAppend = 0x400, ONonBlock = 0x800, ONoFollow = 0x20000, OCloExec = 0x80000;
    public const int LockEx = 2, LockNb = 4;
    public const int WOk = 2, XOk = 1;
    private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1, StatxIno = 0x100, StatxSize = 0x200;

    public enum Kind { Missing, Regular, Directory, Link, Fifo, Device, Socket }

    /// <summary>What a name or an open file is: its kind, size and identity (device and inode).</summary>
    public readonly record struct Info(Kind Kind, long Size, ulong Device, ulong Inode)
    {
        public bool SameFile(in Info other) => Device == other.Device && Inode == other.Inode;
    }

    /// <summary>The entry at path itself (a link is reported as a link), or Missing.</summary>
    public static Info LStat(string path) => Stat(AtFdCwd, path, AtSymlinkNoFollow);

    /// <summary>What path leads to after links, or Missing.</summary>
    public static Info StatFollow(string path) => Stat(AtFdCwd, path, 0);

    public static Info FStat(SafeHandle fd) => Stat((int)fd.DangerousGetHandle(), "", AtEmptyPath);

    /// <summary>What the open descriptor is; the errno, or 0 with info set.</summary>
    public static int TryFStat(int fd, out Info info) => TryStat(fd, "", AtEmptyPath, out info);

    private static Info Stat(int dirFd, string path, int flags)
    {
        int errno = TryStat(dirFd, path, flags, out var info);
        if (errno is 0) return info;
        if (errno is ENoEnt or 20) return new Info(Kind.Missing, 0, 0, 0); // ENOTDIR
        throw Error(errno);
    }

    private static int TryStat(int dirFd, string path, int flags, out Info info)
    {
        info = default;
        var buf = stackalloc byte[256];
        if (statx(dirFd, path, flags, StatxType | StatxIno | StatxSize, buf) != 0) return Marshal.GetLastPInvokeError();
        var s = new ReadOnlySpan<byte>(buf, 256);
        int mode = BinaryPrimitives.ReadUInt16LittleEndian(s[28..]) & 0xF000;
        var kind = mode switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Directory,
            0xA000 => Kind.Link,
            0x1000 => Kind.Fifo,
            0xC000 => Kind.Socket,
            _ => Kind.Device,
        };
        ulong ino = BinaryPrimitives.ReadUInt64LittleEndian(s[32..]);
        long size = (long)Math.Min(BinaryPrimitives.ReadUInt64LittleEndian(s[40..]), long.MaxValue);
        ulong dev = ((ulong)BinaryPrimitives.ReadUInt32LittleEndian(s[136..]) << 32) | BinaryPrimitives.ReadUInt32LittleEndian(s[140..]);
        info = new Info(kind, size, dev, ino);
        return 0;
    }

    /// <summary>Opens path; throws IOException on failure. The handle closes the descriptor.</summary>
    public static Microsoft.Win32.SafeHandles.SafeFileHandle Open(string path, int flags, int mode = 0x1B6)
    {
        int fd = open(path, flags | OCloExec | ONoCtty, mode);
        if (fd < 0) throw Error(Marshal.GetLastPInvokeError());
        return new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>
    /// Opens a path given as UTF-8 ending in a zero byte, with no handle object and no exception:
    /// the errno, or 0 with fd set. The caller closes fd.
    /// </summary>
    public static int TryOpen(ReadOnlySpan<byte> pathZ, int flags, out int fd, int mode = 0x1B6)
    {
        if (pathZ.IndexOf((byte)0) < 0) throw new ArgumentException("the path must end in a zero byte", nameof(pathZ));
        fixed (byte* p = pathZ) fd = openZ(p, flags | OCloExec | ONoCtty, mode);
        return fd < 0 ? Marshal.GetLastPInvokeError() : 0;
    }

    /// <summary>Writes every byte, through short writes and signals; the errno, or 0.</summary>
    public static int WriteAll(int fd, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
        {
            for (int done = 0; done < bytes.Length;)
            {
                nint n = write(fd, p + done, bytes.Length - done);
                if (n > 0) { done += (int)n; continue; }
                // A write that takes nothing would loop for ever.
                int errno = n == 0 ? EIo : Marshal.GetLastPInvokeError();
                if (errno != EIntr) return errno;
            }
        }
        return 0;
    }

    public static void Close(int fd) => close(fd);

    /// <summary>Takes an exclusive advisory lock without waiting; false when someone else holds it.</summary>
    public static bool TryLock(SafeHandle fd)
    {
        if (flock((int)fd.DangerousGetHandle(), LockEx | LockNb) == 0) return true;
        int errno = Marshal.GetLastPInvokeError();
        if (errno == 11) return false; // EWOULDBLOCK
        throw Error(errno);
    }

    /// <summary>Renames an entry of any kind (a link moves, not what it points at); throws IOException.</summary>
    public static void Rename(string from, string to)
    {
        if (rename(from, to) != 0) throw Error(Marshal.GetLastPInvokeError());
    }

    /// <summary>Makes a rename in the folder durable; a failure only costs durability, so it is not reported.</summary>
    public static void SyncFolder(string directory)
    {
        int fd = open(directory, ORdOnly | OCloExec, 0);
        if (fd < 0) return;
        fsync(fd);
        close(fd);
    }

    /// <summary>Whether this process may do mode (WOk, XOk) on path, by the file's permissions and mount.</summary>
    public static bool Access(string path, int mode) => access(path, mode) == 0;

    public const int ENoEnt = 2, EIntr = 4, EIo = 5, EExist = 17;

    /// <summary>The errno text; the errno itself is the exception's HResult.</summary>
    private static IOException Error(int errno) => new(Marshal.GetPInvokeErrorMessage(errno), errno);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, byte* buf);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
    private static partial int openZ(byte* path, int flags, int mode);

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint write(int fd, byte* buf, nint count);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(int fd, int operation);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int rename(string from, string to);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int access(string path, int mode);
}
