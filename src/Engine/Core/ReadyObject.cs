using System.Numerics;

namespace Gridiron.Engine;

/// <summary>
/// A template's tree built switched off ahead of need, so that taking it up in play builds
/// nothing. Taken up, it is as if instantiated then: it joins the scene's order at the end and
/// the random draws its build made are made then. Its own parts keep what they drew when built.
/// </summary>
public sealed class ReadyObject
{
    private readonly long _draws;

    /// <param name="prepare">Runs on the built tree before it is switched off, ahead of any creation callback.</param>
    public ReadyObject(Scene scene, Template template, Action<SceneObject>? prepare = null)
    {
        Template = template;
        var mark = Rng.Save();
        Root = scene.BuildOff(template, prepare);
        _draws = Rng.Draws - mark.Draws;
        Rng.Restore(mark);
    }

    public Template Template { get; }
    public SceneObject Root { get; }
    public bool Taken { get; private set; }

    /// <summary>Whether it can still be taken up: not yet taken and not torn down with its scene.</summary>
    public bool Usable => !Taken && !Root.IsDestroyed && !Root.Scene.IsDisposed;

    /// <summary>Places it at the pose under parent and switches it on, as <see cref="Template.Instantiate(Vector3, Quaternion, Transform?)"/> would.</summary>
    public SceneObject TakeUp(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (!Usable) throw new InvalidOperationException($"'{Root.Name}' was taken up already or is gone.");
        Taken = true;
        Rng.Skip(_draws);
        Root.Scene.TakeUp(Root, position, rotation, parent);
        return Root;
    }
}
