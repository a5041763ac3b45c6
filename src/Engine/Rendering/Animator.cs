using System.Numerics;

namespace Snackwick.Engine;

/// <summary>Where an animator's current state stands.</summary>
public readonly record struct AnimatorStateInfo(string name, float normalizedTime, float length)
{
    public bool IsName(string stateName) => name == stateName;
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object's transform: parameters
/// (triggers, bools, floats, integers) drive the transitions, the current clip's pose is applied on top
/// of the rest pose captured when the animator first ran. A trigger stays set until a transition uses it.
/// Evaluated in the frame phase (Update), after other behaviours have set their parameters in earlier frames.
/// </summary>
public sealed class Animator : Behaviour
{
    private enum Kind { Trigger, Bool, Float, Int }

    private readonly Dictionary<string, (Kind Kind, float Value)> parameters = new();
    private AnimatorController? controller;
    private AnimatorState? current;
    private float stateTime;
    private AnimationPose fadeFrom = AnimationPose.Rest;
    private float fadeLeft, fadeLength;
    private bool hasRest;
    private Vector3 restPosition, restScale;
    private Quaternion restRotation;

    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            current = null;
            stateTime = 0;
        }
    }

    public float speed { get; set; } = 1f;

    /// <summary>Advance on unscaled time (menus that play while the game is paused).</summary>
    public bool useUnscaledTime { get; set; }

    /// <summary>Raised with the new state's name after every state change.</summary>
    public event Action<string>? stateEntered;

    public void SetTrigger(string parameter) => Set(parameter, Kind.Trigger, 1f);
    public void ResetTrigger(string parameter) => Set(parameter, Kind.Trigger, 0f);
    public void SetBool(string parameter, bool value) => Set(parameter, Kind.Bool, value ? 1f : 0f);
    public void SetFloat(string parameter, float value) => Set(parameter, Kind.Float, value);
    public void SetInteger(string parameter, int value) => Set(parameter, Kind.Int, value);
    public bool GetBool(string parameter) => Get(parameter) != 0f;
    public float GetFloat(string parameter) => Get(parameter);
    public int GetInteger(string parameter) => (int)Get(parameter);

    /// <summary>True while a set trigger has not been used by a transition.</summary>
    public bool IsTriggerSet(string parameter) => parameters.TryGetValue(parameter, out var p) && p.Kind == Kind.Trigger && p.Value != 0f;

    /// <summary>Jumps to a state at once (no cross-fade).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = controller?.GetState(stateName);
        if (s is null) { Debug.LogWarning($"Animator on '{name}' has no state '{stateName}'"); return; }
        Enter(s, normalizedTime * s.clip.length, 0f);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        EnsureState();
        if (current is null) return new AnimatorStateInfo("", 0, 0);
        return new AnimatorStateInfo(current.name, stateTime / current.clip.length, current.clip.length);
    }

    /// <summary>Advances by <paramref name="dt"/> seconds: transitions, then the pose. The engine calls it every frame.</summary>
    public void Evaluate(float dt)
    {
        if (!EnsureState()) return;
        CaptureRest();
        stateTime += dt * speed * current!.speed;
        if (fadeLeft > 0) fadeLeft = MathF.Max(0, fadeLeft - dt * speed);
        TryTransition();
        Apply();
    }

    protected override void Update() => Evaluate(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    protected override void OnDisable()
    {
        if (hasRest) ApplyPose(AnimationPose.Rest);
    }

    private bool EnsureState()
    {
        if (current is not null) return true;
        if (controller?.defaultState is not { } d || controller.GetState(d) is not { } s) return false;
        current = s;
        stateTime = 0;
        return true;
    }

    private void TryTransition()
    {
        // Any-state transitions are checked first; a transition into the current state from "any" is skipped so a held bool does not restart it every frame.
        foreach (var t in controller!.transitions)
        {
            if (t.from is null ? t.to == current!.name : t.from != current!.name) continue;
            if (t.hasExitTime && stateTime < t.exitTime * current.clip.length) continue;
            if (!ConditionsHold(t)) continue;
            var next = controller.GetState(t.to);
            if (next is null) { Debug.LogWarning($"Animator transition to missing state '{t.to}'"); continue; }
            foreach (var c in t.conditions)
                if (c.Mode == AnimatorConditionMode.Trigger) Set(c.Parameter, Kind.Trigger, 0f);
            Enter(next, 0f, t.duration);
            return;
        }
    }

    private bool ConditionsHold(AnimatorStateTransition t)
    {
        foreach (var c in t.conditions)
        {
            float v = Get(c.Parameter, warn: false);
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.Trigger or AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Enter(AnimatorState s, float time, float fade)
    {
        fadeFrom = current is null ? AnimationPose.Rest : CurrentPose();
        fadeLength = fadeLeft = MathF.Max(0, fade);
        current = s;
        stateTime = time;
        stateEntered?.Invoke(s.name);
    }

    private AnimationPose CurrentPose()
    {
        var pose = current!.clip.Sample(stateTime);
        if (fadeLeft > 0 && fadeLength > 0) pose = AnimationPose.Lerp(pose, fadeFrom, fadeLeft / fadeLength);
        return pose;
    }

    private void Apply() => ApplyPose(CurrentPose());

    private void ApplyPose(AnimationPose pose)
    {
        var t = transform;
        t.localPosition = restPosition + pose.Position;
        t.localRotation = restRotation * Quat.Euler(pose.Rotation);
        t.localScale = restScale * pose.Scale;
    }

    private void CaptureRest()
    {
        if (hasRest) return;
        hasRest = true;
        restPosition = transform.localPosition;
        restRotation = transform.localRotation;
        restScale = transform.localScale;
    }

    private void Set(string parameter, Kind kind, float value) => parameters[parameter] = (kind, value);

    private float Get(string parameter, bool warn = true)
    {
        if (parameters.TryGetValue(parameter, out var p)) return p.Value;
        if (warn) Debug.LogWarning($"Animator on '{name}' has no parameter '{parameter}'");
        return 0f;
    }
}
