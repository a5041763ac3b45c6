/// <summary>Per-location multiplier of a price curve's step. The arrays holding it are indexed by position.</summary>
[Serializable]
public class TypeModificator
{
    public levelTypeEnum Type;
    public int modifier = 1;

    public TypeModificator() { }

    public TypeModificator(levelTypeEnum type, int modifier)
    {
        Type = type;
        this.modifier = modifier;
    }
}
