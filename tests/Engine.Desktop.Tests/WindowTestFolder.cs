namespace Snackwick.Engine.Desktop.Tests;

/// <summary>
/// A window test's own temporary folder (<see cref="dir"/>), made for each test and removed after it; taking
/// the collection's display makes sure an X server is up before the test opens its window.
/// </summary>
public abstract class WindowTestFolder : IDisposable
{
    protected readonly string dir;

    protected WindowTestFolder(XvfbDisplay display, string name)
    {
        _ = display;
        dir = Path.Combine(Path.GetTempPath(), $"snackwick-{name}-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
    }

    public virtual void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
