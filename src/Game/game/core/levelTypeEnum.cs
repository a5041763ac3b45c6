/// <summary>The food kind of a location; its value minus 1 indexes the per-location arrays of the saved state.</summary>
public enum levelTypeEnum
{
    Null = 0,
    Potato = 1,
    Pizza = 2,
    Smoothie = 3,
    Burger = 4,
}
