using System.Runtime.InteropServices;
using System.Text;

namespace Snackwick.Engine;

/// <summary>
/// One small file replaced whole and durably: the new bytes go to a temporary file beside it, are flushed
/// to the disk and renamed over it, so a crash leaves the old file or the new one, never a torn one. On
/// Linux the temporary file is written through the C library with its name encoded once, so a write makes
/// no garbage (a flush a second of the preferences, an acknowledgement per analytics batch); elsewhere
/// through a file handle of the runtime. Failures throw <see cref="IOException"/> (a missing folder
/// <see cref="DirectoryNotFoundException"/>) or <see cref="UnauthorizedAccessException"/>, like the
/// runtime's file calls. One thread at a time.
/// </summary>
public sealed class DurableFile
{
    private readonly byte[]? tmpName;

    public DurableFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        TempPath = path + ".tmp";
        if (OperatingSystem.IsLinux())
        {
            tmpName = new byte[Encoding.UTF8.GetByteCount(TempPath) + 1];
            Encoding.UTF8.GetBytes(TempPath, tmpName);
        }
    }

    /// <summary>The file replaced.</summary>
    public string Path { get; }

    /// <summary>The temporary file each write goes through ("&lt;path&gt;.tmp").</summary>
    public string TempPath { get; }

    /// <summary>Replaces the file with <paramref name="bytes"/>; when this returns they are on the disk.</summary>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        if (tmpName is not null) WriteTemporaryLinux(bytes);
        else
        {
            using var handle = File.OpenHandle(TempPath, FileMode.Create, FileAccess.Write, FileShare.None);
            RandomAccess.Write(handle, bytes, 0);
            RandomAccess.FlushToDisk(handle);
        }
        File.Move(TempPath, Path, overwrite: true);
    }


    private void WriteTemporaryLinux(ReadOnlySpan<byte> bytes)
    {
        int fd;
        do fd = LibC.Open(tmpName!, LibC.OWriteOnly | LibC.OCreate | LibC.OTruncate | LibC.OCloseOnExec, 0x1B6); // rw-rw-rw- less the umask
        while (fd < 0 && Marshal.GetLastPInvokeError() == LibC.EIntr);
        if (fd < 0) throw Failure("create", Marshal.GetLastPInvokeError());
        try
        {
            while (!bytes.IsEmpty)
            {
                nint n = LibC.WriteSome(fd, ref MemoryMarshal.GetReference(bytes), bytes.Length);
                if (n < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno == LibC.EIntr) continue;
                    throw Failure("write", errno);
                }
                bytes = bytes[(int)n..];
            }
            if (LibC.FileSync(fd) != 0) throw Failure("flush", Marshal.GetLastPInvokeError());
        }
        finally { LibC.Close(fd); }
    }

    private Exception Failure(string what, int errno) => LibC.Failure(what, TempPath, errno);
}

/// <summary>
/// A file that events are appended to, one whole record per call (the analytics journals). On Linux each
/// append goes through the C library with the name encoded once, so it makes no garbage; elsewhere through
/// a runtime file stream. Failures throw like <see cref="DurableFile"/>'s. One thread at a time.
/// </summary>
public sealed class AppendingFile
{
    private readonly byte[]? name;

    public AppendingFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        if (OperatingSystem.IsLinux())
        {
            name = new byte[Encoding.UTF8.GetByteCount(path) + 1];
            Encoding.UTF8.GetBytes(path, name);
        }
    }

    public string Path { get; }

    /// <summary>Appends <paramref name="bytes"/> (creating the file); handed to the system when this returns, not flushed to the disk.</summary>
    public void Append(ReadOnlySpan<byte> bytes)
    {
        if (name is null)
        {
            using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
            stream.Write(bytes);
            return;
        }
        int fd;
        do fd = LibC.Open(name, LibC.OWriteOnly | LibC.OCreate | LibC.OAppend | LibC.OCloseOnExec, 0x1B6);
        while (fd < 0 && Marshal.GetLastPInvokeError() == LibC.EIntr);
        if (fd < 0) throw LibC.Failure("open", Path, Marshal.GetLastPInvokeError());
        try
        {
            while (!bytes.IsEmpty)
            {
                nint n = LibC.WriteSome(fd, ref MemoryMarshal.GetReference(bytes), bytes.Length);
                if (n < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno == LibC.EIntr) continue;
                    throw LibC.Failure("append to", Path, errno);
                }
                bytes = bytes[(int)n..];
            }
        }
        finally { LibC.Close(fd); }
    }
}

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
