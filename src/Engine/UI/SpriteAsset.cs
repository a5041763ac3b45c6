namespace Snackwick.Engine;

/// <summary>The inline icons of labels: <c>&lt;sprite=N&gt;</c> picks entry N, <c>&lt;sprite name="x"&gt;</c> picks by name.</summary>
public sealed class SpriteAsset
{
    public SpriteAsset(string name = "SpriteAsset", IEnumerable<Sprite>? sprites = null)
    {
        this.name = name;
        if (sprites is not null) spriteList.AddRange(sprites);
    }

    private readonly List<Sprite> spriteList = new();

    public string name { get; set; }

    /// <summary>The icons by index; editable.</summary>
    public List<Sprite> sprites => spriteList;

    /// <summary>The icon at <paramref name="index"/>, or null when there is none.</summary>
    public Sprite? Get(int index) => index >= 0 && index < spriteList.Count ? spriteList[index] : null;

    public Sprite? Find(string spriteName)
    {
        foreach (var s in spriteList) if (string.Equals(s.name, spriteName, StringComparison.Ordinal)) return s;
        return null;
    }
}
