/*
 * Ties components and a transform into one node of a scene's tree and works out whether the node
 * is active. Attaching stores the component here first and then registers it with the scene, which
 * may run its creation callbacks at once. A change of the active flag or the parent leads to
 * RefreshActive, which carries the result down the subtree and tells the components. Destruction
 * is driven by the scene: it marks objects and components first and takes them out later, so
 * lookups here skip components already marked.
 */
using System.Numerics;

namespace Gridiron.Engine;

/// <summary>A node of the scene: name, tag, layer, active flag, a transform and its components.</summary>
public sealed class SceneObject : ILiveSource<Component>
{
    private Component[] _components = Array.Empty<Component>();
    /// <summary>
    /// Slots of the array from this count on are spare room, so loops stop at the count and not at
    /// the array's length.
    /// </summary>
    private ushort _componentCount;
    // Flags and a short count keep the object at 64 bytes; a level builds over a thousand.
    private byte _flags = SelfBit | HierarchyBit;
    /// <summary>
    /// A new object starts at 1 + 2 = 3. Switching it off clears 1, then RefreshActive clears 2,
    /// leaving 0; destruction adds 4.
    /// </summary>
    private const byte SelfBit = 1, HierarchyBit = 2, DestroyedBit = 4;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Tags.Untagged;
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool IsDestroyed { get => Has(DestroyedBit); internal set => Set(DestroyedBit, value); }
    public bool ActiveSelf => SelfOn;
    public bool ActiveInHierarchy => HierarchyOn;
    public LiveList<Component> Components => new(this);
    int ILiveSource<Component>.LiveCount => _componentCount;
    /// <summary>
    /// The cast turns a negative index into a huge one (-1 becomes 4294967295), so one comparison
    /// rejects both ends.
    /// </summary>
    Component ILiveSource<Component>.LiveAt(int index) =>
        (uint)index < (uint)_componentCount ? _components[index] : throw new ArgumentOutOfRangeException(nameof(index));

    private bool SelfOn { get => Has(SelfBit); set => Set(SelfBit, value); }
    private bool HierarchyOn { get => Has(HierarchyBit); set => Set(HierarchyBit, value); }
    private bool Has(byte bit) => (_flags & bit) != 0;
    private void Set(byte bit, bool on) => _flags = (byte)(on ? _flags | bit : _flags & ~bit);

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Does nothing on a destroyed object, which is why the scene switches a tree off before
    /// marking it destroyed.
    /// </summary>
    public void SetActive(bool value)
    {
        if (SelfOn == value || IsDestroyed) return;
        SelfOn = value;
        RefreshActive();
    }

    /// <summary>
    /// Outside a deferred build, on an active object, OnCreated has already run when this returns,
    /// so fields set on the result come too late for it.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        TypeCache<T>.Keep();
        var c = new T();
        Attach(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        // Checked before the increment below, which would otherwise wrap 65535 round to 0.
        if (_componentCount == ushort.MaxValue) throw new InvalidOperationException($"'{Name}' has too many components.");
        c.Bind(this);
        if (_componentCount == _components.Length)
            _components = HandedArrays<Component>.Grow(_components, _componentCount, _componentCount + 1);
        _components[_componentCount++] = c;
        // Comes last because registering can run creation callbacks, and those must find the
        // component bound and listed.
        Scene.Register(c);
    }

    /// <summary>
    /// Returns the first match in attach order; T may be an interface.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _componentCount; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends to results without clearing it.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _componentCount; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>Depth-first, this object first; inactive objects only when includeInactive.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since nothing below it can be
        // active in the hierarchy.
        if (!includeInactive && !HierarchyOn) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !HierarchyOn) return;
        GetComponents(results);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++) t.GetChild(i).Owner.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// The search starts at this object itself and takes no notice of active flags.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void OnParentChanged()
    {
        Scene.OnRootChanged(this, Transform.Parent is null);
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        // A child keeps its own flag while a parent is off: with the parent off and the child's
        // flag on this gives false, and true again once the parent is back on.
        bool now = SelfOn && !IsDestroyed && (parent is null || parent.Owner.HierarchyOn);
        if (now != HierarchyOn)
        {
            // Set before the callbacks and the recursion, because the children read it through
            // their parent.
            HierarchyOn = now;
            for (var i = 0; i < _componentCount; i++) _components[i].OnActiveChanged();
            if (!now) Scene.Routines.StopAllOf(this);
        }
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++) t.GetChild(i).Owner.RefreshActive();
    }

    internal void RemoveComponent(Component c)
    {
        int i = Array.IndexOf(_components, c, 0, _componentCount);
        if (i < 0) return;
        _componentCount--;
        // Closes the gap and keeps the order: removing index 1 of 4 moves two entries down, and
        // slot 3 is then cleared so that it holds no reference.
        Array.Copy(_components, i + 1, _components, i, _componentCount - i);
        _components[_componentCount] = null!;
    }

    /// <summary>
    /// The scene is gone: this object and its subtree read as destroyed and empty from now on,
    /// and their lists' arrays go to the next scene's objects.
    /// </summary>
    internal void ReleaseTree()
    {
        IsDestroyed = true;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            // An object of another scene put under this one is that scene's to let go.
            var child = t.GetChild(i).Owner;
            if (child.Scene == Scene) child.ReleaseTree();
        }
        // Only after the loop, which still needs the children.
        t.ReleaseChildren();
        var cs = _components;
        int n = _componentCount;
        // The object lets go of its array before handing it on, so later reads here cannot reach
        // components of its next user.
        _components = Array.Empty<Component>();
        _componentCount = 0;
        HandedArrays<Component>.Return(cs, n);
    }

    public override string ToString() => Name;

    // Convenience forwards so game code reads naturally.
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
}

public static class Tags
{
    public const string Untagged = "Untagged";
}
