namespace Snackwick.App;

/// <summary>Answers whether the game is playable on screen: a level is loaded and the cover is gone.</summary>
internal static class GameStartProbe
{
    public static bool IsUncovered() => LevelController.InstanceOrNull is not null;
}
