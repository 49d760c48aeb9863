using System.Numerics;

namespace Gridiron.Engine;

/// <summary>
/// One loaded scene: its objects, components, routines and physics world.
/// Frame order (<see cref="RunFrame"/>):
/// 1. first-frame callbacks of components created since the last frame (in creation order);
/// 2. physics step, then trigger and collision callbacks;
/// 3. per-frame callbacks (<see cref="IFrameUpdate"/>) in creation order;
/// 4. routines resume, in start order;
/// 5. late per-frame callbacks (<see cref="ILateFrameUpdate"/>);
/// 6. destroys due this frame are committed.
/// Adds made during a phase join the next phase or frame; removals take effect at once for
/// callbacks (a destroyed component gets no further calls) and are committed in step 6.
/// An exception in one callback or routine goes to <see cref="EngineLoop.ExceptionHandler"/>
/// when a host set one, and the rest of the frame still runs; otherwise it propagates.
/// </summary>
public sealed class Scene : IDisposable, ILiveSource<SceneObject>
{
    private SceneLists _l = null!;
    // The per-frame lists are also fields of their own: the frame loop reads them straight.
    private List<IFrameUpdate> _updates = null!;
    private List<ILateFrameUpdate> _lateUpdates = null!;
    private List<Component> _updateOwners = null!;
    private List<Component> _lateOwners = null!;
    private int _order;
    private int _buildDepth;

    public Scene(string name)
    {
        Name = name;
        Use(SceneLists.Take());
        Physics = new PhysicsWorld(this);
    }

    public string Name { get; }
    public RoutineRunner Routines { get; } = new();
    public PhysicsWorld Physics { get; }
    /// <summary>A live view through the scene: once the scene is gone it reads empty, never the next scene's roots.</summary>
    public LiveList<SceneObject> Roots => new(this);
    int ILiveSource<SceneObject>.LiveCount => _l.Roots.Count;
    SceneObject ILiveSource<SceneObject>.LiveAt(int index) => _l.Roots[index];
    public int ComponentCount => _l.All.Count;
    public int ObjectCount { get; private set; }
    public bool IsDisposed { get; private set; }

    private static Scene? _current;

    /// <summary>The scene being played; set by the scene loader.</summary>
    public static Scene? Current
    {
        get => _current;
        internal set
        {
            if (_current == value) return;
            _current = value;
            Stretch++;
        }
    }

    /// <summary>
    /// Counts changes of <see cref="Current"/>: what a static held for one scene (or for none)
    /// is stale once it moves on, even when the same scene comes back.
    /// </summary>
    internal static int Stretch { get; private set; }

    internal bool DeferringCreation => _buildDepth > 0;

    private void Use(SceneLists l)
    {
        _l = l;
        _updates = l.Updates;
        _lateUpdates = l.LateUpdates;
        _updateOwners = l.UpdateOwners;
        _lateOwners = l.LateOwners;
    }

    internal void Own(ISceneOwned o)
    {
        if (!_l.Owned.Contains(o)) _l.Owned.Add(o);
    }

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name);
        ObjectCount++;
        if (parent != null) o.Transform.SetParent(parent, false);
        else _l.Roots.Add(o);
        return o;
    }

    public SceneObject CreateObject(string name, Vector3 localPosition, Transform? parent = null)
    {
        var o = CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>
    /// Builds a template's tree; the creation callbacks of its components run after the whole
    /// tree is built (so a template can set fields first), at the given pose, under parent.
    /// </summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        _buildDepth++;
        SceneObject root;
        try
        {
            root = template.Build(this);
            if (parent != null) root.Transform.SetParent(parent, false);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        finally { _buildDepth--; }
        if (_buildDepth == 0) FlushCreation();
        return root;
    }

    /// <summary>Builds a template under parent, keeping the template root's own local pose.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        _buildDepth++;
        SceneObject root;
        try
        {
            root = template.Build(this);
            if (parent != null) root.Transform.SetParent(parent, false);
        }
        finally { _buildDepth--; }
        if (_buildDepth == 0) FlushCreation();
        return root;
    }

    /// <summary>Runs body with creation callbacks deferred until it returns (for building trees by hand).</summary>
    public T Build<T>(Func<T> body)
    {
        _buildDepth++;
        T result;
        try { result = body(); }
        finally { _buildDepth--; }
        if (_buildDepth == 0) FlushCreation();
        return result;
    }

    /// <summary>
    /// Builds a template's tree switched off, as a root, for <see cref="TakeUp"/> later; prepare
    /// sees the finished tree before it is switched off and before any creation callback.
    /// </summary>
    internal SceneObject BuildOff(Template template, Action<SceneObject>? prepare)
    {
        _buildDepth++;
        SceneObject root;
        try
        {
            root = template.Build(this);
            prepare?.Invoke(root);
            root.SetActive(false);
        }
        finally { _buildDepth--; }
        if (_buildDepth == 0) FlushCreation();
        return root;
    }

    /// <summary>
    /// Puts a tree from <see cref="BuildOff"/> in place and switches it on as if it were
    /// instantiated now: its components move to the end of the scene's order, it joins parent
    /// last (or the roots), and its creation callbacks run in the order its parts were made.
    /// </summary>
    internal void TakeUp(SceneObject root, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (root.Scene != this || root.IsDestroyed || root.ActiveSelf || root.Transform.Parent != null)
            throw new InvalidOperationException($"'{root.Name}' is not a tree built off in this scene.");
        _buildDepth++;
        try
        {
            MoveToEnd(root.Transform);
            if (parent != null) root.Transform.SetParent(parent, false);
            else { _l.Roots.Remove(root); _l.Roots.Add(root); }
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            root.SetActive(true);
        }
        finally { _buildDepth--; }
        if (_buildDepth == 0) FlushCreation();
    }

    /// <summary>
    /// Puts a switched-off subtree's components at the end of the scene's order, where ones made
    /// now would go: what was built ahead of its use then updates and draws as those would.
    /// </summary>
    public void PutLast(SceneObject root)
    {
        if (root.Scene != this || root.IsDestroyed || root.ActiveInHierarchy)
            throw new InvalidOperationException($"'{root.Name}' is not a switched-off tree of this scene.");
        MoveToEnd(root.Transform);
        // It is off: it is created when it is switched on.
        if (_buildDepth == 0) FlushCreation();
    }

    private void MoveToEnd(Transform root)
    {
        var all = _l.All;
        var moved = _l.RentBatch();
        int kept = 0;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (Within(c.Transform, root)) moved.Add(c);
            else all[kept++] = c;
        }
        all.RemoveRange(kept, all.Count - kept);
        for (var i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            c.RegistrationOrder = _order++;
            all.Add(c);
            if (!c.Created && !_l.CreateQueue.Contains(c)) _l.CreateQueue.Add(c);
        }
        _l.ReturnBatch(moved);
    }

    private static bool Within(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    internal void Register(Component c)
    {
        c.RegistrationOrder = _order++;
        _l.All.Add(c);
        if (_buildDepth > 0) _l.CreateQueue.Add(c);
        else if (c.Owner.ActiveInHierarchy) Create(c);
    }

    /// <summary>A component whose object became active while a tree is being built waits for the build.</summary>
    internal void QueueCreate(Component c)
    {
        if (!_l.CreateQueue.Contains(c)) _l.CreateQueue.Add(c);
    }

    private void FlushCreation()
    {
        // Copy first: creation callbacks may build more (a nested flush takes a batch of its
        // own), and first-frame callbacks that build are iterating the start batch.
        if (_l.CreateQueue.Count == 0) return;
        var lists = _l;
        var batch = lists.RentBatch();
        batch.AddRange(lists.CreateQueue);
        lists.CreateQueue.Clear();
        try
        {
            for (var i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                if (!c.IsDestroyed && !c.Created && c.Owner.ActiveInHierarchy) Create(c);
            }
        }
        finally { lists.ReturnBatch(batch); }
    }

    internal void Create(Component c)
    {
        if (c.Created) return;
        c.Created = true;
        if (c is IFrameUpdate u) { _updates.Add(u); _updateOwners.Add(c); }
        if (c is ILateFrameUpdate l) { _lateUpdates.Add(l); _lateOwners.Add(c); }
        _l.PendingFirstFrame.Add(c);
        c.OnCreated();
        if (c.IsActiveAndEnabled) c.OnEnabled();
    }

    /// <summary>One frame of the scene; see the class summary for the order.</summary>
    public void RunFrame()
    {
        RunFirstFrames();
        try { Physics.Step(); }
        catch (Exception ex) when (EngineLoop.Report(ex)) { }
        RunFirstFrames();
        for (var i = 0; i < _updates.Count; i++)
        {
            var c = _updateOwners[i];
            if (!c.IsActiveAndEnabled || !c.Started) continue;
            try { _updates[i].OnFrame(); }
            catch (Exception ex) when (EngineLoop.Report(ex)) { }
        }
        Routines.ResumeAll();
        for (var i = 0; i < _lateOwners.Count; i++)
        {
            var c = _lateOwners[i];
            if (!c.IsActiveAndEnabled || !c.Started) continue;
            try { _lateUpdates[i].OnLateFrame(); }
            catch (Exception ex) when (EngineLoop.Report(ex)) { }
        }
        CommitDestroys();
    }

    private void RunFirstFrames()
    {
        if (_l.PendingFirstFrame.Count == 0) return;
        _l.StartBatch.Clear();
        for (var i = 0; i < _l.PendingFirstFrame.Count; i++)
        {
            var c = _l.PendingFirstFrame[i];
            if (c.IsDestroyed) { _l.PendingFirstFrame.RemoveAt(i--); continue; }
            if (c.IsActiveAndEnabled) { _l.StartBatch.Add(c); _l.PendingFirstFrame.RemoveAt(i--); }
        }
        foreach (var c in _l.StartBatch)
        {
            if (c.IsDestroyed) continue;
            c.Started = true;
            try { c.OnFirstFrame(); }
            catch (Exception ex) when (EngineLoop.Report(ex)) { }
        }
        _l.StartBatch.Clear();
    }

    /// <summary>Destroys obj (and its subtree) at the end of this frame, or after seconds.</summary>
    public void Destroy(SceneObject obj, float seconds = 0)
    {
        if (obj.IsDestroyed) return;
        if (seconds > 0) { _l.TimedDestroys.Add((obj, GameTime.Time + seconds)); return; }
        DestroyNow(obj);
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        bool wasOn = c.IsActiveAndEnabled;
        c.IsDestroyed = true;
        Routines.StopAllOf(c);
        if (wasOn && c.Created) c.OnDisabled();
        _l.ComponentDestroyQueue.Add(c);
    }

    /// <summary>Switches the subtree off and detaches it from callbacks now; memory goes at the end of the frame.</summary>
    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.SetActive(false);
        MarkDestroyed(obj);
        _l.DestroyQueue.Add(obj);
    }

    private void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        // By index: a foreach over the read-only view would allocate an enumerator per object.
        var cs = obj.Components;
        for (var k = 0; k < cs.Count; k++)
        {
            var c = cs[k];
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            Routines.StopAllOf(c);
            _l.ComponentDestroyQueue.Add(c);
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) MarkDestroyed(t.GetChild(i).Owner);
    }

    private void CommitDestroys()
    {
        if (_l.TimedDestroys.Count > 0)
        {
            float now = GameTime.Time;
            for (var i = 0; i < _l.TimedDestroys.Count; i++)
            {
                if (_l.TimedDestroys[i].at > now + 1e-6f) continue;
                var o = _l.TimedDestroys[i].obj;
                _l.TimedDestroys.RemoveAt(i--);
                DestroyNow(o);
            }
        }
        if (_l.ComponentDestroyQueue.Count == 0 && _l.DestroyQueue.Count == 0) return;

        for (var i = 0; i < _l.ComponentDestroyQueue.Count; i++)
        {
            var c = _l.ComponentDestroyQueue[i];
            if (c.Created)
            {
                try { c.OnDestroyed(); }
                catch (Exception ex) when (EngineLoop.Report(ex)) { }
            }
            int u = _updateOwners.IndexOf(c);
            if (u >= 0) { _updateOwners.RemoveAt(u); _updates.RemoveAt(u); }
            int l = _lateOwners.IndexOf(c);
            if (l >= 0) { _lateOwners.RemoveAt(l); _lateUpdates.RemoveAt(l); }
            _l.PendingFirstFrame.Remove(c);
            _l.All.Remove(c);
            if (!c.Owner.IsDestroyed) c.Owner.RemoveComponent(c);
        }
        _l.ComponentDestroyQueue.Clear();

        foreach (var o in _l.DestroyQueue)
        {
            var p = o.Transform.Parent;
            // A subtree under a destroyed parent goes (and is counted) with that parent.
            if (p != null && p.Owner.IsDestroyed) continue;
            if (p != null) p.RemoveChild(o.Transform);
            else _l.Roots.Remove(o);
            ObjectCount -= CountTree(o);
        }
        _l.DestroyQueue.Clear();
    }

    private static int CountTree(SceneObject o)
    {
        int n = 1;
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++) n += CountTree(t.GetChild(i).Owner);
        return n;
    }

    internal void OnRootChanged(SceneObject o, bool isRoot)
    {
        if (isRoot) { if (!_l.Roots.Contains(o)) _l.Roots.Add(o); }
        else _l.Roots.Remove(o);
    }

    /// <summary>Every component of type T in the scene, active or not, in creation order.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        foreach (var c in _l.All) if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var c in _l.All) if (c is T t && !c.IsDestroyed && c.Owner.ActiveInHierarchy) return t;
        return null;
    }

    public SceneObject? FindByName(string name)
    {
        foreach (var c in _l.All) if (c.Owner.Name == name && !c.Owner.IsDestroyed) return c.Owner;
        foreach (var r in _l.Roots) if (r.Name == name) return r;
        return null;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Routines.Clear();
        // Every component hears of the teardown even if one of them throws; the first error
        // goes on afterwards when no host collects it.
        Exception? first = null;
        for (var i = 0; i < _l.All.Count; i++)
        {
            var c = _l.All[i];
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            if (!c.Created) continue;
            try { c.OnDestroyed(); }
            catch (Exception ex)
            {
                if (!EngineLoop.Report(ex)) first ??= ex;
            }
        }
        _l.All.Clear();
        // The statics this scene held let go of its objects, so they can be collected.
        foreach (var o in _l.Owned) o.Release(this);
        _l.Owned.Clear();
        Physics.Dispose();
        for (var i = 0; i < _l.Roots.Count; i++) _l.Roots[i].ReleaseTree();
        var lists = _l;
        Use(SceneLists.ForDisposed());
        lists.Give();
        Routines.Give();
        if (first != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(first).Throw();
    }
}
