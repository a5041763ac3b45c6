using System.Runtime.CompilerServices;

namespace Halcyne.Firebase;

/// <summary>
/// The one platform implementation of remote configuration per run, shared by the service and the handler.
/// The implementation type is named by the module that installs remote configuration; the instance is
/// created once, on first use, with its parameterless constructor.
/// </summary>
public static class FirebaseRemoteConfigImplementation
{
    private sealed class Slot
    {
        public Type? Type;
        public IFirebaseRemoteConfig? Instance;
    }

    private static readonly ConditionalWeakTable<object, Slot> byEngine = new();
    private static readonly Slot detached = new();

    private static Slot Current => Snackwick.Engine.Engine.Current is { } engine ? byEngine.GetValue(engine, static _ => new Slot()) : detached;

    /// <summary>Names the implementation of this run (before the core starts).</summary>
    public static void Use(Type implementationType)
    {
        ArgumentNullException.ThrowIfNull(implementationType);
        if (!typeof(IFirebaseRemoteConfig).IsAssignableFrom(implementationType) || implementationType.IsAbstract)
            throw new ArgumentException("Not a remote configuration implementation: " + implementationType.FullName, nameof(implementationType));
        var slot = Current;
        if (slot.Instance != null && slot.Instance.GetType() != implementationType) slot.Instance = null;
        slot.Type = implementationType;
    }

    /// <summary>True when this run has an implementation.</summary>
    public static bool IsAvailable => Current.Type != null;

    /// <summary>The shared instance; null (after the error line) when no implementation was installed.</summary>
    public static IFirebaseRemoteConfig? Get()
    {
        var slot = Current;
        if (slot.Instance != null) return slot.Instance;
        if (slot.Type == null)
        {
            Exceptions.Throw(new InvalidOperationException("No Firebase Remote Config implementation found."));
            return null;
        }
        slot.Instance = (IFirebaseRemoteConfig)Activator.CreateInstance(slot.Type)!;
        Log.InfoFormat("Created: {0}", slot.Type.Name);
        return slot.Instance;
    }
}
