using System.Runtime.InteropServices;
using System.Text;

namespace Snackwick.Engine;

/// <summary>The few C library calls the files above make on Linux, with Linux's values.</summary>
internal static class LibC
{
    public const int OWriteOnly = 0x1, OCreate = 0x40, OTruncate = 0x200, OAppend = 0x400, OCloseOnExec = 0x80000;
    public const int EPermission = 1, ENoEntry = 2, EIntr = 4, EAccess = 13;

    public static Exception Failure(string what, string path, int errno)
    {
        string message = $"could not {what} {path}: {Marshal.GetPInvokeErrorMessage(errno)}";
        return errno switch
        {
            EAccess or EPermission => new UnauthorizedAccessException(message),
            ENoEntry => new DirectoryNotFoundException(message),
            _ => new IOException(message),
        };
    }

    /// <summary>A path as the C library takes it: UTF-8 with a closing zero, encoded once by a file that keeps it.</summary>
    public static byte[] Name(string path)
    {
        var name = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, name);
        return name;
    }

    /// <summary>Opens <paramref name="name"/> write-only with rw-rw-rw- less the umask, again when interrupted; throws <see cref="Failure"/> as "could not <paramref name="what"/>".</summary>
    public static int OpenForWriting(byte[] name, int flags, string what, string path)
    {
        int fd;
        do fd = Open(name, OWriteOnly | OCloseOnExec | flags, 0x1B6);
        while (fd < 0 && Marshal.GetLastPInvokeError() == EIntr);
        if (fd < 0) throw Failure(what, path, Marshal.GetLastPInvokeError());
        return fd;
    }

    /// <summary>Writes all of <paramref name="bytes"/> to <paramref name="fd"/>, again when interrupted or written in part.</summary>
    public static void WriteAll(int fd, ReadOnlySpan<byte> bytes, string what, string path)
    {
        while (!bytes.IsEmpty)
        {
            nint n = WriteSome(fd, ref MemoryMarshal.GetReference(bytes), bytes.Length);
            if (n < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == EIntr) continue;
                throw Failure(what, path, errno);
            }
            bytes = bytes[(int)n..];
        }
    }

    // Blittable arguments only (the array and the reference are pinned, nothing is copied or allocated).
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    public static extern int Open(byte[] path, int flags, int mode);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    public static extern nint WriteSome(int fd, ref byte bytes, nint count);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    public static extern int FileSync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    public static extern int Close(int fd);
}
