namespace Snackwick.PublisherServer.Tests.Dashboard;

/// <summary>A test that needs Debian's chromium; skipped, saying so, where it is not installed.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public const string Executable = "/usr/bin/chromium";

    public ChromiumFactAttribute()
    {
        if (!File.Exists(Executable)) Skip = $"chromium is not installed at {Executable} (test.sh installs it: apt-get install chromium)";
    }
}
