using System.Runtime.InteropServices;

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
