namespace Snackwick.Engine;

/// <summary>How a transition's condition compares a parameter.</summary>
public enum AnimatorConditionMode { Trigger, If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One condition of a transition: a parameter compared with a threshold.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0f);

/// <summary>A state of a controller: a clip played at a speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip clip, float speed) { this.name = name; this.clip = clip; this.speed = speed; }

    public string name { get; }
    public AnimationClip clip { get; set; }
    public float speed { get; set; }
}

/// <summary>A move between states when all its conditions hold (and, with exit time, once the clip has played through).</summary>
public sealed class AnimatorStateTransition
{
    internal AnimatorStateTransition(string? from, string to) { this.from = from; this.to = to; }

    /// <summary>Source state, or null for "from any state".</summary>
    public string? from { get; }
    public string to { get; }
    public List<AnimatorCondition> conditions { get; } = new();

    /// <summary>Only leave once the source clip has played this many times through (1 = to its end).</summary>
    public bool hasExitTime { get; set; }
    public float exitTime { get; set; } = 1f;

    /// <summary>Cross-fade length in seconds.</summary>
    public float duration { get; set; } = 0.1f;

    public AnimatorStateTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    public AnimatorStateTransition AfterExit(float at = 1f)
    {
        hasExitTime = true;
        exitTime = at;
        return this;
    }
}

/// <summary>States, transitions and the default state an <see cref="Animator"/> runs; one controller can be shared.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> states = new();

    public string name { get; set; } = "Controller";
    public string? defaultState { get; set; }
    public List<AnimatorStateTransition> transitions { get; } = new();

    public IReadOnlyCollection<AnimatorState> States => states.Values;

    /// <summary>Adds a state playing <paramref name="clip"/>; the first state added is the default.</summary>
    public AnimatorState AddState(string stateName, AnimationClip clip, float speed = 1f)
    {
        var s = new AnimatorState(stateName, clip, speed);
        states[stateName] = s;
        defaultState ??= stateName;
        return s;
    }

    /// <summary>Adds a state playing the stock clip of the same name.</summary>
    public AnimatorState AddState(string builtinClip) =>
        AddState(builtinClip, AnimationClip.Builtin(builtinClip) ?? throw new ArgumentException($"no stock clip '{builtinClip}'", nameof(builtinClip)));

    public AnimatorState? GetState(string stateName) => states.TryGetValue(stateName, out var s) ? s : null;

    public AnimatorStateTransition AddTransition(string from, string to) => Add(new AnimatorStateTransition(from, to));

    public AnimatorStateTransition AddAnyStateTransition(string to) => Add(new AnimatorStateTransition(null, to));

    private AnimatorStateTransition Add(AnimatorStateTransition t)
    {
        transitions.Add(t);
        return t;
    }
}
