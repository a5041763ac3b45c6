using System.Runtime.InteropServices;
using System.Text;

namespace Snackwick.Engine;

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
