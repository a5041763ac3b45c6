namespace Halcyne;

/// <summary>
/// One assembly's (or one framework area's) entry into the service core: it adds its services to the
/// run's registry before the core starts. A module is registered once per run; registering the same
/// module type again does nothing.
/// </summary>
public interface ICoreModule
{
    /// <summary>A short name for reports and logs.</summary>
    string Name { get; }

    /// <summary>Adds this module's services (in discovery order) to <paramref name="registry"/>.</summary>
    void Register(ServiceRegistry registry);
}
