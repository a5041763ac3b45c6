using Snackwick.Engine;
namespace Mossfern.UI
{
    /// <summary>Common base of the end-of-level screens.</summary>
    public class BaseEndScreenUI : AnimatedPanelsScreenUI
    {
    }
}
