namespace Halcyne.CrossPromo;

/// <summary>
/// The waterfall source classes the configuration may name, each with its factory. The service starts
/// with the built-in ones; a test or another assembly adds its own before the service initialises.
/// </summary>
public sealed class WaterfallsSourceFactories
{
    private readonly Dictionary<string, Func<object>> factories = new(StringComparer.Ordinal)
    {
        [typeof(Zelvo.ZelvoWaterfallSource).FullName!] = static () => new Zelvo.ZelvoWaterfallSource(),
    };

    /// <summary>Adds or replaces the factory for <paramref name="typeName"/>; the product need not implement <see cref="IWaterfallsSource"/> (the service checks).</summary>
    public void Register(string typeName, Func<object> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        ArgumentNullException.ThrowIfNull(factory);
        factories[typeName] = factory;
    }

    /// <summary>A new instance of the class named <paramref name="typeName"/>, or null when the name is unknown.</summary>
    public object? Create(string typeName) => factories.TryGetValue(typeName, out var factory) ? factory() : null;
}
