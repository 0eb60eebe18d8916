namespace Engine.Animation;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

public sealed class AnimatorControllerParameter
{
    public required string name;
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
    public int nameHash => Animator.StringToHash(name);
}

/// <summary>A state machine description built in code: parameters and layers of states.</summary>
public sealed class AnimatorController
{
    readonly List<AnimatorControllerParameter> parameterList = new();
    readonly List<AnimatorControllerLayer> layerList = new();

    public string name;

    public AnimatorController(string name = "Controller")
    {
        this.name = name;
        AddLayer("Base Layer");
    }

    public IReadOnlyList<AnimatorControllerParameter> parameters => parameterList;
    public IReadOnlyList<AnimatorControllerLayer> layers => layerList;

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        if (parameterList.Any(p => p.name == name)) throw new ArgumentException("Parameter \"" + name + "\" already exists.", nameof(name));
        var p = new AnimatorControllerParameter { name = name, type = type };
        parameterList.Add(p);
        return p;
    }

    public AnimatorControllerLayer AddLayer(string name)
    {
        var layer = new AnimatorControllerLayer(name) { defaultWeight = layerList.Count == 0 ? 1f : 1f };
        layerList.Add(layer);
        return layer;
    }

    public AnimatorControllerLayer GetLayer(string name) => layerList.First(l => l.name == name);

    /// <summary>The parameter's place in <see cref="parameters"/>, −1 when there is none of that name.</summary>
    internal int IndexOfParameter(string name)
    {
        for (int i = 0; i < parameterList.Count; i++) if (parameterList[i].name == name) return i;
        return -1;
    }

    /// <summary>Every clip the controller's states play.</summary>
    public AnimationClip[] animationClips => layerList.SelectMany(l => l.stateMachine.states).Select(s => s.motion).OfType<AnimationClip>().Distinct().ToArray();
}

public enum AnimatorLayerBlendingMode { Override, Additive }

public sealed class AnimatorControllerLayer
{
    public string name;
    public float defaultWeight = 1f;
    public AnimatorLayerBlendingMode blendingMode = AnimatorLayerBlendingMode.Override;
    public AnimatorStateMachine stateMachine { get; } = new();
    public AnimatorControllerLayer(string name) { this.name = name; }
}

/// <summary>The states of one layer, its default state and the transitions from any state.</summary>
public sealed class AnimatorStateMachine
{
    readonly List<AnimatorState> stateList = new();
    // The animator walks these lists by index each frame: no enumerator is boxed.
    internal readonly List<AnimatorStateTransition> anyState = new();

    public IReadOnlyList<AnimatorState> states => stateList;
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => anyState;
    public AnimatorState? defaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (stateList.Any(s => s.name == name)) throw new ArgumentException("State \"" + name + "\" already exists.", nameof(name));
        var s = new AnimatorState(name) { motion = clip };
        stateList.Add(s);
        defaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in stateList) if (s.name == name || s.nameHash == Animator.StringToHash(name)) return s;
        return null;
    }

    internal AnimatorState? FindState(int hash)
    {
        foreach (var s in stateList) if (s.nameHash == hash || s.fullPathHash == hash) return s;
        return null;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { destinationState = destination };
        anyState.Add(t);
        return t;
    }
}

public sealed class AnimatorState
{
    internal readonly List<AnimatorStateTransition> transitionList = new();

    public string name { get; }
    public string tag = "";
    public AnimationClip? motion;
    public float speed = 1f;
    /// <summary>A float parameter that multiplies the speed, when set.</summary>
    public string? speedParameter;
    public int nameHash => Animator.StringToHash(name);
    public int fullPathHash => Animator.StringToHash("Base Layer." + name);
    public IReadOnlyList<AnimatorStateTransition> transitions => transitionList;

    public AnimatorState(string name) { this.name = name; }

    // The speed parameter's place among the controller's parameters, found again only when it or the controller changes.
    string? indexedSpeedName;
    AnimatorController? speedIndexedFor;
    int speedIndexedCount, speedIndex = -1;

    internal int SpeedParameterIndex(AnimatorController controller)
    {
        if (speedParameter is null) return -1;
        if (!ReferenceEquals(indexedSpeedName, speedParameter) || !ReferenceEquals(speedIndexedFor, controller) || speedIndexedCount != controller.parameters.Count)
        {
            indexedSpeedName = speedParameter;
            speedIndexedFor = controller;
            speedIndexedCount = controller.parameters.Count;
            speedIndex = controller.IndexOfParameter(speedParameter);
        }
        return speedIndex;
    }

    public AnimatorStateTransition AddTransition(AnimatorState destination, bool defaultExitTime = false)
    {
        var t = new AnimatorStateTransition { destinationState = destination, hasExitTime = defaultExitTime };
        transitionList.Add(t);
        return t;
    }
}

public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

public struct AnimatorCondition
{
    public AnimatorConditionMode mode;
    public string parameter;
    public float threshold;
}

/// <summary>A move to another state when its conditions hold (and its exit time has come, if it has one).</summary>
public sealed class AnimatorStateTransition
{
    internal readonly List<AnimatorCondition> conditionList = new();

    public AnimatorState? destinationState;
    public bool hasExitTime;
    /// <summary>Normalised time of the source state at which the transition may start.</summary>
    public float exitTime = 0.75f;
    /// <summary>Blend length: seconds when <see cref="hasFixedDuration"/>, else a fraction of the source clip.</summary>
    public float duration = 0.25f;
    public bool hasFixedDuration = true;
    /// <summary>Normalised start time in the destination.</summary>
    public float offset;
    /// <summary>Any-state transitions only: may it restart the state it leads to.</summary>
    public bool canTransitionToSelf = true;
    public IReadOnlyList<AnimatorCondition> conditions => conditionList;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditionList.Add(new AnimatorCondition { mode = mode, threshold = threshold, parameter = parameter });
        return this;
    }

    // Each condition's parameter as a place among the controller's parameters (−1: none), found once
    // per controller: the animators sharing it test conditions without looking names up.
    AnimatorController? indexedFor;
    int indexedCount;
    int[] parameterIndex = Array.Empty<int>();

    internal int[] ParameterIndexes(AnimatorController controller)
    {
        if (!ReferenceEquals(indexedFor, controller) || indexedCount != controller.parameters.Count || parameterIndex.Length != conditionList.Count)
        {
            var found = new int[conditionList.Count];
            for (int i = 0; i < found.Length; i++) found[i] = controller.IndexOfParameter(conditionList[i].parameter);
            parameterIndex = found;
            indexedFor = controller;
            indexedCount = controller.parameters.Count;
        }
        return parameterIndex;
    }
}

/// <summary>What a layer is playing.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float length, float speed)
    {
        this.state = state;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
    }

    readonly AnimatorState? state;
    public string name => state is null ? "" : state.name;
    public float normalizedTime { get; }
    public float length { get; }
    public float speed { get; }
    public int shortNameHash => state is null ? 0 : state.nameHash;
    public int fullPathHash => state is null ? 0 : state.fullPathHash;
    public int tagHash => state is null ? 0 : Animator.StringToHash(state.tag);
    public bool loop => state is not null && state.motion is not null && state.motion.isLooping;
    public bool IsName(string name) => state is not null && (state.name == name || "Base Layer." + state.name == name || name.EndsWith("." + state.name, StringComparison.Ordinal));
    public bool IsTag(string tag) => state is not null && state.tag == tag;
}
