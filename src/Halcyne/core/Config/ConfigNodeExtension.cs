namespace Halcyne;

/// <summary>Additional settings for another node type, merged into it.</summary>
public abstract class ConfigNodeExtension
{
    /// <summary>The node type this extension adds to.</summary>
    public abstract Type ExtendedType { get; }

    public abstract void MergeTo(object node);
}
