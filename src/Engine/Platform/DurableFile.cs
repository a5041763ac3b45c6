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
