using System.Runtime;
using Snackwick.Engine;

namespace Snackwick.App;

/// <summary>
/// What the precompiled images leave to the JIT at start-up (generic code over framework types, stubs, the
/// framework's own gaps) is recorded by each run, and the next run compiles those methods ahead on a
/// background thread while the main thread opens the window and builds the scenes. The record belongs to
/// the build, so it lives beside the program, or in the user's cache folder where that one cannot be
/// written. A record from another build is ignored method by method by the runtime. SNACKWICK_JIT_PROFILE=0
/// turns it off.
/// </summary>
internal static class JitProfile
{
    public const string FileName = "Snackwick.App.jitprofile";

    public static void Start()
    {
        if (Environment.GetEnvironmentVariable("SNACKWICK_JIT_PROFILE") == "0") return;
        var folder = WritableFolder();
        if (folder is null) return;
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
    }

    private static string? WritableFolder()
    {
        foreach (var folder in new[] { AppContext.BaseDirectory, AppPaths.DefaultTemporaryCache() })
        {
            try
            {
                Directory.CreateDirectory(folder);
                // The runtime writes the record when the process ends and says nothing when it cannot.
                using (File.Open(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite)) { }
                return folder;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }
}
