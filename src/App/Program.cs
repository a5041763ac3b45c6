namespace Snackwick.App;

internal static class Program
{
    private static int Main()
    {
        Console.WriteLine("Snackwick: the engine is being built; the game window arrives with the game spine.");
        return 0;
    }
}
