using Snackwick.Engine;

namespace Snackwick.App;

/// <summary>
/// Says so when the game cannot keep progress: at start when the data folder cannot be written (a file in
/// its place, no permission), and later when a save fails. One line on stderr, and a short notice in the
/// window; play goes on either way.
/// </summary>
internal sealed class SaveCheck : Behaviour
{
    public const string NoticeText = "Progress will not be saved: the data folder cannot be written";

    private bool told;
    private string? known;

    /// <summary>Why <paramref name="folder"/> cannot hold the saved game, or null when a file can be written there.</summary>
    public static string? Problem(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>Checks the folder now and keeps watching the saves for the rest of the run.</summary>
    public static void Watch(Snackwick.Engine.Engine engine, string folder)
    {
        var problem = Problem(folder);
        engine.Run(() =>
        {
            var go = new GameObject("Save check");
            DontDestroyOnLoad(go);
            var check = go.AddComponent<SaveCheck>();
            // A problem the store met while loading is printed by the app already; the window still shows it.
            check.known = engine.Prefs.PersistenceProblem;
            if (problem is not null) check.Tell($"'{folder}': {problem}", print: true);
        });
    }

    protected override void Update()
    {
        if (!told && Snackwick.Engine.Engine.Current?.Prefs.PersistenceProblem is { } problem) Tell(problem, print: problem != known);
    }

    private void Tell(string detail, bool print)
    {
        if (told) return;
        told = true;
        if (print) Console.Error.WriteLine($"Saving is off, progress will not be kept ({detail}); the game plays on");
        Debug.LogWarning($"Saving is off: {detail}");
        NoticeContent.Show(NoticeText);
    }
}
