using System.Collections;

namespace Gridiron.Engine;

/// <summary>Identifies one started routine; a stale handle never matches a later routine.</summary>
public readonly record struct RoutineHandle(int Slot, int Version)
{
    public static readonly RoutineHandle None = new(-1, 0);
}

/// <summary>
/// Yield one of these from a routine; yield null waits one frame. Yielding another routine's
/// enumerator runs it inline to its end; yielding a handle waits for that routine.
/// </summary>
public abstract class WaitInstruction
{
    /// <summary>Called once per frame while waiting; true when the routine may go on.</summary>
    internal abstract bool Done(int frame);
    internal virtual void Begin(int frame) { }
}

public sealed class WaitFrames : WaitInstruction
{
    private int _until;
    public WaitFrames(int frames) => Frames = frames;
    /// <summary>How long the next yield of this wait lasts; a kept routine may change it between yields.</summary>
    public int Frames { get; set; }
    internal override void Begin(int frame) => _until = frame + Frames;
    internal override bool Done(int frame) => frame >= _until;
}

/// <summary>Waits scaled game seconds (frames of 1/60 s times the time scale).</summary>
public sealed class WaitSeconds : WaitInstruction
{
    private readonly float _seconds;
    private float _until;
    public WaitSeconds(float seconds) => _seconds = seconds;
    internal override void Begin(int frame) => _until = GameTime.Time + _seconds;
    internal override bool Done(int frame) => GameTime.Time >= _until - 1e-6f;
}

public sealed class WaitUntil : WaitInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    internal override bool Done(int frame) => _condition();
}

public sealed class WaitWhile : WaitInstruction
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition;
    internal override bool Done(int frame) => !_condition();
}

/// <summary>
/// A routine its owner keeps and starts again on each use: an iterator method builds a new
/// enumerator per call, which play frames cannot afford. <see cref="Step"/> resumes at
/// <see cref="At"/> and returns false when done; what it yields goes in <see cref="Yielded"/>.
/// One run at a time: the runner marks it running from start to end.
/// </summary>
public abstract class KeptRoutine : IEnumerator
{
    /// <summary>Where the next step resumes; 0 is the first.</summary>
    protected int At;
    /// <summary>What this step yields: null waits one frame.</summary>
    protected object? Yielded;

    public bool Running { get; internal set; }

    public object? Current => Yielded;

    public bool MoveNext()
    {
        Yielded = null;
        return Step();
    }

    protected abstract bool Step();

    /// <summary>Back to the first step; call from the method that hands it to StartRoutine.</summary>
    protected IEnumerator Restart()
    {
        if (Running) throw new InvalidOperationException($"{GetType().Name} is already running.");
        At = 0;
        Yielded = null;
        return this;
    }

    void IEnumerator.Reset() => At = 0;
}

/// <summary>
/// A kept routine that can overlap itself: <see cref="Idle"/> hands out this one or another of
/// its chain that is not running, making one more only when all are, so overlapping starts keep
/// the iterator's behaviour and allocate only while the chain grows to the most that overlap.
/// </summary>
public abstract class KeptRoutine<TSelf> : KeptRoutine where TSelf : KeptRoutine<TSelf>
{
    private TSelf? _next;

    /// <summary>A fresh one for the same owner.</summary>
    protected abstract TSelf Another();

    /// <summary>Makes the chain count long now, for runs known to overlap, so play never has to.</summary>
    public TSelf Reserve(int count)
    {
        var r = (TSelf)this;
        for (var i = 1; i < count; i++) r = r._next ??= r.Another();
        return (TSelf)this;
    }

    public TSelf Idle()
    {
        var r = (TSelf)this;
        while (r.Running) r = r._next ??= r.Another();
        return r;
    }
}

/// <summary>
/// The routines of one scene. A routine belongs to its component: it stops when the component is
/// destroyed or its object leaves the hierarchy's active state. Routines resume in start order.
/// </summary>
public sealed class RoutineRunner
{
    private struct Entry
    {
        public Component? Owner;
        public IEnumerator? Body;
        // The enumerator it was started with, while nested ones run in its place.
        public KeptRoutine? Kept;
        public WaitInstruction? Waiting;
        // Set while this routine waits for another one to end; a handle, so waiting allocates nothing.
        public RoutineHandle Awaited;
        public int StartFrame;
        public int Version;
        public int Order;
        public Stack<IEnumerator>? Parents;
    }

    private Entry[] _entries;
    private Stack<int> _free;
    private int _high;
    private int _order;
    private List<int> _runOrder;
    private readonly Comparison<int> _byOrder;

    // A torn-down scene's table goes to the next scene's runner with the room it grew to. Its
    // slots keep their versions, so a handle of the old scene never matches a new routine.
    [ThreadStatic] private static (Entry[] entries, Stack<int> free, List<int> runOrder)? _spare;

    public RoutineRunner()
    {
        (_entries, _free, _runOrder) = _spare ?? (WithParents(new Entry[64], 0), new Stack<int>(64), new List<int>(64));
        _spare = null;
        _byOrder = (a, b) => _entries[a].Order.CompareTo(_entries[b].Order);
    }

    // Every slot gets its stack for nested runs with the table, which goes from scene to scene,
    // so a slot's first nested run in play builds nothing.
    private static Entry[] WithParents(Entry[] entries, int from)
    {
        for (var i = from; i < entries.Length; i++) entries[i].Parents ??= new Stack<IEnumerator>(4);
        return entries;
    }

    public int Count { get; private set; }

    internal RoutineHandle Start(Component owner, IEnumerator body)
    {
        if (owner.IsDestroyed || !owner.Owner.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on inactive '{owner.Name}'.");
        var kept = body as KeptRoutine;
        if (kept is { Running: true }) throw new InvalidOperationException($"{kept.GetType().Name} is already running.");
        int slot = _free.Count > 0 ? _free.Pop() : _high++;
        if (slot >= _entries.Length)
        {
            int had = _entries.Length;
            Array.Resize(ref _entries, Math.Max(4, had * 2));
            WithParents(_entries, had);
        }
        ref var e = ref _entries[slot];
        e.Owner = owner;
        e.Body = body;
        e.Kept = kept;
        if (kept != null) kept.Running = true;
        e.Waiting = null;
        e.Awaited = RoutineHandle.None;
        e.StartFrame = GameTime.Frame;
        e.Version++;
        e.Order = _order++;
        Count++;
        var handle = new RoutineHandle(slot, e.Version);
        // The first step runs inside the call that starts it.
        Step(slot);
        return handle;
    }

    public bool IsRunning(RoutineHandle h) =>
        h.Slot >= 0 && h.Slot < _high && _entries[h.Slot].Version == h.Version && _entries[h.Slot].Body != null;

    internal void Stop(RoutineHandle h)
    {
        if (IsRunning(h)) Release(h.Slot);
    }

    internal void StopAllOf(Component owner)
    {
        for (var i = 0; i < _high; i++)
            if (_entries[i].Owner == owner && _entries[i].Body != null) Release(i);
    }

    internal void StopAllOf(SceneObject obj)
    {
        for (var i = 0; i < _high; i++)
        {
            var o = _entries[i].Owner;
            if (o != null && _entries[i].Body != null && o.Owner == obj) Release(i);
        }
    }

    /// <summary>Resumes every routine started before this frame, once.</summary>
    internal void ResumeAll()
    {
        int frame = GameTime.Frame;
        _runOrder.Clear();
        for (var i = 0; i < _high; i++)
            if (_entries[i].Body != null && _entries[i].StartFrame < frame) _runOrder.Add(i);
        if (_runOrder.Count > 1) _runOrder.Sort(_byOrder);
        for (var k = 0; k < _runOrder.Count; k++)
        {
            int slot = _runOrder[k];
            ref var e = ref _entries[slot];
            if (e.Body == null) continue; // stopped by an earlier routine this frame
            try
            {
                if (e.Waiting != null)
                {
                    if (!e.Waiting.Done(frame)) continue;
                    _entries[slot].Waiting = null;
                }
                else if (e.Awaited.Slot >= 0)
                {
                    if (IsRunning(e.Awaited)) continue;
                    _entries[slot].Awaited = RoutineHandle.None;
                }
                Step(slot);
            }
            catch (Exception ex) when (EngineLoop.Report(ex)) { }
        }
    }

    private void Step(int slot)
    {
        var owner = _entries[slot].Owner!;
        if (owner.IsDestroyed || !owner.Owner.ActiveInHierarchy) { Release(slot); return; }
        int version = _entries[slot].Version;
        while (true)
        {
            var body = _entries[slot].Body!;
            bool more;
            try { more = body.MoveNext(); }
            catch { if (_entries[slot].Version == version) Release(slot); throw; }
            // The step itself may have stopped this routine (and the slot may be reused).
            if (_entries[slot].Version != version || _entries[slot].Body == null) return;
            if (!more)
            {
                // A nested routine ended: the one that yielded it carries on in the same step.
                if (_entries[slot].Parents is { Count: > 0 } parents) { _entries[slot].Body = parents.Pop(); continue; }
                Release(slot);
                return;
            }
            switch (body.Current)
            {
                case WaitInstruction w:
                    w.Begin(GameTime.Frame);
                    _entries[slot].Waiting = w;
                    return;
                case IEnumerator nested:
                    // Runs inline as part of this routine, so stopping this one stops it too.
                    (_entries[slot].Parents ??= new Stack<IEnumerator>()).Push(body);
                    _entries[slot].Body = nested;
                    continue;
                case RoutineHandle other when IsRunning(other):
                    _entries[slot].Awaited = other;
                    return;
                default:
                    return; // null or anything else: one frame
            }
        }
    }

    private void Release(int slot)
    {
        ref var e = ref _entries[slot];
        e.Owner = null;
        e.Body = null;
        if (e.Kept != null) e.Kept.Running = false;
        e.Kept = null;
        e.Waiting = null;
        e.Awaited = RoutineHandle.None;
        e.Parents?.Clear();
        e.Version++;
        Count--;
        _free.Push(slot);
    }

    internal void Clear()
    {
        for (var i = 0; i < _high; i++) if (_entries[i].Body != null) Release(i);
    }

    /// <summary>Stops everything and hands the table on to the next scene's runner; this one is left empty.</summary>
    internal void Give()
    {
        Clear();
        _free.Clear();
        _runOrder.Clear();
        _spare = (_entries, _free, _runOrder);
        (_entries, _free, _runOrder) = (Array.Empty<Entry>(), new Stack<int>(), new List<int>());
        _high = 0;
    }
}
