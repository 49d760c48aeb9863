namespace Gridiron.Engine;

/// <summary>What a layer is playing: the state's name and how far into one play of its clip.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(string name, float normalizedTime, float length)
    {
        Name = name;
        this.normalizedTime = normalizedTime;
        this.length = length;
    }

    public string Name { get; }
    /// <summary>Plays of the clip since the state began; above 1 once a clip has run through.</summary>
    public readonly float normalizedTime;
    public readonly float length;
    public bool IsName(string name) => Name == name;
}

/// <summary>Applies a finished pose to the bones of a body.</summary>
public delegate void PoseApplier(Pose pose);

/// <summary>
/// Plays a controller's layers once per frame: parameters drive transitions, clips pose the body.
/// A higher layer in a non-empty state overrides the layers below it.
/// </summary>
public sealed class Animator : Component, IFrameUpdate
{
    private struct LayerRun
    {
        public AnimatorState State;
        public float Time;
    }

    // Stands in for the poses until a controller says how many channels they have: it has none to change.
    private static readonly Pose NoPose = new(0);

    // The declared parameters' values by their slot in the controller's shared index: a float,
    // or 1/0 for a bool or a set trigger. Names the controller does not declare go to the loose maps.
    private Dictionary<string, (int Slot, ParameterKind Kind)>? _index;
    private float[] _values = Array.Empty<float>();
    private Dictionary<string, float>? _looseFloats;
    private Dictionary<string, bool>? _looseBools;
    private HashSet<string>? _looseTriggers;
    private LayerRun[] _layers = Array.Empty<LayerRun>();
    private AnimatorOverrideController? _override;
    private AnimatorController? _controller;
    private Pose _target = NoPose, _scratch = NoPose, _scratch2 = NoPose;

    /// <summary>Playback speed of every layer.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>How far the shown pose moves towards the sampled pose per frame (soft state changes).</summary>
    public float Smoothing { get; set; } = 0.35f;

    public Pose Output { get; private set; } = NoPose;
    public PoseApplier? Rig { get; set; }

    public AnimatorController? runtimeController
    {
        get => _controller;
        set => Bind(value, null);
    }

    public AnimatorOverrideController? overrideController
    {
        get => _override;
        set => Bind(value?.Controller, value);
    }

    private void Bind(AnimatorController? c, AnimatorOverrideController? o)
    {
        bool same = c == _controller;
        _controller = c;
        _override = o;
        if (same || c == null) return;
        _layers = new LayerRun[c.Layers.Count];
        for (var i = 0; i < _layers.Length; i++)
            _layers[i] = new LayerRun { State = c.Layers[i].Find(c.Layers[i].DefaultState) ?? c.Layers[i].States[0] };
        Output = new Pose(c.PoseChannels);
        _target = new Pose(c.PoseChannels);
        _scratch = new Pose(c.PoseChannels);
        _scratch2 = new Pose(c.PoseChannels);
        _index = c.ParameterIndex;
        _values = _index.Count == 0 ? Array.Empty<float>() : new float[_index.Count];
        _looseFloats?.Clear(); _looseBools?.Clear(); _looseTriggers?.Clear();
        Sample();
        Output.CopyFrom(_target);
    }

    public void SetFloat(string name, float value)
    {
        if (SlotOf(name, ParameterKind.Float) is var i and >= 0) _values[i] = value;
        else (_looseFloats ??= new())[name] = value;
    }

    public float GetFloat(string name) => FloatOr(name, 0f);

    public void SetBool(string name, bool value)
    {
        if (SlotOf(name, ParameterKind.Bool) is var i and >= 0) _values[i] = value ? 1 : 0;
        else (_looseBools ??= new())[name] = value;
    }

    public bool GetBool(string name) =>
        SlotOf(name, ParameterKind.Bool) is var i and >= 0 ? _values[i] != 0 : _looseBools?.GetValueOrDefault(name) ?? false;

    public void SetTrigger(string name)
    {
        if (SlotOf(name, ParameterKind.Trigger) is var i and >= 0) _values[i] = 1;
        else (_looseTriggers ??= new()).Add(name);
    }

    public void ResetTrigger(string name)
    {
        if (SlotOf(name, ParameterKind.Trigger) is var i and >= 0) _values[i] = 0;
        else _looseTriggers?.Remove(name);
    }

    public bool IsTriggerSet(string name) =>
        SlotOf(name, ParameterKind.Trigger) is var i and >= 0 ? _values[i] != 0 : _looseTriggers?.Contains(name) ?? false;

    private float FloatOr(string name, float unset) =>
        SlotOf(name, ParameterKind.Float) is var i and >= 0 ? _values[i]
        : _looseFloats != null && _looseFloats.TryGetValue(name, out var v) ? v : unset;

    private int SlotOf(string name, ParameterKind kind) =>
        _index != null && _index.TryGetValue(name, out var p) && p.Kind == kind ? p.Slot : -1;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (layer < 0 || layer >= _layers.Length) return default;
        ref var run = ref _layers[layer];
        float len = ClipLength(run.State);
        return new AnimatorStateInfo(run.State.Name, run.Time / len, len);
    }

    /// <summary>Jumps a layer into a state at a normalised time.</summary>
    public void Play(string state, int layer, float normalizedTime = 0f)
    {
        // The state is entered first because the normalised time is scaled by the new state's clip
        // length.
        if (!TryEnter(state, layer)) return;
        _layers[layer].Time = normalizedTime * ClipLength(_layers[layer].State);
    }

    /// <summary>Jumps a layer into a state at a time in seconds.</summary>
    public void PlayInFixedTime(string state, int layer, float seconds)
    {
        if (TryEnter(state, layer)) _layers[layer].Time = seconds;
    }

    /// <summary>
    /// On failure the layer is left untouched. Entering the state already playing restarts it.
    /// </summary>
    private bool TryEnter(string state, int layer)
    {
        if (_controller == null || layer < 0 || layer >= _layers.Length) return false;
        var s = _controller.Layers[layer].Find(state);
        if (s == null) return false;
        _layers[layer].State = s;
        _layers[layer].Time = 0;
        return true;
    }

    public void OnFrame() => Advance(GameTime.DeltaTime);

    /// <summary>One step of the state machines and the pose.</summary>
    public void Advance(float dt)
    {
        if (_controller == null) return;
        for (var i = 0; i < _layers.Length; i++)
        {
            ref var run = ref _layers[i];
            Transit(_controller.Layers[i], ref run);
            run.Time += dt * speed * run.State.Speed * (run.State.SpeedParameter is { } p ? FloatOr(p, 1f) : 1f);
        }
        Sample();
        Output.BlendTowards(_target, Smoothing, _controller.AngleChannelMask);
        Rig?.Invoke(Output);
    }

    private void Transit(AnimatorLayer layer, ref LayerRun run)
    {
        var ts = layer.Transitions;
        for (var k = 0; k < ts.Count; k++)
        {
            var t = ts[k];
            if (t.From != null ? t.From != run.State.Name : t.To == run.State.Name) continue;
            bool go = t.Kind switch
            {
                ConditionKind.Trigger => IsTriggerSet(t.Parameter),
                ConditionKind.BoolTrue => GetBool(t.Parameter),
                ConditionKind.BoolFalse => !GetBool(t.Parameter),
                _ => run.Time / ClipLength(run.State) >= t.ExitTime,
            };
            if (!go) continue;
            if (t.Kind == ConditionKind.Trigger) ResetTrigger(t.Parameter);
            var next = layer.Find(t.To);
            if (next == null) continue;
            run.State = next;
            run.Time = 0;
            return;
        }
    }

    /// <summary>
    /// A fixed clip wins over a slot, and the override table itself falls back to the controller's
    /// slot clip.
    /// </summary>
    private AnimationClip? ClipOf(AnimatorState s) =>
        s.Clip ?? (s.Slot != null ? (_override != null ? _override[s.Slot] : _controller?.Slots.GetValueOrDefault(s.Slot)) : null);

    /// <summary>
    /// A blend tree is timed by its first child, whatever the blend. The fallback of 1 keeps
    /// divisions by this length valid when there is no clip.
    /// </summary>
    private float ClipLength(AnimatorState s)
    {
        if (s.Tree is { } tree) return tree.Children.Length > 0 ? tree.Children[0].clip.Length : 1f;
        return ClipOf(s)?.Length ?? 1f;
    }

    private void Sample()
    {
        for (var i = 0; i < _layers.Length; i++)
        {
            ref var run = ref _layers[i];
            if (run.State.Empty) continue;
            SampleState(in run, i == 0 ? _target : _scratch);
            if (i > 0) _target.CopyFrom(_scratch);
        }
    }

    private void SampleState(in LayerRun run, Pose into)
    {
        var s = run.State;
        if (s.Tree is { } tree)
        {
            float v = GetFloat(tree.Parameter);
            var ch = tree.Children;
            int hi = 0;
            while (hi < ch.Length - 1 && v > ch[hi].threshold) hi++;
            int lo = Math.Max(0, hi - 1);
            float span = ch[hi].threshold - ch[lo].threshold;
            float w = span > 1e-6f ? Math.Clamp((v - ch[lo].threshold) / span, 0f, 1f) : 1f;
            Play(ch[lo].clip, run.Time, into);
            if (lo == hi) return;
            Play(ch[hi].clip, run.Time, _scratch2);
            into.BlendTowards(_scratch2, w);
            return;
        }
        if (ClipOf(s) is { } clip) Play(clip, run.Time, into);
    }

    private static void Play(AnimationClip clip, float seconds, Pose into)
    {
        float n = seconds / clip.Length;
        // A looping 2.25 becomes 0.25; a clip that does not loop holds its last pose at 1.
        n = clip.Loop ? n - MathF.Floor(n) : Math.Clamp(n, 0f, 1f);
        clip.Sample(n, into);
    }
}
