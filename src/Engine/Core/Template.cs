namespace Snackwick.Engine;

/// <summary>
/// A factory for an object tree (the engine never clones objects by reflection). Each template has a
/// stable identity number for its lifetime, which pools use as their key.
/// </summary>
public sealed class Template
{
    private static int nextId;

    public Template(string name, Func<GameObject> build)
    {
        this.name = name;
        Build = build ?? throw new ArgumentNullException(nameof(build));
        id = Interlocked.Increment(ref nextId);
    }

    public string name { get; }

    /// <summary>Identity number, unique in the process.</summary>
    public int id { get; }

    internal Func<GameObject> Build { get; }

    public override string ToString() => $"Template {name} #{id}";
}
