namespace Gridiron.Engine;

public enum ConditionKind { Trigger, BoolTrue, BoolFalse, ExitTime }

/// <summary>A move from one state (or from any state, when From is null) to another.</summary>
public sealed record Transition(string? From, string To, ConditionKind Kind, string Parameter = "", float ExitTime = 1f);

/// <summary>
/// A state of one layer. Its clip comes from a slot (which a character's override table may
/// replace), a fixed clip, or a blend tree. SpeedParameter multiplies its playback speed.
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name) => Name = name;
    public string Name { get; }
    public string? Slot { get; init; }
    public AnimationClip? Clip { get; init; }
    public BlendTree? Tree { get; init; }
    public string? SpeedParameter { get; init; }
    public float Speed { get; init; } = 1f;
    /// <summary>An empty state lets the layers below show through.</summary>
    public bool Empty => Slot == null && Clip == null && Tree == null;
}

public sealed class AnimatorLayer
{
    public AnimatorLayer(string name, string defaultState)
    {
        Name = name;
        DefaultState = defaultState;
    }

    public string Name { get; }
    public string DefaultState { get; }
    public List<AnimatorState> States { get; } = new();
    public List<Transition> Transitions { get; } = new();

    public AnimatorState? Find(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }

    public AnimatorLayer Add(AnimatorState state) { States.Add(state); return this; }
    public AnimatorLayer Add(Transition t) { Transitions.Add(t); return this; }
}

public enum ParameterKind { Float, Bool, Trigger }

/// <summary>A shared state machine: parameters, layers, and the default clips of the slots.</summary>
public sealed class AnimatorController
{
    public AnimatorController(string name) => Name = name;
    public string Name { get; }
    public List<AnimatorLayer> Layers { get; } = new();
    public Dictionary<string, ParameterKind> Parameters { get; } = new();
    public Dictionary<string, AnimationClip> Slots { get; } = new();
    public int PoseChannels { get; init; }
    /// <summary>Channels (bit per index) that hold angles in degrees.</summary>
    public int AngleChannelMask { get; init; }

    private Dictionary<string, (int Slot, ParameterKind Kind)>? _index;
    private Dictionary<string, int>? _slotIndex;

    /// <summary>Each clip slot's place in an override table, shared like <see cref="ParameterIndex"/>.</summary>
    internal Dictionary<string, int> SlotIndex
    {
        get
        {
            if (_slotIndex != null && _slotIndex.Count == Slots.Count) return _slotIndex;
            var index = new Dictionary<string, int>(Slots.Count);
            foreach (var name in Slots.Keys) index[name] = index.Count;
            return _slotIndex = index;
        }
    }

    /// <summary>
    /// Each declared parameter's slot in an animator's values, made once and shared by every
    /// animator of this controller; made again if parameters were declared since.
    /// </summary>
    internal Dictionary<string, (int Slot, ParameterKind Kind)> ParameterIndex
    {
        get
        {
            if (_index != null && _index.Count == Parameters.Count) return _index;
            var index = new Dictionary<string, (int, ParameterKind)>(Parameters.Count);
            foreach (var (name, kind) in Parameters) index[name] = (index.Count, kind);
            return _index = index;
        }
    }
}

/// <summary>One character's replacements of the controller's slot clips.</summary>
public sealed class AnimatorOverrideController
{
    // By the controller's shared slot index; names it has no slot for go to the loose map.
    private readonly Dictionary<string, int> _index;
    private readonly AnimationClip?[] _overrides;
    private Dictionary<string, AnimationClip>? _loose;

    public AnimatorOverrideController(AnimatorController controller)
    {
        Controller = controller;
        _index = controller.SlotIndex;
        _overrides = _index.Count == 0 ? Array.Empty<AnimationClip?>() : new AnimationClip?[_index.Count];
    }

    public AnimatorController Controller { get; }

    public AnimationClip? this[string slot]
    {
        get => _index.TryGetValue(slot, out var i) ? _overrides[i] ?? Controller.Slots.GetValueOrDefault(slot)
            : _loose != null && _loose.TryGetValue(slot, out var c) ? c : Controller.Slots.GetValueOrDefault(slot);
        set
        {
            if (_index.TryGetValue(slot, out var i)) _overrides[i] = value;
            else if (value == null) _loose?.Remove(slot);
            else (_loose ??= new())[slot] = value;
        }
    }
}
