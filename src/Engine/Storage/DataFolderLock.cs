using System.Runtime.InteropServices;

namespace Prattfeld.Engine;

/// <summary>
/// One running copy owns a data folder: two copies saving the same profile would undo each
/// other's coins. The lock is the operating system's, so a killed copy gives it up at once.
/// On Linux the folder itself is locked as well as the lock file: a file can be deleted or
/// replaced from under its lock, letting a second copy lock a new file beside us, but a
/// folder cannot be while we hold it open. The holder still checks before it writes
/// (<see cref="StillHeld"/>), for the case where the folder itself was swapped.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "prattfeld.lock";

    private readonly string folder;
    private readonly string path;
    private FileStream? stream;
    private int folderFd;
    private bool lost;

    private DataFolderLock(string folder, string path, FileStream stream, int folderFd)
    {
        this.folder = folder;
        this.path = path;
        this.stream = stream;
        this.folderFd = folderFd;
    }

    /// <summary>Takes the folder, or returns null when another copy holds it. The folder must exist.</summary>
    public static DataFolderLock? TryAcquire(string dataDir)
    {
        int folderFd = LockFolder(dataDir);
        if (folderFd == HeldElsewhere) return null;
        var path = Path.Combine(dataDir, FileName);
        FileStream? fs;
        try { fs = LockFile(path); }
        catch
        {
            Close(folderFd);
            throw;
        }
        if (fs != null) return new DataFolderLock(dataDir, path, fs, folderFd);
        Close(folderFd);
        return null;
    }

    /// <summary>
    /// True while this copy still owns the folder. A lock file that was removed or replaced is
    /// taken again when no other copy has it; once another copy has the folder, or the folder
    /// was moved away, this one has lost it for good.
    /// </summary>
    public bool StillHeld()
    {
        if (lost || stream == null) return false;
        if (folderFd >= 0 && SameFile(folderFd, folder) == false) return Lose();
        if (SameFile(FdOf(stream), path) != false) return true;
        FileStream? again;
        try { again = LockFile(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { again = null; }
        if (again == null) return Lose();
        stream.Dispose();
        stream = again;
        return true;
    }

    /// <summary>This copy let the folder go itself (at exit); not the same as another copy taking it.</summary>
    public bool Released { get; private set; }

    private bool Lose()
    {
        lost = true;
        return false;
    }

    /// <summary>Locks the file at the path, or returns null when another copy holds it.</summary>
    private static FileStream? LockFile(string path)
    {
        // Someone may unlink the file between our open and our lock; then the lock is on a
        // file nobody else can find, so open again.
        for (int attempt = 0; attempt < 5; attempt++)
        {
            FileStream fs;
            try
            {
                // Without sharing, .NET takes an exclusive lock on the file (flock on Unix).
                fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            }
            catch (IOException) when (File.Exists(path))
            {
                return null;
            }
            if (SameFile(FdOf(fs), path) == false)
            {
                fs.Dispose();
                continue;
            }
            try
            {
                // Who holds it, for a person looking at the folder; nothing reads it back.
                fs.SetLength(0);
                var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
                fs.Write(text);
                fs.Flush();
            }
            catch (IOException) { /* the lock is what matters */ }
            return fs;
        }
        return null;
    }

    private const int NotLocked = -1, HeldElsewhere = -2;
    private const int O_RDONLY = 0, O_CLOEXEC = 0x80000, LOCK_EX = 2, LOCK_NB = 4, EWOULDBLOCK = 11;

    /// <summary>An open, locked handle on the folder; <see cref="HeldElsewhere"/> when another copy has it; <see cref="NotLocked"/> where folders cannot be locked.</summary>
    private static int LockFolder(string dir)
    {
        if (!OperatingSystem.IsLinux()) return NotLocked;
        int fd;
        try { fd = open(dir, O_RDONLY | O_CLOEXEC); }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { return NotLocked; }
        if (fd < 0) return NotLocked;
        if (flock(fd, LOCK_EX | LOCK_NB) == 0) return fd;
        int error = Marshal.GetLastPInvokeError();
        Close(fd);
        return error == EWOULDBLOCK ? HeldElsewhere : NotLocked;
    }

    private static void Close(int fd)
    {
        // Nothing useful can follow a failed close of a read-only handle; the lock goes with the process anyway.
        if (fd >= 0) _ = close(fd);
    }

    private static int FdOf(FileStream fs) => (int)fs.SafeFileHandle.DangerousGetHandle();

    /// <summary>
    /// Whether the open handle is still the thing at the path (same device and inode), or null
    /// where this cannot be asked. Windows refuses to delete an open file, so it never needs to.
    /// </summary>
    private static bool? SameFile(int fd, string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        // struct stat begins with st_dev and st_ino, eight bytes each, on every 64-bit Linux.
        var held = new byte[256];
        var named = new byte[256];
        try
        {
            if (fstat(fd, held) != 0) return null;
            if (stat(path, named) != 0) return false;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        return held.AsSpan(0, 16).SequenceEqual(named.AsSpan(0, 16));
    }

    [DllImport("libc", SetLastError = true)] private static extern int fstat(int fd, byte[] buf);
    [DllImport("libc", SetLastError = true)] private static extern int stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buf);
    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] private static extern int flock(int fd, int operation);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);

    public void Dispose()
    {
        Released = true;
        stream?.Dispose();
        stream = null;
        Close(folderFd);
        folderFd = NotLocked;
    }
}
