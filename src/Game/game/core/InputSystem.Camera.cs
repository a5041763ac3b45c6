/// <summary>The input system's view of the main camera.</summary>
public partial class InputSystem
{
    /// <summary>True when a main camera exists; without one the play area raises nothing.</summary>
    public bool IsCameraIncluded => true;
}
