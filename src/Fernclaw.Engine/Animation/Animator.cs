namespace Fernclaw.Engine;

public enum AnimatorConditionMode
{
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}

public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0);

/// <summary>A move to another state when every condition holds (and, with an exit time, once the clip got that far).</summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string to, params AnimatorCondition[] conditions)
    {
        To = to;
        Conditions = conditions;
    }

    public string To { get; }
    public AnimatorCondition[] Conditions { get; }

    /// <summary>Normalized time of the source state after which the transition may fire; negative: any time.</summary>
    public float ExitTime { get; init; } = -1;
}

public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }

    /// <summary>Playback speed of this state.</summary>
    public float Speed { get; init; } = 1f;

    /// <summary>A float parameter that multiplies the speed (for example a walk cycle following the move speed).</summary>
    public string? SpeedParameter { get; init; }

    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>Behaviours that hear when an animator leaves this state (shared by every animator of the controller).</summary>
    public List<StateMachineBehaviour> Behaviours { get; } = new();
}

/// <summary>States, parameters and transitions shared by every animator that uses them.</summary>
public sealed class AnimatorController : Asset
{
    public Dictionary<string, AnimatorParameterType> Parameters { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, AnimatorState> States { get; } = new(StringComparer.Ordinal);

    /// <summary>Transitions checked from every state.</summary>
    public List<AnimatorTransition> AnyState { get; } = new();

    public string DefaultState { get; set; } = "";

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f, string? speedParameter = null)
    {
        var s = new AnimatorState(name, clip) { Speed = speed, SpeedParameter = speedParameter };
        States[name] = s;
        if (DefaultState.Length == 0) DefaultState = name;
        return s;
    }

    public AnimatorController Parameter(string name, AnimatorParameterType type)
    {
        Parameters[name] = type;
        return this;
    }
}

/// <summary>What the animator is playing on a layer.</summary>
public readonly struct AnimatorStateInfo(string name, float normalizedTime, float length)
{
    public string Name { get; } = name;

    /// <summary>Time in the state divided by the clip length; keeps growing past 1 for looping clips.</summary>
    public float NormalizedTime { get; } = normalizedTime;

    public float Length { get; } = length;
    public bool IsName(string n) => Name == n;
}

/// <summary>
/// Logic attached to an animator state rather than to an object: it hears the state being left.
/// One instance serves every animator that plays the controller, as the state itself does.
/// </summary>
public abstract class StateMachineBehaviour : Asset
{
    /// <summary>Called in the animation step when <paramref name="animator"/> leaves the state that carries this behaviour.</summary>
    protected internal virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }
}

/// <summary>
/// Plays an animator controller: parameters drive transitions between states, and the current
/// state's clip poses the object's rig after LateUpdate.
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimatorController? Controller;

    /// <summary>Overall playback speed (0 holds the pose).</summary>
    public float Speed = 1f;

    [NotCloned] readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    [NotCloned] readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    [NotCloned] readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    [NotCloned] AnimatorState? state;
    [NotCloned] float stateTime;
    [NotCloned(KeptWhenReused = true)] AnimationRig? rig;

    // Transitions depend on the parameters, the state and (for exit times) the clip's progress.
    // Parameters seldom change while an animal walks, so the conditions are only tested again
    // after a parameter was set, the state changed or the controller was swapped, and every
    // frame only where an exit time is involved: the outcome is the same, at a fraction of the
    // dictionary look-ups.
    [NotCloned] int parameterChanges;
    [NotCloned] int checkedChanges = -1;
    [NotCloned] AnimatorState? checkedState;
    [NotCloned] AnimatorController? checkedController;
    [NotCloned] int checkedTransitions, checkedStates; // how many there were, in case some are added later

    internal override void EngineEnable() => World.Animation.Add(this);

    /// <summary>A clone gets its rig and room for its controller's parameters when it is made, not in its first frames.</summary>
    internal override void EngineCloned(Component source, CloneContext context)
    {
        rig ??= new AnimationRig(Transform);
        if (Controller is null) return;
        int n = Controller.Parameters.Count;
        floats.EnsureCapacity(n);
        bools.EnsureCapacity(n);
        triggers.EnsureCapacity(n);
    }
    internal override void EngineDisable() => World.Animation.Remove(this);

    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        parameterChanges++;
    }

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetInteger(string name, int value)
    {
        floats[name] = value;
        parameterChanges++;
    }

    public void SetBool(string name, bool value)
    {
        bools[name] = value;
        parameterChanges++;
    }

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void SetTrigger(string name)
    {
        triggers.Add(name);
        parameterChanges++;
    }

    public void ResetTrigger(string name)
    {
        triggers.Remove(name);
        parameterChanges++;
    }

    /// <summary>Jumps to a state by name.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (Controller is null || !Controller.States.TryGetValue(stateName, out var s))
        {
            if (IsAttached) World.Log.Warning($"Animator on '{Name}' has no state '{stateName}'");
            return;
        }
        state = s;
        stateTime = normalizedTime * (s.Clip?.Length ?? 1f);
    }

    public void CrossFade(string stateName, float duration, int layer = -1) => Play(stateName, layer);

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        EnsureState();
        if (state is null) return new AnimatorStateInfo("", 0, 0);
        float len = state.Clip?.Length ?? 1f;
        return new AnimatorStateInfo(state.Name, stateTime / len, len);
    }

    /// <summary>The state the animator is in (its controller's default before the first frame), null without a controller.</summary>
    public AnimatorState? CurrentState
    {
        get
        {
            EnsureState();
            return state;
        }
    }

    /// <summary>Seconds of scaled, speed-weighted time spent in <see cref="CurrentState"/> (not wrapped by the clip's length).</summary>
    public float StateTime => stateTime;

    /// <summary>
    /// Poses the rig as <paramref name="at"/>'s clip stands <paramref name="time"/> seconds into the
    /// state (the time wrapped or held by the clip as a frame would), leaving the animator's own
    /// state, time and parameters as they are: a recorded pose shown again.
    /// </summary>
    public void Sample(AnimatorState at, float time) => Pose(at.Clip, time);

    void EnsureState()
    {
        if (state is null && Controller is not null && Controller.States.TryGetValue(Controller.DefaultState, out var s)) state = s;
    }

    bool Holds(AnimatorCondition c)
    {
        switch (c.Mode)
        {
            case AnimatorConditionMode.If:
                return triggers.Contains(c.Parameter) || GetBool(c.Parameter);
            case AnimatorConditionMode.IfNot:
                return !GetBool(c.Parameter);
            case AnimatorConditionMode.Greater:
                return GetFloat(c.Parameter) > c.Threshold;
            case AnimatorConditionMode.Less:
                return GetFloat(c.Parameter) < c.Threshold;
            case AnimatorConditionMode.Equals:
                return GetFloat(c.Parameter) == c.Threshold;
            default:
                return GetFloat(c.Parameter) != c.Threshold;
        }
    }

    bool TryTransitions(List<AnimatorTransition> list, float normalized)
    {
        foreach (var t in list)
        {
            if (state is not null && t.To == state.Name && list == Controller!.AnyState) continue;
            if (t.ExitTime >= 0 && normalized < t.ExitTime) continue;
            bool ok = true;
            foreach (var c in t.Conditions)
                if (!Holds(c)) { ok = false; break; }
            if (!ok || !Controller!.States.TryGetValue(t.To, out var next)) continue;
            foreach (var c in t.Conditions)
                if (c.Mode == AnimatorConditionMode.If && Controller.Parameters.TryGetValue(c.Parameter, out var pt) && pt == AnimatorParameterType.Trigger)
                {
                    triggers.Remove(c.Parameter);
                    parameterChanges++;
                }
            var left = state;
            var leftInfo = left is null ? default : new AnimatorStateInfo(left.Name, normalized, left.Clip?.Length ?? 1f);
            state = next;
            stateTime = 0;
            if (left is not null && left.Behaviours.Count > 0) StateLeft(left, leftInfo);
            return true;
        }
        return false;
    }

    void StateLeft(AnimatorState left, AnimatorStateInfo info)
    {
        foreach (var b in left.Behaviours)
        {
            try
            {
                b.OnStateExit(this, info, 0);
            }
            catch (Exception e)
            {
                World.Log.Exception(e, $"state behaviour {b.GetType().Name} of '{Name}'");
            }
        }
    }

    bool NeedsCheck()
    {
        if (checkedChanges != parameterChanges || !ReferenceEquals(checkedState, state) || !ReferenceEquals(checkedController, Controller)
            || checkedTransitions != Controller!.AnyState.Count + state!.Transitions.Count || checkedStates != Controller.States.Count) return true;
        return HasExitTime(Controller!.AnyState) || HasExitTime(state!.Transitions);
    }

    static bool HasExitTime(List<AnimatorTransition> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].ExitTime >= 0) return true;
        return false;
    }

    internal void Evaluate(float dt)
    {
        if (Controller is null) return;
        EnsureState();
        if (state is null) return;
        float len = state.Clip?.Length ?? 1f;
        if (NeedsCheck())
        {
            bool moved = TryTransitions(Controller.AnyState, stateTime / len) || TryTransitions(state.Transitions, stateTime / len);
            // after a transition (even to the same state, using up a trigger) the next frame looks again
            checkedChanges = moved ? -1 : parameterChanges;
            checkedState = state;
            checkedController = Controller;
            checkedTransitions = Controller.AnyState.Count + state.Transitions.Count;
            checkedStates = Controller.States.Count;
        }
        float speed = Speed * state.Speed * (state.SpeedParameter is null ? 1f : GetFloat(state.SpeedParameter));
        stateTime += dt * speed;
        Pose(state.Clip, stateTime);
    }

    void Pose(AnimationClip? clip, float time)
    {
        if (clip?.Pose is null) return;
        float t = clip.Loop ? time % clip.Length : Math.Clamp(time, 0, clip.Length);
        if (t < 0) t += clip.Length;
        rig ??= new AnimationRig(Transform);
        clip.Pose(rig, t);
    }
}
