/*
 * Runs a layered state machine and turns it into one pose per frame. Setting the controller, or
 * waking with one, goes through Rebind, which builds a LayerRun per layer, a Param per parameter
 * and a ClipBinder; without these Update does nothing. Update first advances each layer, which
 * moves times, sends events and may start a transition, and then WritePose mixes the layers into
 * one buffer and applies it. Times are held in clip lengths, not seconds, and keep growing past 1.
 * Calls that switch state outside Update set pendingSample, so that the new pose is written even
 * while time stands still.
 */
namespace Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on this object's hierarchy: evaluates each layer's
/// state machine once a frame (after Update), blends cross-fades and layers, writes the pose and
/// fires clip events through SendMessage.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// A layer's place in its state machine. While next is null only current plays; during a blend
    /// both advance, and next takes over once blendElapsed reaches blendDuration, both in seconds.
    /// </summary>
    sealed class LayerRun
    {
        public required AnimatorControllerLayer layer;
        public float weight;
        public AnimatorState? current;
        public float currentNorm;
        public AnimatorState? next;
        public float nextNorm;
        public float blendElapsed, blendDuration;
    }

    /// <summary>
    /// One float serves all four parameter types: bools and triggers are 0 or 1, and integers are
    /// stored as floats, exact up to 16,777,216 either side of zero.
    /// </summary>
    sealed class Param
    {
        public required AnimatorControllerParameter info;
        public float value;
    }

    AnimatorController? controller;
    // Runtime state: a clone starts with its own (rebuilt when it wakes).
    [NonSerialized] readonly List<LayerRun> runs = new();
    /// <summary>
    /// Shares its Param objects with parameterList, so a value set by name is seen at once by
    /// conditions that look it up by index.
    /// </summary>
    [NonSerialized] readonly Dictionary<string, Param> parameterMap = new();
    // The same parameters in the controller's order: conditions and speeds find theirs by place.
    [NonSerialized] readonly List<Param> parameterList = new();
    [NonSerialized] ClipBinder? binder;
    [NonSerialized] readonly PoseBuffer layerValues = new(), blendValues = new(), result = new();

    public float speed { get; set; } = 1f;
    public bool applyRootMotion { get; set; }
    /// <summary>Off (the default): an animator switched off and on again starts over from its defaults.</summary>
    public bool keepAnimatorStateOnDisable { get; set; }
    [NonSerialized] bool wasDisabled;

    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        // Assigning a controller, even the one already in use, puts parameters and states back to
        // their defaults.
        set { controller = value; Rebind(); }
    }

    public bool isInitialized => controller is not null;
    public int layerCount => runs.Count;
    public int parameterCount => parameterMap.Count;
    public AnimatorControllerParameter[] parameters => parameterMap.Values.Select(p => p.info).ToArray();

    public static int StringToHash(string name)
    {
        // FNV-1a: stable across runs, which the string hash of .NET is not.
        unchecked
        {
            uint h = 2166136261;
            // The multiplication is meant to overflow and wrap. Whole UTF-16 characters are mixed
            // in, not UTF-8 bytes, so names outside ASCII can hash differently from a byte-wise
            // FNV-1a.
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    /// <summary>Back to the controller's defaults: parameters, default states, and the hierarchy bound afresh.</summary>
    public void Rebind()
    {
        // Tried first to reuse the existing objects; everything below is the full build for a new
        // or changed controller, and with a null controller it leaves the animator empty.
        if (ResetInPlace()) return;
        runs.Clear();
        parameterMap.Clear();
        parameterList.Clear();
        binder = null;
        if (controller is null) return;
        foreach (var p in controller.parameters)
        {
            var param = new Param { info = p, value = DefaultValue(p) };
            parameterMap[p.name] = param;
            parameterList.Add(param);
        }
        // The first layer starts at full weight whatever its defaultWeight says, as it is the base
        // the others are mixed onto.
        foreach (var l in controller.layers)
            runs.Add(new LayerRun { layer = l, weight = runs.Count == 0 ? 1f : l.defaultWeight, current = l.stateMachine.defaultState });
        binder = new ClipBinder(transform);
        // Binds the controller's clips up front, not at the first sample of each.
        binder.Bind(controller.animationClips);
    }

    /// <summary>
    /// The same controller bound again (a pooled object shown once more): the defaults are written over
    /// the runtime state already built, so showing it allocates nothing.
    /// </summary>
    bool ResetInPlace()
    {
        if (controller is null || binder is null) return false;
        var layers = controller.layers;
        if (runs.Count != layers.Count) return false;
        // Layers are compared by reference, so a layer swapped for another of the same name forces
        // the full build. Parameters below are checked likewise, by name and by reference.
        for (int i = 0; i < layers.Count; i++)
            if (!ReferenceEquals(runs[i].layer, layers[i])) return false;
        var parameters = controller.parameters;
        if (parameterMap.Count != parameters.Count) return false;
        for (int i = 0; i < parameters.Count; i++)
            if (!parameterMap.TryGetValue(parameters[i].name, out var p) || !ReferenceEquals(p.info, parameters[i])) return false;
        // Writes into the existing Param objects, which parameterList also holds, so both views
        // are reset together.
        for (int i = 0; i < parameters.Count; i++) parameterMap[parameters[i].name].value = DefaultValue(parameters[i]);
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            run.weight = i == 0 ? 1f : run.layer.defaultWeight;
            run.current = run.layer.stateMachine.defaultState;
            run.currentNorm = 0;
            run.next = null;
            run.nextNorm = 0;
            run.blendElapsed = run.blendDuration = 0;
        }
        binder.Forget();
        return true;
    }

    /// <summary>
    /// A trigger takes the last case and starts unset.
    /// </summary>
    static float DefaultValue(AnimatorControllerParameter p) => p.type switch
    {
        AnimatorControllerParameterType.Float => p.defaultFloat,
        AnimatorControllerParameterType.Int => p.defaultInt,
        AnimatorControllerParameterType.Bool => p.defaultBool ? 1 : 0,
        _ => 0,
    };

    // ---------------------------------------------------------------- parameters

    Param? Find(string name, AnimatorControllerParameterType type)
    {
        // A missing name or a wrong type logs a warning and returns null; the setters then change
        // nothing and the getters return false or 0.
        if (parameterMap.TryGetValue(name, out var p))
        {
            if (p.info.type == type) return p;
            Log.Warning("Animator parameter \"" + name + "\" is a " + p.info.type + ", not a " + type + ".");
            return null;
        }
        Log.Warning("Animator on \"" + sceneObject.name + "\" has no parameter \"" + name + "\".");
        return null;
    }

    Param? Find(int hash, AnimatorControllerParameterType type)
    {
        // A linear search by hash, handed on to the name lookup for the type check. Unlike an
        // unknown name, an unknown hash gives no warning.
        foreach (var p in parameterMap.Values) if (p.info.nameHash == hash) return Find(p.info.name, type);
        return null;
    }

    /// <summary>
    /// Stays set until a transition that tests it is taken or ResetTrigger clears it; setting it
    /// twice before that still counts once.
    /// </summary>
    public void SetTrigger(string name) { var p = Find(name, AnimatorControllerParameterType.Trigger); if (p is not null) p.value = 1; }
    public void SetTrigger(int id) { var p = Find(id, AnimatorControllerParameterType.Trigger); if (p is not null) p.value = 1; }
    public void ResetTrigger(string name) { var p = Find(name, AnimatorControllerParameterType.Trigger); if (p is not null) p.value = 0; }
    public void ResetTrigger(int id) { var p = Find(id, AnimatorControllerParameterType.Trigger); if (p is not null) p.value = 0; }
    public void SetBool(string name, bool value) { var p = Find(name, AnimatorControllerParameterType.Bool); if (p is not null) p.value = value ? 1 : 0; }
    public void SetBool(int id, bool value) { var p = Find(id, AnimatorControllerParameterType.Bool); if (p is not null) p.value = value ? 1 : 0; }
    /// <summary>
    /// A failed lookup gives null, and null &gt; 0.5f is false in C#.
    /// </summary>
    public bool GetBool(string name) => Find(name, AnimatorControllerParameterType.Bool)?.value > 0.5f;
    public void SetFloat(string name, float value) { var p = Find(name, AnimatorControllerParameterType.Float); if (p is not null) p.value = value; }
    public void SetFloat(int id, float value) { var p = Find(id, AnimatorControllerParameterType.Float); if (p is not null) p.value = value; }
    public float GetFloat(string name) => Find(name, AnimatorControllerParameterType.Float)?.value ?? 0f;
    public void SetInteger(string name, int value) { var p = Find(name, AnimatorControllerParameterType.Int); if (p is not null) p.value = value; }
    public void SetInteger(int id, int value) { var p = Find(id, AnimatorControllerParameterType.Int); if (p is not null) p.value = value; }
    public int GetInteger(string name) => (int)(Find(name, AnimatorControllerParameterType.Int)?.value ?? 0f);
    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool GetTrigger(string name) => Find(name, AnimatorControllerParameterType.Trigger)?.value > 0.5f;

    // ---------------------------------------------------------------- layers and states

    public int GetLayerIndex(string layerName) => runs.FindIndex(r => r.layer.name == layerName);
    public string GetLayerName(int layerIndex) => Run(layerIndex).layer.name;
    public float GetLayerWeight(int layerIndex) => Run(layerIndex).weight;
    /// <summary>
    /// Layer 0 and negative indexes are ignored without a message, which keeps the base layer's
    /// weight at 1; an index past the last layer throws in Run.
    /// </summary>
    public void SetLayerWeight(int layerIndex, float weight) { if (layerIndex > 0) Run(layerIndex).weight = Math.Clamp(weight, 0f, 1f); }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var r = Run(layerIndex);
        // With no state the length reads 1 and the speed 0, following Length and StateSpeed.
        return new AnimatorStateInfo(r.current, r.currentNorm, Length(r.current), StateSpeed(r.current));
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        var r = Run(layerIndex);
        return new AnimatorStateInfo(r.next, r.nextNorm, Length(r.next), StateSpeed(r.next));
    }

    public bool IsInTransition(int layerIndex) => Run(layerIndex).next is not null;

    public bool HasState(int layerIndex, int stateId) => Run(layerIndex).layer.stateMachine.FindState(stateId) is not null;

    /// <summary>Switches a layer to a state at once (layer −1: the first layer that has it), at a normalised time.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!Locate(stateName, layer, out var run, out var state)) return;
        // Compared before current is overwritten. With no time given, playing the current state
        // again lets it run on from where it is, while a different state starts at 0.
        bool same = ReferenceEquals(run.current, state);
        run.current = state;
        // Drops a blend in progress, so the layer shows the chosen state alone.
        run.next = null;
        if (!float.IsNegativeInfinity(normalizedTime)) run.currentNorm = normalizedTime;
        else if (!same) run.currentNorm = 0;
        pendingSample = true;
    }

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        // The hash is turned into a name and the state looked up again by that name; an unknown
        // hash does nothing.
        var name = FindName(stateNameHash, layer);
        if (name is not null) Play(name, layer, normalizedTime);
    }

    /// <summary>Blends to a state over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        if (!Locate(stateName, layer, out var run, out var state)) return;
        // The fraction becomes seconds using the current state's length: 0.25 of a 2 s clip blends
        // for 0.5 s. Negative infinity marks an offset not given and becomes 0.
        StartBlend(run, state, normalizedTransitionDuration * Length(run.current), float.IsNegativeInfinity(normalizedTimeOffset) ? 0 : normalizedTimeOffset);
    }

    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!Locate(stateName, layer, out var run, out var state)) return;
        StartBlend(run, state, fixedTransitionDuration, normalizedTimeOffset);
    }

    [NonSerialized] bool pendingSample;

    /// <summary>
    /// On false both out values are null and must not be used; callers return at once.
    /// </summary>
    bool Locate(string stateName, int layer, out LayerRun run, out AnimatorState state)
    {
        run = null!; state = null!;
        if (runs.Count == 0) { Log.Warning("Animator on \"" + sceneObject.name + "\" has no controller."); return false; }
        // Only the part after the last dot is searched for, so "Base.Run" looks for "Run"; the
        // prefix plays no part in choosing the layer.
        string shortName = stateName.Contains('.') ? stateName[(stateName.LastIndexOf('.') + 1)..] : stateName;
        for (int i = 0; i < runs.Count; i++)
        {
            // A negative layer searches them in order and the first match wins. An index past the
            // end matches nothing and ends in the warning, not an exception.
            if (layer >= 0 && i != layer) continue;
            var s = runs[i].layer.stateMachine.FindState(shortName);
            if (s is null) continue;
            run = runs[i]; state = s;
            return true;
        }
        Log.Warning("Animator on \"" + sceneObject.name + "\": state \"" + stateName + "\" not found.");
        return false;
    }

    string? FindName(int hash, int layer)
    {
        for (int i = 0; i < runs.Count; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var s = runs[i].layer.stateMachine.FindState(hash);
            if (s is not null) return s.name;
        }
        return null;
    }

    LayerRun Run(int layerIndex)
    {
        if (layerIndex < 0 || layerIndex >= runs.Count) throw new ArgumentOutOfRangeException(nameof(layerIndex), "The animator has no layer " + layerIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".");
        return runs[layerIndex];
    }

    /// <summary>The parameter at a place among the controller's parameters as bound (null: none there).</summary>
    Param? ParamAt(int index) => (uint)index < (uint)parameterList.Count ? parameterList[index] : null;

    /// <summary>
    /// A state without a clip, or with one of no length, counts as 1 s long. This keeps the
    /// divisions by length valid and lets exit times work on empty states.
    /// </summary>
    static float Length(AnimatorState? s) => s is null || s.motion is null || s.motion.length <= 0 ? 1f : s.motion.length;

    float StateSpeed(AnimatorState? s)
    {
        if (s is null) return 0;
        float v = s.speed;
        // An index outside the parameter list, negative ones included, yields no parameter and
        // leaves the state's own speed as it is.
        if (controller is not null && ParamAt(s.SpeedParameterIndex(controller)) is { } p) v *= p.value;
        return v;
    }

    // ---------------------------------------------------------------- evaluation

    protected override void LateUpdate() => Update(Time.deltaTime);

    /// <summary>Advances every layer by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>) and writes the pose.</summary>
    public void Update(float deltaTime)
    {
        if (controller is null || binder is null) return;
        float dt = deltaTime * speed;
        // While paused nothing is written, so the transforms are left alone unless a state switch
        // is waiting to be shown.
        if (dt == 0 && !pendingSample) return;
        // Cleared before the layers advance, because an instant transition inside Advance may set
        // it again for the next call.
        pendingSample = false;
        // Layers advance in order and share the parameters, so a trigger consumed by one layer is
        // already unset for those after it.
        foreach (var run in runs) Advance(run, dt);
        WritePose();
    }

    void Advance(LayerRun run, float dt)
    {
        var sm = run.layer.stateMachine;
        run.current ??= sm.defaultState;
        if (run.current is null) return;

        float prev = run.currentNorm;
        // Seconds become clip lengths: a 0.5 s step at speed 2 on a 4 s clip adds 0.25.
        run.currentNorm += dt * StateSpeed(run.current) / Length(run.current);
        FireEvents(run.current, prev, run.currentNorm);

        if (run.next is not null)
        {
            float prevNext = run.nextNorm;
            run.nextNorm += dt * StateSpeed(run.next) / Length(run.next);
            FireEvents(run.next, prevNext, run.nextNorm);
            // Counts time scaled by the animator's speed but not by either state's speed.
            run.blendElapsed += dt;
            if (run.blendElapsed >= run.blendDuration) Finish(run);
            // No transition is tested during a blend, so a condition met meanwhile has to hold
            // until after the blend to count.
            return;
        }

        // Transitions from any state are tested before the current state's own. In both lists
        // order is priority: the first one ready is taken and the rest wait for another step.
        var any = sm.anyState;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.destinationState is null) continue;
            // Without this check a condition that stays true would restart the state it has just
            // entered.
            if (!t.canTransitionToSelf && ReferenceEquals(t.destinationState, run.current)) continue;
            if (Ready(t, run.current, prev, run.currentNorm)) { Take(run, t); return; }
        }
        var own = run.current.transitionList;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (t.destinationState is null) continue;
            if (Ready(t, run.current, prev, run.currentNorm)) { Take(run, t); return; }
        }
    }

    bool Ready(AnimatorStateTransition t, AnimatorState from, float prev, float now)
    {
        if (t.hasExitTime)
        {
            // Only a looping clip with an exit time below 1 has an exit point in each loop.
            // Otherwise the transition is open from the exit time onwards, at every step.
            bool looping = from.motion is not null && from.motion.isLooping;
            if (looping && t.exitTime < 1f)
            {
                // Once per loop, when the exit point is passed.
                float k = MathF.Floor(now - t.exitTime);
                // The latest exit point at or before now. With an exit time of 0.75, a step from
                // 1.7 to 1.8 gives k = 1 and a point of 1.75, which was passed; the step from 1.8
                // to 1.9 gives 1.75 again and is refused.
                float point = k + t.exitTime;
                if (!(point > prev && point <= now)) return false;
            }
            else if (now < t.exitTime) return false;
        }
        else if (t.conditionList.Count == 0) return false; // a transition needs a condition or an exit time
        var conditions = t.conditionList;
        // Runs parallel to the conditions: places[i] is the list index of the parameter that
        // condition i tests.
        var places = t.ParameterIndexes(controller!);
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var p = ParamAt(places[i]);
            // A condition whose parameter is not found blocks the transition.
            if (p is null) return false;
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => p.value > 0.5f,
                AnimatorConditionMode.IfNot => p.value <= 0.5f,
                AnimatorConditionMode.Greater => p.value > c.threshold,
                AnimatorConditionMode.Less => p.value < c.threshold,
                AnimatorConditionMode.Equals => p.value == c.threshold,
                AnimatorConditionMode.NotEqual => p.value != c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        // All conditions held, or there were none and the exit time alone decided.
        return true;
    }

    void Take(LayerRun run, AnimatorStateTransition t)
    {
        // Triggers are consumed by the transition they fire.
        // By index: a transition taken every few frames allocates no enumerator.
        var places = t.ParameterIndexes(controller!);
        // Runs only once every condition has passed, so a transition that was refused leaves its
        // triggers set.
        for (int i = 0; i < places.Length; i++)
            if (ParamAt(places[i]) is { } p && p.info.type == AnimatorControllerParameterType.Trigger) p.value = 0;
        // A duration that is not fixed is a fraction of the state being left: 0.25 of a 2 s clip
        // is 0.5 s.
        float seconds = t.hasFixedDuration ? t.duration : t.duration * Length(run.current);
        StartBlend(run, t.destinationState!, seconds, t.offset);
    }

    void StartBlend(LayerRun run, AnimatorState to, float seconds, float offset)
    {
        // With nothing to blend from, or no time to do it in, the layer switches at once.
        if (run.current is null || seconds <= 0)
        {
            run.current = to;
            run.currentNorm = offset;
            run.next = null;
            pendingSample = true;
            return;
        }
        // If a blend is already running its target is replaced, while current stays the source and
        // the elapsed time starts again from 0.
        run.next = to;
        run.nextNorm = offset;
        run.blendElapsed = 0;
        run.blendDuration = seconds;
    }

    static void Finish(LayerRun run)
    {
        run.current = run.next;
        // The incoming state keeps the time it reached while blending, so its motion goes on
        // without a jump.
        run.currentNorm = run.nextNorm;
        run.next = null;
    }

    /// <summary>Calls each event of the clip once for every pass over its time in [from, to) (an end event of a clip that does not loop: in (from, to]).</summary>
    void FireEvents(AnimatorState state, float from, float to)
    {
        var clip = state.motion;
        // A state that stands still or plays backwards sends no events.
        if (clip is null || to <= from) return;
        var evs = clip.events;
        if (evs.Length == 0) return;
        float len = Length(state);
        var due = dueEvents;
        due.Clear();
        if (clip.isLooping)
        {
            // An event at the clip's end lands on k + 1, so the pass before the one holding from
            // is searched too: for a step from 3.0 to 3.1, first is 2, and k = 2 gives 3.0.
            int first = Math.Max(0, (int)MathF.Floor(from) - 1), last = (int)MathF.Floor(to);
            for (int k = first; k <= last; k++)
                foreach (var e in evs)
                {
                    float at = k + Math.Clamp(e.time / len, 0f, 1f);
                    if (at >= from && at < to && (at < k + 1 || e.time >= len)) due.Add((at, e));
                }
        }
        else
            foreach (var e in evs)
            {
                // An event set later than the clip's length is pulled back to the end and fires
                // there.
                float at = Math.Clamp(e.time / len, 0f, 1f);
                // An event at the very end fires on the step that reaches it, even when that step also
                // leaves the state through an exit time of 1 (landing on exactly 1 would skip it otherwise).
                bool reached = at >= 1f ? from < 1f && to >= 1f : at >= from && at < to;
                if (reached) due.Add((at, e));
            }
        // Sorts by time only; List.Sort is not stable, so events at the same time may be sent in
        // either order.
        if (due.Count > 1) due.Sort((x, y) => x.at.CompareTo(y.at));
        // Copy out first: a receiver may change this animator.
        var toSend = due.Count == 1 ? null : due.Select(d => d.e).ToArray();
        // With nothing due, toSend is an empty array and not null, so due[0] is read only when
        // there is exactly one event.
        if (toSend is null) Send(due[0].e);
        else foreach (var e in toSend) Send(e);
        due.Clear();
    }

    /// <summary>
    /// Reused by every layer and step to avoid a new list each time; FireEvents empties it before
    /// filling it.
    /// </summary>
    [NonSerialized] readonly List<(float at, AnimationEvent e)> dueEvents = new();

    internal void Send(AnimationEvent e)
    {
        // Checked for each event, since the receiver of an earlier one may have switched the
        // object off.
        if (!sceneObject || !sceneObject.activeInHierarchy) return;
        sceneObject.SendMessage(e.functionName, e.argument);
    }

    void WritePose()
    {
        result.Clear();
        foreach (var run in runs)
        {
            // A layer at weight 0 is left out of the pose, but Advance has still moved it and sent
            // its events.
            if (run.current is null || run.weight <= 0) continue;
            layerValues.Clear();
            SampleState(run.current, run.currentNorm, layerValues);
            if (run.next is not null)
            {
                blendValues.Clear();
                SampleState(run.next, run.nextNorm, blendValues);
                // The blend is linear: 0.1 s into a 0.4 s blend gives 0.25.
                float w = run.blendDuration > 0 ? Math.Clamp(run.blendElapsed / run.blendDuration, 0f, 1f) : 1f;
                for (int i = 0; i < blendValues.count; i++)
                {
                    int k = blendValues.SlotAt(i);
                    float v = blendValues[k];
                    // A value both states animate moves from one to the other, so 10 towards 20 at
                    // w = 0.25 gives 12.5. A value only the next state animates is taken in full
                    // from the start, and one only the current state animates stays until the
                    // blend ends.
                    layerValues.Set(k, layerValues.Has(k) ? layerValues[k] + (v - layerValues[k]) * w : v);
                }
            }
            bool additive = run.layer.blendingMode == AnimatorLayerBlendingMode.Additive;
            for (int i = 0; i < layerValues.count; i++)
            {
                int k = layerValues.SlotAt(i);
                float v = layerValues[k];
                if (result.Has(k))
                {
                    float below = result[k];
                    // Over 10 from the layers below, a value of 20 at weight 0.5 gives 20 when
                    // additive and 15 otherwise. Where no lower layer has set the value, a layer
                    // that is not additive writes it in full, whatever its weight.
                    result.Set(k, additive ? below + v * run.weight : below + (v - below) * run.weight);
                }
                else result.Set(k, additive ? v * run.weight : v);
            }
        }
        // Applied once, after the layers are mixed, so no layer's partial result reaches the
        // objects.
        binder!.Apply(result);
    }

    void SampleState(AnimatorState state, float norm, PoseBuffer into)
    {
        var clip = state.motion;
        // A state without a clip adds no values, so the layers below show through.
        if (clip is null) return;
        float len = clip.length;
        // On a 2 s clip that loops, 2.25 lengths are 4.5 s and wrap to 0.5 s; a clip that does not
        // loop holds its end pose from 1 on.
        float local = clip.isLooping ? clip.LocalTime(norm * len) : Math.Clamp(norm, 0f, 1f) * len;
        binder!.Sample(clip, local, into);
    }

    protected override void Awake()
    {
        // Skipped when the controller was assigned before waking, so parameters set since then are
        // kept.
        if (controller is not null && runs.Count == 0) Rebind();
    }

    protected override void OnEnable()
    {
        // The first enable is no restart, as wasDisabled is still false. The pending sample shows
        // the default pose even if no time passes.
        if (wasDisabled && !keepAnimatorStateOnDisable && controller is not null) { Rebind(); pendingSample = true; }
        wasDisabled = false;
    }

    protected override void OnDisable() => wasDisabled = true;
}
