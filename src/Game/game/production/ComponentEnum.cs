/// <summary>Kinds of smoothie fruit; a fruit's kind picks its cut table entries.</summary>
public enum ComponentEnum
{
    Null = 0,
    strawberry = 1,
    apple = 2,
    orange = 3,
    plum = 4,
    banana = 5,
}
