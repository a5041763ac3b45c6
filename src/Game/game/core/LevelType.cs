using Snackwick.Engine;

/// <summary>One location of a level scene: the root of its objects and its food kind.</summary>
[Serializable]
public class LevelType
{
    public GameObject? Level;
    public levelTypeEnum type;
}
