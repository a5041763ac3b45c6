using Snackwick.Engine;

/// <summary>One pool of a generator's list: the template, how many copies to make up front, and a name.</summary>
[Serializable]
public class PoolData
{
    public string name = "";
    public Template? template;
    public int startCount;
}
