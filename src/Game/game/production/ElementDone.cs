/// <summary>Marks a finished item: the only thing a customer's cart accepts and pays for.</summary>
public class ElementDone : Element
{
}
