using Snackwick.Engine;

/// <summary>Holds the knife of a station for scene wiring; it has no behaviour of its own.</summary>
public class CuttingController : Behaviour
{
    public Cutter? currentCutter;
}
