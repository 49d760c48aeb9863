namespace Gridiron.Engine;

/// <summary>
/// Base of every behaviour. Callbacks, in the order a frame runs them (see <see cref="Scene.RunFrame"/>):
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, when the component (or the template that made it) is complete
/// and its object is active in the hierarchy; later, the first time it becomes active.</item>
/// <item><see cref="OnFirstFrame"/>: once, at the start of the first frame in which it is enabled and active.</item>
/// <item>Physics: <see cref="ITriggerListener"/> and <see cref="ICollisionListener"/> after the step.</item>
/// <item><see cref="IFrameUpdate.OnFrame"/>, then routines resume, then <see cref="ILateFrameUpdate.OnLateFrame"/>.</item>
/// <item>Destroys are committed at the end of the frame; <see cref="OnDestroyed"/> runs then.</item>
/// </list>
/// </summary>
public abstract class Component
{
    private SceneObject? _owner;
    private bool _enabled = true;
    internal bool Created;
    internal bool Started;
    internal int RegistrationOrder;

    public SceneObject Owner => _owner ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => Owner.Transform;
    public Scene Scene => Owner.Scene;
    public string Name => Owner.Name;
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            bool was = IsActiveAndEnabled;
            _enabled = value;
            if (was != IsActiveAndEnabled) Toggled(!was);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _owner is { ActiveInHierarchy: true };

    internal void Bind(SceneObject owner) => _owner = owner;

    internal void OnActiveChanged()
    {
        if (!Created && Owner.ActiveInHierarchy && !IsDestroyed)
        {
            // Creation brings its own enabled callback.
            if (Scene.DeferringCreation) Scene.QueueCreate(this);
            else Scene.Create(this);
            return;
        }
        if (_enabled && Created) Toggled(Owner.ActiveInHierarchy);
    }

    private void Toggled(bool on)
    {
        if (!Created) return;
        if (on) OnEnabled(); else OnDisabled();
    }

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);

    /// <summary>Runs the routine's first step now; it then resumes once per frame after the frame updates.</summary>
    public RoutineHandle StartRoutine(System.Collections.IEnumerator routine) => Scene.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => Scene.Routines.Stop(handle);

    public void StopAllRoutines() => Scene.Routines.StopAllOf(this);
}

public interface IFrameUpdate { void OnFrame(); }
public interface ILateFrameUpdate { void OnLateFrame(); }
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other) { }
}
public interface ICollisionListener
{
    void OnCollisionEnter(Collision collision);
    void OnCollisionExit(Collision collision) { }
}
