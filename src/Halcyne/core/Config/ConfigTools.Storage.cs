using System.Text;
using Halcyne.Utility;

namespace Halcyne;

public static partial class ConfigTools
{
    /// <summary>
    /// The counter-patch of the stored patch when its own file is missing or damaged: rebuilt from the
    /// stored patch and the shipped configuration, which is what the counter-patch held when it was
    /// written. Null when the stored patch itself cannot be read; it is then discarded with its files.
    /// </summary>
    private static PropertyTree? RebuildCounterPatch()
    {
        var patchText = FileUtility.ReadTextFile(LastPatchFileName, TargetDirectory.PersistentDataPath);
        var shippedText = LoadConfigText(false);
        if (!string.IsNullOrEmpty(patchText) && shippedText != null)
        {
            try
            {
                var shipped = PropertyTreeJson.Parse(shippedText);
                var counter = ThreeWayMerge(PropertyTreeJson.Parse(patchText), shipped, shipped);
                Log.Error("Last patch's counter-patch could not be read; it has been rebuilt from the stored patch and the shipped configuration.");
                return counter;
            }
            catch (FormatException e)
            {
                Log.Error("Last patch could not be read either; it has been discarded.\n" + e.Message);
            }
        }
        DiscardStoredPatch();
        return null;
    }

    /// <summary>
    /// Writes the patch and its counter-patch each by temporary file, checked read-back length and
    /// rename, so a full disk leaves the previous pair whole; true when both are in place.
    /// </summary>
    private static bool WritePatchFiles(string patchText, string counterText)
    {
        if (!FileUtility.TryGetPathInside(LastPatchFileName, TargetDirectory.PersistentDataPath, out var patchPath)
            || !FileUtility.TryGetPathInside(LastCounterPatchFileName, TargetDirectory.PersistentDataPath, out var counterPath))
            return false;
        var patchTmp = patchPath + ".tmp";
        var counterTmp = counterPath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(patchPath)!);
            WriteChecked(counterTmp, counterText);
            WriteChecked(patchTmp, patchText);
            File.Move(counterTmp, counterPath, overwrite: true);
            File.Move(patchTmp, patchPath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.ErrorFormat("Could not save patch on the disk: {0}", e.Message);
            TryDelete(patchTmp);
            TryDelete(counterTmp);
            return false;
        }
    }

    private static void WriteChecked(string path, string text)
    {
        var bytes = new UTF8Encoding(false).GetBytes(text);
        using (var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        long written = new FileInfo(path).Length;
        if (written != bytes.Length) throw new IOException($"{path} holds {written} of {bytes.Length} bytes");
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
