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
        if (OperatingSystem.IsLinux()) name = LibC.Name(path);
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
        int fd = LibC.OpenForWriting(name, LibC.OCreate | LibC.OAppend, "open", Path);
        try { LibC.WriteAll(fd, bytes, "append to", Path); }
        finally { LibC.Close(fd); }
    }
}
