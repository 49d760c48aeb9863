using Microsoft.Win32.SafeHandles;

namespace Gridiron.Engine;

/// <summary>Another running game holds the data folder.</summary>
public sealed class FolderInUseException(string directory)
    : Exception($"the saved progress in {directory} is in use by another running game")
{
    public string Directory { get; } = directory;
}

/// <summary>
/// One game per data folder: an advisory lock on a file in it. The kernel drops the lock when
/// the holder exits or is killed, so a crashed game never leaves the folder locked.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "game.lock";
    private readonly SafeFileHandle _fd;

    private FolderLock(SafeFileHandle fd) => _fd = fd;

    /// <summary>Takes the folder, making it if needed. Throws <see cref="FolderInUseException"/> when another
    /// holder has it, IOException when no lock can be made there.</summary>
    public static FolderLock Acquire(string directory)
    {
        Directory.CreateDirectory(directory);
        string path = Path.Combine(directory, FileName);
        SafeFileHandle fd;
        try { fd = Posix.Open(path, Posix.ORdWr | Posix.OCreat | Posix.OExcl); }
        catch (IOException ex) when (ex.HResult == Posix.EExist)
        {
            // Never lock (or create) a file elsewhere through a link planted at the name.
            var before = Posix.LStat(path);
            if (before.Kind != Posix.Kind.Regular) throw new IOException($"{path} is not a regular file");
            fd = Posix.Open(path, Posix.ORdWr | Posix.ONonBlock);
            var now = Posix.FStat(fd);
            if (now.Kind != Posix.Kind.Regular || !now.SameFile(before))
            {
                fd.Dispose();
                throw new IOException($"{path} was replaced while being opened");
            }
        }
        try
        {
            if (!Posix.TryLock(fd)) throw new FolderInUseException(directory);
        }
        catch
        {
            fd.Dispose();
            throw;
        }
        return new FolderLock(fd);
    }

    public void Dispose() => _fd.Dispose();
}
