/*
 * Checks the framework's folder layering by reading its C# sources as text, with no compilation or
 * reflection. A first pass maps each declared type name to the folders that declare it. A second
 * pass strips text that cannot be a reference, looks up the capitalised names that remain and
 * compares folder ranks. Violations are gathered into one list, so a failing run shows them
 * together.
 */
using System.Text.RegularExpressions;

namespace Halcyne.Tests.Architecture;

/// <summary>
/// The framework's folders point downward only: runtime ← logging ← utility ← core ← the service areas.
/// Read from the sources: a type named in a folder must not be one declared only in a folder above it.
/// </summary>
public partial class LayeringTests
{
    /// <summary>
    /// The position is the rank, so the order matters: runtime is 0 and core is 3.
    /// </summary>
    private static readonly string[] Layers = ["runtime", "logging", "utility", "core"];

    [GeneratedRegex(@"\b(?:class|interface|struct|record|enum)\s+([A-Z]\w*)")]
    private static partial Regex Declaration();

    /// <summary>
    /// Member names after a dot are dropped too, so "Foo.Bar" leaves just "Foo" to look up. A
    /// string containing "//" is matched from its opening quote, before the comment branch can cut
    /// it short.
    /// </summary>
    [GeneratedRegex(@"//.*|""(?:[^""\\\n]|\\.)*""|^\s*(?:using|namespace)\b.*$|\.\s*[A-Z]\w*", RegexOptions.Multiline)]
    private static partial Regex NotAReference();

    [GeneratedRegex(@"\b[A-Z]\w*\b")]
    private static partial Regex Name();

    private static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Snackwick.sln"))) return Path.Combine(dir.FullName, "src", "Halcyne");
        throw new DirectoryNotFoundException("Snackwick.sln not found above " + AppContext.BaseDirectory);
    }

    private static string FolderOf(string root, string file) => Path.GetRelativePath(root, file).Split(Path.DirectorySeparatorChar)[0];

    [Fact]
    public void No_framework_folder_names_a_type_of_a_folder_above_it()
    {
        string root = Root();
        var files = Directory.GetFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .ToDictionary(f => f, File.ReadAllText);
        // Where each type name is declared; a name declared in several folders is ambiguous and skipped.
        var owners = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var (file, text) in files)
            foreach (Match m in Declaration().Matches(text))
            {
                if (!owners.TryGetValue(m.Groups[1].Value, out var set)) owners[m.Groups[1].Value] = set = [];
                set.Add(FolderOf(root, file));
            }
        // A folder missing from Layers gets rank 4, above core; such folders own types but are not
        // checked themselves.
        int Rank(string folder) => Array.IndexOf(Layers, folder) is var i and >= 0 ? i : Layers.Length;

        var upward = new List<string>();
        foreach (var (file, text) in files)
        {
            string folder = FolderOf(root, file);
            int rank = Rank(folder);
            if (rank >= Layers.Length) continue;
            foreach (var name in Name().Matches(NotAReference().Replace(text, "")).Select(m => m.Value).Distinct())
            {
                if (!owners.TryGetValue(name, out var at) || at.Count != 1 || at.Contains(folder)) continue;
                string owner = at.Single();
                // A runtime file naming a core type gives 3 > 0 and is reported; the reverse gives
                // 0 > 3 and passes.
                if (Rank(owner) > rank) upward.Add($"{Path.GetRelativePath(root, file)} names {name} ({owner})");
            }
        }
        Assert.True(upward.Count == 0, string.Join("\n", upward));
    }
}
