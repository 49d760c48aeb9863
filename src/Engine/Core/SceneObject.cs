/*
 * Ties a transform, a component list and an active flag into one scene node. Attaching a component
 * binds it to this object, lists it, then registers it with the scene. Lookups scan that list in
 * attach order, and the tree versions recurse through the transform's child list. Activity is
 * cached per object: SetActive and a parent change both lead to RefreshActive, which recomputes
 * the flag and pushes it down the subtree.
 */
using System.Numerics;

namespace Gridiron.Engine;

/// <summary>A node of the scene: name, tag, layer, active flag, a transform and its components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of the own flag, the destroyed flag and the parent's cached value; it goes
    /// stale until RefreshActive runs after any of them changes.
    /// </summary>
    private bool _activeInHierarchy;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        _activeInHierarchy = true;
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Tags.Untagged;
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool IsDestroyed { get; internal set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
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
        // Checked before anything is touched, so a refused component is neither bound, listed nor
        // registered.
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        c.Bind(this);
        _components.Add(c);
        Scene.Register(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // Destroyed components can still be in the list, so they are skipped; the first live match
        // in attach order wins.
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends to results without clearing it, which lets the recursive search below gather a whole
    /// subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>Depth-first, this object first; inactive objects only when includeInactive.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, since its descendants are
        // inactive too.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].Owner.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object and climbs to the root, whether or not the objects are active.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Transform.SetParent calls this once the new parent link is in place, so both lines read the
    /// new parent.
    /// </summary>
    internal void OnParentChanged()
    {
        Scene.OnRootChanged(this, Transform.Parent is null);
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        // With an inactive parent and _activeSelf true this gives false, yet _activeSelf stays
        // true, so reactivating the parent brings the object back.
        bool now = _activeSelf && !IsDestroyed && (parent is null || parent.Owner._activeInHierarchy);
        if (now != _activeInHierarchy)
        {
            // Stored before the callbacks so that they read the new state, and before the children
            // below, which read it as their parent's value.
            _activeInHierarchy = now;
            for (var i = 0; i < _components.Count; i++) _components[i].OnActiveChanged();
            if (!now) Scene.Routines.StopAllOf(this);
        }
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].Owner.RefreshActive();
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => Name;

    // Convenience forwards so game code reads naturally.
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
}

public static class Tags
{
    public const string Untagged = "Untagged";
}
