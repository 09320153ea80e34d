using System.Runtime.InteropServices;
using Platform.Core;

namespace Platform.Cloud.Database;

/// <summary>
/// Holds a database file against every other engine, in this process or another, for as long as it is open.
/// It locks one byte of the page SQLite keeps for its own locks (it never holds data), away from the bytes
/// SQLite locks, so SQLite's locks, the reader beside the writer and tools that only read the file are left
/// alone. On Linux it is an open-file lock, which also refuses a second opening in the same process; on
/// Windows a byte-range lock; elsewhere the file is held open unshared.
/// </summary>
internal sealed class DatabaseFileLock : IDisposable
{
    // SQLite's lock page starts at 1 GiB; its own locks take the first 512 bytes of it.
    const long LockedByte = (1L << 30) + 2048;
    const int SetOpenFileLock = 37;
    const short WriteLock = 1;
    const int WouldBlock = 11;
    const int AccessDenied = 13;
    const int SharingViolation = unchecked((int)0x80070020);
    const int LockViolation = unchecked((int)0x80070021);

    readonly FileStream stream;

    DatabaseFileLock(FileStream stream) => this.stream = stream;

    /// <exception cref="IOException">Another engine holds the file ("… is in use by another process").</exception>
    public static DatabaseFileLock Take(string file)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows())
        {
            try { return new DatabaseFileLock(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.None)); }
            catch (IOException e) when (e.HResult is WouldBlock or SharingViolation) { throw InUse(file, e); }
        }
        var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        if (OperatingSystem.IsWindows())
        {
            try { stream.Lock(LockedByte, 1); }
            catch (IOException e) when (e.HResult is SharingViolation or LockViolation)
            {
                stream.Dispose();
                throw InUse(file, e);
            }
            return new DatabaseFileLock(stream);
        }
        var region = new Region { Type = WriteLock, Whence = 0, Start = LockedByte, Length = 1 };
        if (fcntl((int)stream.SafeFileHandle.DangerousGetHandle(), SetOpenFileLock, ref region) == 0) return new DatabaseFileLock(stream);
        var error = Marshal.GetLastPInvokeError();
        if (error is WouldBlock or AccessDenied)
        {
            stream.Dispose();
            throw InUse(file, null);
        }
        // A file system without such locks: the file is used all the same, unguarded.
        Log.Warning($"The database file \"{file}\" cannot be locked against a second process (error {error}); let only one game or server use it at a time.");
        return new DatabaseFileLock(stream);
    }

    static IOException InUse(string file, Exception? inner) => new($"The database file \"{file}\" is in use by another process.", inner);

    public void Dispose() => stream.Dispose();

    [StructLayout(LayoutKind.Sequential)]
    struct Region
    {
        public short Type;
        public short Whence;
        public long Start;
        public long Length;
        public int Pid;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int fcntl(int fd, int command, ref Region region);
}
