// Placeholder until the game spine's food-kind enumeration is merged; same names and values.
public enum levelTypeEnum
{
    Null = 0,
    Potato = 1,
    Pizza = 2,
    Smoothie = 3,
    Burger = 4,
}
