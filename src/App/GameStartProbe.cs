using Mossfern.SceneFaders;
using Snackwick.Engine;

namespace Snackwick.App;

/// <summary>Answers whether the game is playable on screen: a level is loaded and the fader has released input.</summary>
internal static class GameStartProbe
{
    public static bool IsUncovered() =>
        LevelController.InstanceOrNull is not null
        && Snackwick.Engine.Object.FindObjectOfType<SceneFaderContoller>() is { canvasGroup.blocksRaycasts: false };
}
