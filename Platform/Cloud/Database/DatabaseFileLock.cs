using System.Runtime.InteropServices;

namespace Platform.Cloud.Database;

/// <summary>
/// Holds a database file against every other engine, in this process or another, for as long as it is open.
/// On Linux it is an open-file lock on one byte far from the bytes SQLite locks, so that SQLite's own locks, the
/// reader beside the writer, and tools that only read the file are left alone, while a second opening (in this
/// process too) is refused. Elsewhere the file is held open unshared.
/// </summary>
internal sealed class DatabaseFileLock : IDisposable
{
    // Below the first byte SQLite locks (the byte at 1 GiB).
    const long LockedByte = (1L << 30) - 1;
    const int SetOpenFileLock = 37;
    const short WriteLock = 1;
    const int WouldBlock = 11;
    const int AccessDenied = 13;
    const int SharingViolation = unchecked((int)0x80070020);

    readonly FileStream stream;

    DatabaseFileLock(FileStream stream) => this.stream = stream;

    /// <exception cref="IOException">Another engine holds the file ("… is in use by another process").</exception>
    public static DatabaseFileLock Take(string file)
    {
        if (!OperatingSystem.IsLinux())
        {
            try { return new DatabaseFileLock(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.None)); }
            catch (IOException e) when (e.HResult is WouldBlock or SharingViolation) { throw InUse(file, e); }
        }
        var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        var region = new Region { Type = WriteLock, Whence = 0, Start = LockedByte, Length = 1 };
        if (fcntl((int)stream.SafeFileHandle.DangerousGetHandle(), SetOpenFileLock, ref region) == 0) return new DatabaseFileLock(stream);
        var error = Marshal.GetLastPInvokeError();
        stream.Dispose();
        if (error is WouldBlock or AccessDenied) throw InUse(file, null);
        throw new IOException($"The database file \"{file}\" cannot be locked (error {error}).");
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
