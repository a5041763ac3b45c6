/*
 * Checks how FileUtility builds and resolves paths, reads, writes, moves and deletes files, and
 * decides which I/O exceptions escape. Tests that resolve folders or touch the disk first create
 * an EngineHost, which supplies the persistent, cache and streaming folders and collects log lines
 * until it is disposed. Refused operations on files are reported as error lines instead of
 * exceptions, so those tests compare host.Lines together with what is left on disk. The pure
 * string tests and the exception rule run without a host.
 */
using Halcyne.Utility;
using Snackwick.Engine;

namespace Halcyne.Tests.Utility;

public class FileUtilityTests
{
    [Theory]
    [InlineData(new[] { "file://", "/sdcard/x" }, "file:///sdcard/x")]
    [InlineData(new[] { "a", "", "b" }, "a/b")]
    [InlineData(new[] { "a/", "b/", "c" }, "a/b/c")]
    [InlineData(new string[0], "")]
    public void CombinePath_joins_non_empty_parts(string[] parts, string expected) => Assert.Equal(expected, FileUtility.CombinePath(parts));

    [Theory]
    [InlineData("/tmp/x", "file:///tmp/x")]
    [InlineData("http://host/a", "http://host/a")]
    public void FixPathFileProtocol(string path, string expected) => Assert.Equal(expected, FileUtility.FixPathFileProtocol(path));

    /// <summary>
    /// The archive name before "!/" is replaced by base.apk while the folder and the inner path
    /// stay. A path with no archive in it comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("jar:file:///data/app/x/split_config.arm64_v8a.apk!/assets/a.json", "jar:file:///data/app/x/base.apk!/assets/a.json")]
    [InlineData("/plain/path.json", "/plain/path.json")]
    public void Split_archive_paths_point_into_the_base_archive(string path, string expected) => Assert.Equal(expected, FileUtility.GetFilePathInBaseApk(path));

    [Fact]
    public void Paths_resolve_per_directory_kind()
    {
        using var host = new EngineHost();
        Assert.Equal("/abs/file", FileUtility.GetGlobalPathToFile("/abs/file", TargetDirectory.Global));
        Assert.Equal(Path.Combine(host.PersistentPath, "a/b.json"), FileUtility.GetGlobalPathToFile("a/b.json", TargetDirectory.PersistentDataPath));
        Assert.Equal(Path.Combine(host.Root, "cache", "c"), FileUtility.GetGlobalPathToFile("c", TargetDirectory.Cache));
        Assert.Equal(Path.Combine(host.Root, "streaming", "s"), FileUtility.GetGlobalPathToFile("s", TargetDirectory.StreamingAssets));
        // The value 9 is outside the handled directory kinds, so resolution must throw rather than
        // fall back to some folder.
        Assert.Throws<ArgumentOutOfRangeException>(() => FileUtility.GetGlobalPathToFile("x", (TargetDirectory)9));
        // The error code sits in the low 16 bits under 0x8007: 112 is 0x70, giving 0x80070070. The
        // constant exceeds int.MaxValue, so the cast needs unchecked to compile.
        Assert.Equal(unchecked((int)0x80070070), FileUtility.GetHResultFromErrorCode(112));
        Assert.Equal(112, FileUtility.GetErrorCodeFromHresult(unchecked((int)0x80070070)));
    }

    /// <summary>
    /// Dot segments are judged by where they lead: "a/./b" stays inside, while in "a/../../escape"
    /// the first ".." cancels "a" and the second climbs out. Backslashes count as separators too,
    /// and rooted paths, drive prefixes, empty text and a NUL character are refused.
    /// </summary>
    [Theory]
    [InlineData("assets/file.bin", true)]
    [InlineData("a/./b", true)]
    [InlineData("../escape", false)]
    [InlineData("a/../../escape", false)]
    [InlineData("a\\..\\..\\escape", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:/windows", false)]
    [InlineData("", false)]
    [InlineData("bad\u0000name", false)]
    public void Checked_resolution_keeps_outside_text_inside_its_folder(string relative, bool accepted)
    {
        using var host = new EngineHost();
        bool ok = FileUtility.TryGetPathInside(relative, TargetDirectory.PersistentDataPath, out var full);
        Assert.Equal(accepted, ok);
        // The separator after the folder matters: a bare prefix test would also accept a sibling
        // folder whose name merely begins with the same text.
        if (accepted) Assert.StartsWith(host.PersistentPath + Path.DirectorySeparatorChar, full, StringComparison.Ordinal);
        else Assert.Contains(host.Lines(LogType.Error), l => l.StartsWith("Refused file path", StringComparison.Ordinal));
    }

    [Fact]
    public void Writes_create_folders_and_reads_return_none_for_missing_files()
    {
        using var host = new EngineHost();
        FileUtility.WriteTextFile("deep/er/t.txt", "héllo", TargetDirectory.PersistentDataPath);
        Assert.Equal("héllo", FileUtility.ReadTextFile("deep/er/t.txt", TargetDirectory.PersistentDataPath));
        // "h" is 0x68 and "é" starts with 0xC3 in UTF-8, so a preamble would shift both bytes and
        // fail here.
        Assert.Equal([0x68, 0xC3], FileUtility.ReadBinaryFile("deep/er/t.txt", TargetDirectory.PersistentDataPath)![..2]); // no byte-order mark
        Assert.Null(FileUtility.ReadTextFile("nothing.txt", TargetDirectory.PersistentDataPath));
        Assert.Null(FileUtility.ReadBinaryFile("nothing.txt", TargetDirectory.PersistentDataPath));

        using var written = new ManualResetEventSlim();
        FileUtility.WriteBinaryFileAsync("async/b.bin", [1, 2, 3], TargetDirectory.PersistentDataPath, written.Set);
        // The callback signals that the file is complete, which makes the following read valid.
        // The ten-second bound turns a lost callback into a failure instead of a hang.
        Assert.True(written.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal([1, 2, 3], FileUtility.ReadBinaryFile("async/b.bin", TargetDirectory.PersistentDataPath));
    }

    [Fact]
    public void Move_refuses_an_occupied_target_and_leaves_both_files()
    {
        using var host = new EngineHost();
        FileUtility.WriteTextFile("a.txt", "a", TargetDirectory.PersistentDataPath);
        FileUtility.WriteTextFile("b.txt", "b", TargetDirectory.PersistentDataPath);
        FileUtility.MoveFile("a.txt", "b.txt", TargetDirectory.PersistentDataPath);
        Assert.Contains("Cannot move file to the occupied path.", host.Lines(LogType.Error));
        Assert.Equal("a", FileUtility.ReadTextFile("a.txt", TargetDirectory.PersistentDataPath));

        // The "moved" folder does not exist yet, so the move has to create it.
        FileUtility.MoveFile("a.txt", "moved/c.txt", TargetDirectory.PersistentDataPath);
        Assert.False(FileUtility.FileExists("a.txt", TargetDirectory.PersistentDataPath));
        Assert.Equal("a", FileUtility.ReadTextFile("moved/c.txt", TargetDirectory.PersistentDataPath));

        // The folder still holds c.txt, so this also proves that deletion is recursive.
        FileUtility.DeleteDirectory("moved", TargetDirectory.PersistentDataPath);
        Assert.False(FileUtility.DirectoryExists("moved", TargetDirectory.PersistentDataPath));
    }

    [Fact]
    public void Streaming_assets_are_read_only_and_readable()
    {
        using var host = new EngineHost();
        // The fixture is created with System.IO directly because FileUtility refuses to write to
        // streaming assets.
        Directory.CreateDirectory(Path.Combine(host.Root, "streaming", "Core"));
        File.WriteAllText(Path.Combine(host.Root, "streaming", "Core", "config.json"), "line1\r\nline2");

        Assert.True(FileUtility.FileExists("Core/config.json", TargetDirectory.StreamingAssets));
        // Reading from streaming assets turns "\r\n" into "\n" and ends the last line with "\n" as
        // well, although the file has no final line break.
        Assert.Equal("line1\nline2\n", FileUtility.ReadTextFile("Core/config.json", TargetDirectory.StreamingAssets));
        FileUtility.WriteTextFile("x", "y", TargetDirectory.StreamingAssets);
        FileUtility.DeleteFile("Core/config.json", TargetDirectory.StreamingAssets);
        // Comparing the whole list fixes the order, write then delete, and shows that the earlier
        // existence check and read logged no error.
        Assert.Equal(["You can't write to Streaming assets in runtime!", "You can't modify Streaming Assets in runtime!"], host.Lines(LogType.Error));
        Assert.True(FileUtility.FileExists("Core/config.json", TargetDirectory.StreamingAssets));
    }

    [Fact]
    public void Io_failure_rule_swallows_expected_failures_and_rethrows_the_rest()
    {
        // These calls need no assertion, since an exception that escapes fails the test. The two
        // IOExceptions pass because of their HResult, built from codes 112 and 32, not because of
        // their message.
        FileUtility.HandleIoException(new UnauthorizedAccessException());
        FileUtility.HandleIoException(new FileNotFoundException());
        FileUtility.HandleIoException(new IOException("full", FileUtility.GetHResultFromErrorCode(112)));
        FileUtility.HandleIoException(new IOException("sharing", FileUtility.GetHResultFromErrorCode(32)));
        FileUtility.HandleIoException(new InvalidOperationException());
        // An IOException with an unrecognised HResult is the case that must reach the caller.
        Assert.Throws<IOException>(() => FileUtility.HandleIoException(new IOException("other", 12345)));
    }
}
