namespace Platform;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type;
    public float defaultFloat;
    public bool defaultBool;
}

/// <summary>A point of a clip at which a named step of the object's components is called.</summary>
public sealed class AnimationEvent
{
    public float time;        // seconds into the state
    public string function = "";
}

public sealed class AnimatorState
{
    public string name = "";
    /// <summary>Clip length in seconds.</summary>
    public float length = 1f;
    public bool loop = true;
    /// <summary>State speed multiplier (times the animator's speed).</summary>
    public float speed = 1f;
    /// <summary>Name of the float parameter that multiplies this state's speed, if any.</summary>
    public string? speedParameter;
    public List<AnimationEvent> events = new();
}

public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorConditionMode mode;
    public float threshold;
}

public sealed class AnimatorTransition
{
    /// <summary>Source state name, or "*" for any state.</summary>
    public string from = "*";
    public string to = "";
    public List<AnimatorCondition> conditions = new();
    /// <summary>
    /// When set, the transition waits until the source reaches exitTime (normalized). For a
    /// looping source with exitTime below 1 that point comes once per loop: conditions that
    /// become true after it wait for the next loop's pass over it.
    /// </summary>
    public bool hasExitTime;
    public float exitTime = 1f;
    /// <summary>Cross-fade length in seconds (for procedural blending).</summary>
    public float duration = 0.1f;
    /// <summary>Any-state transitions may re-enter the state they lead to only when set.</summary>
    public bool canTransitionToSelf;
}

/// <summary>
/// Runs an <see cref="AnimatorController"/>: parameters, the current state and its time,
/// transitions, and animation events. It moves nothing itself; procedural model poses read
/// <see cref="currentState"/>, <see cref="stateTime"/> and the cross-fade from it.
/// Each frame (after routines, before after-frame behaviour) the state time advances, the events
/// the play head passed fire (an event at time t fires when a pass covers [from, to) holds t; at
/// the end of a one-shot clip the end point counts too, once), then at most one transition is
/// taken: any-state transitions first, then the current state's, in list order. A trigger is
/// cleared only by the transition that is taken on it.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? controller;
    /// <summary>Playback speed multiplier.</summary>
    public float speed = 1f;
    /// <summary>Advance with real time instead of scaled time.</summary>
    public bool unscaledTime;

    float[] floats = Array.Empty<float>();
    bool[] bools = Array.Empty<bool>();
    AnimatorController? boundTo;

    public AnimatorState? currentState { get; private set; }
    public AnimatorState? previousState { get; private set; }
    /// <summary>Seconds into the current state (keeps growing for looping states).</summary>
    public float stateTime { get; private set; }
    public float previousStateTime { get; private set; }
    /// <summary>Cross-fade weight of the current state, 0..1.</summary>
    public float blend { get; private set; } = 1f;
    float blendDuration;
    // Start of this frame's pass, for exit-time crossings; reset by every state change.
    float passFrom;
    // A one-shot clip has fired its last events and is parked at its end.
    bool endPassed;
    // Bumped by every state change, so an event that changes state ends the pass over the old one.
    int stateSerial;

    public string currentStateName => currentState?.name ?? "";
    /// <summary>Normalized time of the current state (1 = one full clip).</summary>
    public float normalizedTime => currentState == null || currentState.length <= 0 ? 0 : stateTime / currentState.length;

    protected internal override void Awake() => Bind();

    protected internal override void OnEnable()
    {
        if (!Engine.animators.Contains(this)) Engine.animators.Add(this);
    }

    protected internal override void OnDisable() => Engine.animators.Remove(this);
    protected internal override void OnDestroy() => Engine.animators.Remove(this);

    void Bind()
    {
        if (controller == boundTo) return;
        boundTo = controller;
        int n = controller?.parameters.Count ?? 0;
        floats = new float[n];
        bools = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var p = controller!.parameters[i];
            floats[i] = p.defaultFloat;
            bools[i] = p.defaultBool;
        }
        currentState = controller == null ? null : Find(controller.defaultState);
        previousState = null;
        stateTime = 0; blend = 1;
        passFrom = 0; endPassed = false; stateSerial++;
        WarmEventReceivers();
    }

    // The receivers of the events are looked up now, at set-up: the first firing of an event in
    // play would otherwise build its call by reflection in the middle of a frame.
    void WarmEventReceivers()
    {
        var states = controller?.states;
        if (states == null) return;
        var comps = gameObject.components;
        for (int s = 0; s < states.Count; s++)
        {
            var evs = states[s].events;
            for (int e = 0; e < evs.Count; e++)
                for (int i = 0; i < comps.Count; i++) MethodCache.Get(comps[i].GetType(), evs[e].function);
        }
    }

    int Index(string name)
    {
        Bind();
        var ps = controller?.parameters;
        if (ps != null) for (int i = 0; i < ps.Count; i++) if (ps[i].name == name) return i;
        return -1;
    }

    AnimatorState? Find(string name)
    {
        var ss = controller?.states;
        if (ss != null) for (int i = 0; i < ss.Count; i++) if (ss[i].name == name) return ss[i];
        return null;
    }

    // A missing parameter is ignored, as designers expect from a controller without that flag.
    public void SetBool(string name, bool v) { int i = Index(name); if (i >= 0) bools[i] = v; }
    public bool GetBool(string name) { int i = Index(name); return i >= 0 && bools[i]; }
    public void SetTrigger(string name) { int i = Index(name); if (i >= 0) bools[i] = true; }
    public void ResetTrigger(string name) { int i = Index(name); if (i >= 0) bools[i] = false; }
    public void SetFloat(string name, float v) { int i = Index(name); if (i >= 0) floats[i] = v; }
    public float GetFloat(string name) { int i = Index(name); return i >= 0 ? floats[i] : 0f; }
    public void SetInteger(string name, int v) => SetFloat(name, v);
    public int GetInteger(string name) => (int)GetFloat(name);
    public bool HasParameter(string name) => Index(name) >= 0;

    /// <summary>
    /// Jumps to a state at a normalized time of its clip (0 = start, 1 = one clip length), without
    /// a cross-fade; events from that point on fire as it plays. Controllers have one layer, so
    /// <paramref name="layer"/> is ignored. Works before the animator first wakes, too.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        Bind();
        var s = Find(stateName);
        if (s == null) { Log.Warning($"Animator on '{gameObject.name}': no state '{stateName}'."); return; }
        previousState = null;
        currentState = s;
        stateTime = normalizedTime * s.length;
        blend = 1f;
        passFrom = stateTime; endPassed = false; stateSerial++;
    }

    public bool IsInState(string stateName) => currentState != null && currentState.name == stateName;

    internal void Advance(float scaledDt, float unscaledDt)
    {
        Bind();
        if (currentState == null) return;
        float dt = (unscaledTime ? unscaledDt : scaledDt) * speed * currentState.speed;
        if (currentState.speedParameter != null) dt *= GetFloat(currentState.speedParameter);
        if (dt < 0) dt = 0;

        float before = stateTime;
        stateTime += dt;
        passFrom = before;
        var playing = currentState;
        FireEvents(playing, before, stateTime);
        if (currentState != playing) return; // an event switched the state: its pass is over
        if (!currentState.loop && stateTime >= currentState.length)
        {
            stateTime = currentState.length;
            if (dt > 0) endPassed = true;
        }

        if (previousState != null)
        {
            previousStateTime += dt;
            blend = blendDuration <= 0 ? 1f : MathF.Min(1f, blend + dt / blendDuration);
            if (blend >= 1f) previousState = null;
        }
        EvaluateTransitions();
    }

    void FireEvents(AnimatorState s, float from, float to)
    {
        var evs = s.events;
        if (evs.Count == 0 || to <= from) return;
        int serial = stateSerial;
        if (!s.loop)
        {
            if (endPassed) return;
            // The pass that reaches the end also covers the end point (and anything placed past it).
            bool reachesEnd = to >= s.length;
            for (int i = 0; i < evs.Count; i++)
            {
                if (evs[i].time >= from && (evs[i].time < to || reachesEnd)) Fire(evs[i]);
                if (stateSerial != serial) return;
            }
            return;
        }
        float len = s.length > 0 ? s.length : 1f;
        // Walk every loop the step covered, so a long step still fires each event once per loop.
        int startLoop = (int)MathF.Floor(from / len);
        int endLoop = (int)MathF.Floor(to / len);
        for (int loop = startLoop; loop <= endLoop && loop - startLoop < 8; loop++)
        {
            float baseT = loop * len;
            for (int i = 0; i < evs.Count; i++)
            {
                float t = baseT + evs[i].time;
                if (t >= from && t < to) Fire(evs[i]);
                if (stateSerial != serial) return;
            }
        }
    }

    void Fire(AnimationEvent e)
    {
        if (!gameObject.SendMessage(e.function))
            Log.Warning($"Animation event '{e.function}' on '{gameObject.name}' has no receiver.");
    }

    void EvaluateTransitions()
    {
        var ts = controller!.transitions;
        // At most one transition per frame keeps chains readable. Any-state ones go first, so a
        // death or a hit interrupts whatever runs.
        for (int pass = 0; pass < 2; pass++)
        {
            bool wantAny = pass == 0;
            for (int i = 0; i < ts.Count; i++)
            {
                var t = ts[i];
                bool any = t.from == "*";
                if (any != wantAny) continue;
                if (!any && t.from != currentState!.name) continue;
                if (any && !t.canTransitionToSelf && currentState!.name == t.to) continue;
                if (t.hasExitTime && !ExitPointReached(t.exitTime)) continue;
                if (!ConditionsHold(t)) continue;
                var target = Find(t.to);
                if (target == null)
                {
                    Log.Warning($"Animator on '{gameObject.name}': transition to missing state '{t.to}'.");
                    continue;
                }
                ConsumeTriggers(t);
                previousState = currentState;
                previousStateTime = stateTime;
                currentState = target;
                stateTime = 0;
                passFrom = 0; endPassed = false; stateSerial++;
                blendDuration = t.duration;
                blend = t.duration > 0 ? 0f : 1f;
                if (blend >= 1f) previousState = null;
                return;
            }
        }
    }

    bool ExitPointReached(float exitTime)
    {
        var s = currentState!;
        if (!s.loop || exitTime >= 1f || s.length <= 0) return normalizedTime >= exitTime;
        // Looping: the point exitTime + k must lie in this frame's pass (from, to].
        float from = passFrom / s.length, to = normalizedTime;
        return to > from && MathF.Floor(to - exitTime) > MathF.Floor(from - exitTime);
    }

    bool ConditionsHold(AnimatorTransition t)
    {
        for (int i = 0; i < t.conditions.Count; i++)
        {
            var c = t.conditions[i];
            int k = Index(c.parameter);
            if (k < 0) return false;
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => bools[k],
                AnimatorConditionMode.IfNot => !bools[k],
                AnimatorConditionMode.Greater => floats[k] > c.threshold,
                AnimatorConditionMode.Less => floats[k] < c.threshold,
                AnimatorConditionMode.Equals => floats[k] == c.threshold,
                AnimatorConditionMode.NotEqual => floats[k] != c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void ConsumeTriggers(AnimatorTransition t)
    {
        for (int i = 0; i < t.conditions.Count; i++)
        {
            int k = Index(t.conditions[i].parameter);
            if (k >= 0 && controller!.parameters[k].type == AnimatorParameterType.Trigger) bools[k] = false;
        }
    }
}
