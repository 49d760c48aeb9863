namespace Gridiron.Engine;

/// <summary>Something a scene holds for a static; the scene lets go of it when torn down.</summary>
internal interface ISceneOwned
{
    void Release(Scene scene);
}

/// <summary>
/// A static reference that belongs to the scene current when it was set: once another scene
/// (or none) becomes current it reads as absent, so a new scene starts without the old one's
/// value and nothing has to clear it. A read is one compare.
/// </summary>
public sealed class SceneSlot<T> : ISceneOwned where T : class
{
    private int _stretch;
    private T? _value;
    private Scene? _owner;

    public T? Value
    {
        get => _stretch == Scene.Stretch ? _value : null;
        set
        {
            _stretch = Scene.Stretch;
            _value = value;
            var s = Scene.Current;
            if (_owner == s) return;
            _owner = s;
            s?.Own(this);
        }
    }

    void ISceneOwned.Release(Scene scene)
    {
        if (_owner != scene) return;
        _owner = null;
        _value = null;
    }
}

/// <summary>
/// One <typeparamref name="T"/> per scene, made fresh the first time it is asked for while that
/// scene is current: per-scene flags and scratch that start clean with every scene.
/// </summary>
public sealed class SceneState<T> : ISceneOwned where T : class, new()
{
    private int _stretch;
    private T? _value;
    private Scene? _owner;

    public T Value => _value is { } v && _stretch == Scene.Stretch ? v : Fresh();

    private T Fresh()
    {
        _stretch = Scene.Stretch;
        TypeCache<T>.Keep();
        _value = new T();
        var s = Scene.Current;
        if (_owner != s)
        {
            _owner = s;
            s?.Own(this);
        }
        return _value;
    }

    void ISceneOwned.Release(Scene scene)
    {
        if (_owner != scene) return;
        _owner = null;
        _value = null;
    }
}
