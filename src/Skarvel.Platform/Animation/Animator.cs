using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on the transforms under its object: keeps the
/// parameter values, plays the current state's clip, takes transitions (conditions, exit time,
/// cross-fade) and places hands and feet by inverse kinematics.
///
/// One evaluation per frame (the engine's <see cref="AnimationRunner"/>, after the tweens and
/// before LateUpdate, in scaled time times <see cref="Speed"/>): the playheads move; if no
/// transition is running, the any-state transitions and then the current state's are tested in
/// the order they were added and the first that holds is taken (the triggers it tests are used up;
/// a trigger no transition tests stays set); the pose is mixed; the
/// <see cref="IAnimatorIKHandler"/>s on the object set goals; the limbs are solved.
/// While a transition runs, no other is taken. Unknown parameter and state names get a logged
/// warning and change nothing.
/// </summary>
public sealed class Animator : Behaviour, IAnimationEvaluator
{
    AnimatorController? controller;
    readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    AnimatorControllerParameterType[] parameterTypes = Array.Empty<AnimatorControllerParameterType>();
    float[] parameterValues = Array.Empty<float>();
    readonly IKLimb[] limbs = { new(), new(), new(), new() };
    PoseMixer? mixer;

    AnimatorState? current, next;
    float currentTime, nextTime;     // seconds of state time (speed applied)
    float transitionElapsed, transitionDuration;
    bool holdTime; // the next evaluation shows the time as set, without moving on

    /// <summary>The state machine; setting it resets the parameters to their defaults and enters the default state.</summary>
    public AnimatorController? RuntimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            parameterIndex.Clear();
            var ps = value?.Parameters;
            int n = ps?.Count ?? 0;
            parameterTypes = new AnimatorControllerParameterType[n];
            parameterValues = new float[n];
            for (int i = 0; i < n; i++)
            {
                parameterIndex[ps![i].Name] = i;
                parameterTypes[i] = ps[i].Type;
                parameterValues[i] = ps[i].Type switch
                {
                    AnimatorControllerParameterType.Float => ps[i].Default,
                    AnimatorControllerParameterType.Int => MathF.Round(ps[i].Default),
                    _ => ps[i].Default != 0f ? 1f : 0f,
                };
            }
            next = null;
            current = value?.DefaultState;
            currentTime = 0f;
            holdTime = true;
        }
    }

    /// <summary>Multiplies the playback rate of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Run in real time, so the animation goes on while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    PoseMixer Mixer => mixer ??= new PoseMixer(Transform, GameObject.Name);

    // ===================== parameters =====================

    public void SetFloat(string name, float value) => Set(name, AnimatorControllerParameterType.Float, float.IsFinite(value) ? value : 0f);
    public void SetInteger(string name, int value) => Set(name, AnimatorControllerParameterType.Int, value);
    public void SetBool(string name, bool value) => Set(name, AnimatorControllerParameterType.Bool, value ? 1f : 0f);
    public void SetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, 0f);

    public float GetFloat(string name) => Get(name, AnimatorControllerParameterType.Float);
    public int GetInteger(string name) => (int)Get(name, AnimatorControllerParameterType.Int);
    public bool GetBool(string name) => Get(name, AnimatorControllerParameterType.Bool) != 0f;
    /// <summary>Whether a trigger is set and not yet used up.</summary>
    public bool GetTrigger(string name) => Get(name, AnimatorControllerParameterType.Trigger) != 0f;

    public bool HasParameter(string name) => name != null && parameterIndex.ContainsKey(name);

    void Set(string name, AnimatorControllerParameterType type, float value)
    {
        int i = Index(name, type);
        if (i >= 0) parameterValues[i] = value;
    }

    float Get(string name, AnimatorControllerParameterType type)
    {
        int i = Index(name, type);
        return i >= 0 ? parameterValues[i] : 0f;
    }

    int Index(string name, AnimatorControllerParameterType type)
    {
        if (name == null || !parameterIndex.TryGetValue(name, out int i))
        {
            Debug.LogWarning($"Animator on '{gameObject?.Name}': no parameter '{name}'");
            return -1;
        }
        if (parameterTypes[i] != type)
        {
            Debug.LogWarning($"Animator on '{gameObject?.Name}': parameter '{name}' is a {parameterTypes[i]}, not a {type}");
            return -1;
        }
        return i;
    }

    // ===================== states =====================

    /// <summary>Jumps to a state at once (no fade), at a normalized time.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = FindState(stateName);
        if (s == null) return;
        current = s;
        next = null;
        currentTime = (float.IsFinite(normalizedTime) ? normalizedTime : 0f) * s.Length;
        holdTime = true;
    }

    /// <summary>Cross-fades from the current state to another over a number of seconds.</summary>
    public void CrossFade(string stateName, float fadeSeconds)
    {
        var s = FindState(stateName);
        if (s == null) return;
        if (current == null) { Play(stateName); return; }
        BeginTransition(s, float.IsFinite(fadeSeconds) && fadeSeconds > 0f ? fadeSeconds : 0f, 0f);
    }

    public bool HasState(string stateName) => controller?.FindState(stateName) != null;

    /// <summary>The state playing (the one being left, during a transition).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex = 0) => Info(current, currentTime);

    /// <summary>The state a running transition leads to (empty when none runs).</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex = 0) => Info(next, nextTime);

    public bool IsInTransition(int layerIndex = 0) => next != null;

    static AnimatorStateInfo Info(AnimatorState? s, float time) =>
        s == null ? default : new AnimatorStateInfo(s.Name, time / s.Length, s.Length, s.Speed, s.Loops);

    AnimatorState? FindState(string name)
    {
        var s = controller?.FindState(name);
        if (s == null) Debug.LogWarning($"Animator on '{gameObject?.Name}': no state '{name}'");
        return s;
    }

    // ===================== inverse kinematics =====================

    /// <summary>Names the joints of a hand or foot: upper (shoulder, hip), middle (elbow, knee), end (hand, foot), and optionally a point the middle joint should bend toward.</summary>
    public void SetIKLimb(IKGoal goal, Transform upper, Transform middle, Transform end, Vector3? bendHint = null)
    {
        var l = limbs[(int)goal];
        l.Upper = upper;
        l.Middle = middle;
        l.End = end;
        l.BendHint = bendHint;
    }

    public void SetIKPosition(IKGoal goal, Vector3 position) => limbs[(int)goal].Position = position;
    public void SetIKRotation(IKGoal goal, Quaternion rotation) => limbs[(int)goal].Rotation = rotation;
    public void SetIKPositionWeight(IKGoal goal, float weight) => limbs[(int)goal].PositionWeight = Clamp01(weight);
    public void SetIKRotationWeight(IKGoal goal, float weight) => limbs[(int)goal].RotationWeight = Clamp01(weight);
    public Vector3 GetIKPosition(IKGoal goal) => limbs[(int)goal].Position;
    public float GetIKPositionWeight(IKGoal goal) => limbs[(int)goal].PositionWeight;

    static float Clamp01(float w) => float.IsFinite(w) ? Math.Clamp(w, 0f, 1f) : 0f;

    // ===================== evaluation =====================

    protected internal override void OnEnable() => Engine.Current.Animations.Add(this);
    protected internal override void OnDisable() => Engine.Current.Animations.Remove(this);

    /// <summary>Takes the present local poses of the child transforms as the rest pose, after the hierarchy changed.</summary>
    public void Rebind() => mixer?.Rebind();

    void IAnimationEvaluator.Evaluate(float scaledDelta, float unscaledDelta)
    {
        if (controller == null || current == null) return;
        float dt = (UseUnscaledTime ? unscaledDelta : scaledDelta) * Speed;
        float previous = currentTime / current.Length;
        if (!holdTime) currentTime += dt * current.Speed;
        holdTime = false;

        if (next != null)
        {
            nextTime += dt * next.Speed;
            transitionElapsed += MathF.Abs(dt);
            if (transitionElapsed >= transitionDuration) EndTransition();
        }
        else TakeTransition(previous);

        var m = Mixer;
        m.Begin();
        if (next == null)
        {
            if (current.Motion != null) m.Add(current.Motion, SampleTime(current, currentTime), 1f, 0, false);
        }
        else
        {
            float f = transitionDuration > 0f ? Math.Clamp(transitionElapsed / transitionDuration, 0f, 1f) : 1f;
            if (current.Motion != null) m.Add(current.Motion, SampleTime(current, currentTime), 1f - f, 0, false);
            if (next.Motion != null) m.Add(next.Motion, SampleTime(next, nextTime), f, 0, false);
        }
        m.Apply();
        RunIK();
    }

    static float SampleTime(AnimatorState s, float time)
    {
        var clip = s.Motion!;
        float len = clip.Length;
        if (len <= 0f) return 0f;
        return clip.WrapMode switch
        {
            WrapMode.Loop => Mathf.Repeat(time, len),
            WrapMode.PingPong => Mathf.PingPong(time, len),
            _ => Math.Clamp(time, 0f, len),
        };
    }

    void TakeTransition(float previousNormalized)
    {
        var c = controller!;
        var any = c.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == current && !t.CanTransitionToSelf) continue;
            if (Holds(t, previousNormalized)) { Take(t); return; }
        }
        var own = current!.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Holds(own[i], previousNormalized)) { Take(own[i]); return; }
    }

    bool Holds(AnimatorTransition t, float previousNormalized)
    {
        var conds = t.Conditions;
        if (conds.Count == 0 && !t.HasExitTime) return false;
        if (t.HasExitTime && !ExitTimeReached(t.ExitTime, previousNormalized)) return false;
        for (int i = 0; i < conds.Count; i++)
            if (!Test(conds[i])) return false;
        return true;
    }

    bool ExitTimeReached(float exit, float previousNormalized)
    {
        float now = currentTime / current!.Length;
        if (exit >= 1f || !current.Loops) return now >= exit;
        // on a looping state an exit time below 1 comes round in every cycle
        float frac = now - MathF.Floor(now);
        return frac >= exit || MathF.Floor(now - exit) > MathF.Floor(previousNormalized - exit);
    }

    bool Test(AnimatorCondition c)
    {
        if (c.Parameter == null || !parameterIndex.TryGetValue(c.Parameter, out int i))
        {
            Debug.LogWarning($"Animator on '{gameObject?.Name}': a transition tests unknown parameter '{c.Parameter}'");
            return false;
        }
        float v = parameterValues[i];
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => v == MathF.Round(c.Threshold),
            AnimatorConditionMode.NotEqual => v != MathF.Round(c.Threshold),
            _ => false,
        };
    }

    void Take(AnimatorTransition t)
    {
        var conds = t.Conditions;
        for (int k = 0; k < conds.Count; k++)
        {
            var c = conds[k];
            if (parameterIndex.TryGetValue(c.Parameter, out int i) && parameterTypes[i] == AnimatorControllerParameterType.Trigger)
                parameterValues[i] = 0f;
        }
        BeginTransition(t.Destination, t.Duration, t.Offset);
    }

    void BeginTransition(AnimatorState destination, float duration, float offset)
    {
        next = destination;
        nextTime = offset * destination.Length;
        transitionElapsed = 0f;
        transitionDuration = duration;
        if (duration <= 0f) EndTransition();
    }

    void EndTransition()
    {
        current = next;
        currentTime = nextTime;
        next = null;
    }

    void RunIK()
    {
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IAnimatorIKHandler h || !comps[i].IsActiveAndEnabled) continue;
            try { h.OnAnimatorIK(0); }
            catch (Exception e) { Debug.LogError($"{comps[i].GetType().Name}.OnAnimatorIK on '{GameObject.Name}' failed: {e}"); }
        }
        foreach (var l in limbs) l.Solve();
    }
}
