using Halcyne.Host;

namespace Halcyne;

/// <summary>
/// The framework's exception policy: usage errors go through <see cref="Throw"/>, and the diagnostics
/// setting "throwExceptions" decides whether they are thrown or only logged. Code after a call must
/// cope with the call returning.
/// </summary>
public static class Exceptions
{
    public const string throwExceptionsPropertyPath = "throwExceptions";

    /// <summary>Raised with an error that the policy logged instead of throwing.</summary>
    public static event Action<Exception>? WouldThrow
    {
        add => HalcyneRuntime.Current.WouldThrow += value;
        remove => HalcyneRuntime.Current.WouldThrow -= value;
    }

    public static bool ThrowsExceptions => HalcyneRuntime.Current.ThrowExceptions;

    public static void Throw(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var runtime = HalcyneRuntime.Current;
        if (runtime.ThrowExceptions) throw exception;
        runtime.WouldThrow?.Invoke(exception);
        runtime.Platform.WriteLog(Severity.Error, "Exception has not been thrown! " + exception.Message);
    }

    /// <summary>Binds the policy to "throwExceptions" of the diagnostics sub-tree (default "true") and follows its changes.</summary>
    public static void Initialize(PropertyTree? diagnosticsConfig)
    {
        Deinitialize();
        var runtime = HalcyneRuntime.Current;
        var binding = new Binding(runtime, diagnosticsConfig);
        runtime.ExceptionsBinding = binding;
        binding.Evaluate();
    }

    public static void Deinitialize()
    {
        var runtime = HalcyneRuntime.Current;
        runtime.ExceptionsBinding?.Dispose();
        runtime.ExceptionsBinding = null;
        runtime.ThrowExceptionsProperty = null;
    }

    internal sealed class Binding : IDisposable
    {
        private readonly HalcyneRuntime runtime;
        private readonly PropertyTree? tree;
        private SmartProperty<string>? property;

        public Binding(HalcyneRuntime runtime, PropertyTree? tree)
        {
            this.runtime = runtime;
            this.tree = tree;
            if (tree != null) tree.ObjectChanged += Evaluate;
        }

        public void Evaluate()
        {
            var current = tree?.GetProperty(throwExceptionsPropertyPath);
            if (!ReferenceEquals(current, property))
            {
                if (property != null) property.ValueChanged -= OnValueChanged;
                property = current;
                if (property != null) property.ValueChanged += OnValueChanged;
            }
            runtime.ThrowExceptionsProperty = property;
            string value = property?.Value ?? "true";
            runtime.ThrowExceptions = value.ToLowerInvariant() == "true";
        }

        private void OnValueChanged(string value) => Evaluate();

        public void Dispose()
        {
            if (tree != null) tree.ObjectChanged -= Evaluate;
            if (property != null) property.ValueChanged -= OnValueChanged;
        }
    }
}
