using Snackwick.Engine;
using Halcyne.Runtime;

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
        add => State.WouldThrow += value;
        remove => State.WouldThrow -= value;
    }

    public static bool ThrowsExceptions => State.ThrowExceptions;

    private static PolicyState State => HalcyneRuntime.Current.Get<PolicyState>();

    /// <summary>The policy's state for one run.</summary>
    private sealed class PolicyState
    {
        public bool ThrowExceptions;
        public SmartProperty<string>? ThrowExceptionsProperty;
        public Binding? Binding;
        public Action<Exception>? WouldThrow;
    }

    public static void Throw(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var runtime = HalcyneRuntime.Current;
        var state = runtime.Get<PolicyState>();
        if (state.ThrowExceptions) throw exception;
        state.WouldThrow?.Invoke(exception);
        runtime.Platform.WriteLog(LogType.Error, "Exception has not been thrown! " + exception.Message);
    }

    /// <summary>Binds the policy to "throwExceptions" of the diagnostics sub-tree (default "true") and follows its changes.</summary>
    public static void Initialize(PropertyTree? diagnosticsConfig)
    {
        Deinitialize();
        var state = State;
        var binding = new Binding(state, diagnosticsConfig);
        state.Binding = binding;
        binding.Evaluate();
    }

    public static void Deinitialize()
    {
        var state = State;
        state.Binding?.Dispose();
        state.Binding = null;
        state.ThrowExceptionsProperty = null;
    }

    private sealed class Binding : IDisposable
    {
        private readonly PolicyState runtime;
        private readonly PropertyTree? tree;
        private SmartProperty<string>? property;

        public Binding(PolicyState runtime, PropertyTree? tree)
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
